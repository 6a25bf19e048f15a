/*
 * Turns sampled curve values into writes on transforms and component members. ChannelFor maps a
 * binding to a channel index, creating the channel on first use and recording the value found then
 * as its rest. For a pose, each layer runs BeginLayer, then Add per sample, then EndLayer, which
 * folds the layer into Value; Apply writes Value out once the layers are done. The lowest layer
 * must pass first as true, since that overwrites what the previous pose left in Value.
 */
using System.Reflection;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// The first three kinds are written through the channel's Transform, Number through its SetNumber
/// delegate.
/// </summary>
internal enum ChannelKind { Position, Rotation, Scale, Number }

/// <summary>
/// The values one player (an animator or a legacy animation) writes under its root: one channel per
/// transform part or component number that any of its clips drives, each with the value it had when first
/// bound (its rest value). Clips add weighted samples; <see cref="Resolve"/> fills what the weights leave
/// with the rest value, so a channel that the playing clips do not drive goes back to rest.
/// </summary>
internal sealed class PoseChannels(Transform root)
{
    internal sealed class Channel
    {
        public Transform? Transform;
        public ChannelKind Kind;
        public Action<float>? SetNumber;
        /// <summary>
        /// Rotations are held as quaternions in x, y, z, w; a Number uses x alone. Sum is scratch
        /// for the layer in progress, while Value carries the result across layers.
        /// </summary>
        public Vector4 Rest, Sum, Value, LayerValue;
        public float Weight;
        public bool IsRootMotion;
    }

    readonly List<Channel> channels = [];
    /// <summary>
    /// Maps a target and member to a position in the channel list. Nothing here removes or reorders
    /// channels, so an index handed out stays valid.
    /// </summary>
    readonly Dictionary<(object target, ChannelKind kind, string member), int> index = [];

    public Transform Root => root;
    public IReadOnlyList<Channel> All => channels;

    /// <summary>The channel for a binding; -1 when the path, component or member does not exist (the curve is then skipped).</summary>
    public int ChannelFor(CurveBinding binding, out int part)
    {
        // The part is the vector component a curve drives, 0 to 3 for x to w, so curves for
        // localPosition.x and localPosition.y share one channel with parts 0 and 1. It stays 0 for
        // component numbers.
        part = 0;
        var target = binding.path.Length == 0 ? root : root.Find(binding.path);
        if (target is null) return -1;
        if (binding.component is null || binding.component == nameof(Transform))
        {
            var (kind, axis) = TransformPart(binding.property);
            if (axis < 0) return -1;
            part = axis;
            // Euler and quaternion curves of one transform share its Rotation channel; the flag
            // only marks the channel as fed by angles.
            return Get(target, kind, "", () => RestOf(target, kind), null, binding.property.StartsWith("localEulerAngles", StringComparison.Ordinal));
        }
        var component = FindComponent(target.gameObject, binding.component);
        if (component is null) return -1;
        var (get, set) = NumberMember(component, binding.property);
        // A channel needs both accessors: the getter supplies the rest value, the setter is what
        // Apply calls.
        if (get is null || set is null) return -1;
        return Get(component, ChannelKind.Number, binding.property, () => new Vector4(get(), 0, 0, 0), set, false);
    }

    /// <summary>
    /// Tells the caller that the parts are Euler angles, which it must turn into a quaternion
    /// before Add, because rotation channels are blended and written as quaternions.
    /// </summary>
    public bool IsEuler(int channel) => eulerChannels.Contains(channel);

    readonly HashSet<int> eulerChannels = [];

    int Get(object target, ChannelKind kind, string member, Func<Vector4> rest, Action<float>? set, bool euler)
    {
        // The rest value is read only when the channel is created. Reading it again on a later
        // binding could take an already animated value for the rest.
        if (!index.TryGetValue((target, kind, member), out int at))
        {
            at = channels.Count;
            var transform = target as Transform;
            channels.Add(new Channel
            {
                Transform = transform,
                Kind = kind,
                SetNumber = set,
                Rest = rest(),
                IsRootMotion = ReferenceEquals(transform, root) && kind is ChannelKind.Position or ChannelKind.Rotation,
            });
            index.Add((target, kind, member), at);
        }
        if (euler) eulerChannels.Add(at);
        return at;
    }

    /// <summary>
    /// Clears only the sums; Value must survive, because the next EndLayer blends over it.
    /// </summary>
    public void BeginLayer()
    {
        foreach (var c in channels)
        {
            c.Sum = default;
            c.Weight = 0f;
        }
    }

    public void Add(int channel, Vector4 value, float weight)
    {
        if (weight <= 0f) return;
        var c = channels[channel];
        // Quaternions q and -q are one rotation: add the one on the side of the rest, so blends do not cancel out.
        if (c.Kind == ChannelKind.Rotation && Vector4.Dot(value, c.Rest) < 0f) value = -value;
        // The sum stays unnormalized until EndLayer, so the order of samples matters only to
        // rounding.
        c.Sum += value * weight;
        c.Weight += weight;
    }

    /// <summary>The layer's values blended over what the layers below gave, by the layer weight (the first layer always fully).</summary>
    public void EndLayer(float layerWeight, bool first)
    {
        foreach (var c in channels)
        {
            // Weights of 1 or more are averaged: 4 and 2 at weight 1 each give 6 / 2 = 3. Below 1
            // the rest fills the gap: 4 at weight 0.25 over a rest of 2 gives 1 + 1.5 = 2.5. A
            // weight of 0 thus yields the rest without dividing by zero.
            Vector4 value = c.Weight >= 1f ? c.Sum / c.Weight : c.Sum + c.Rest * (1f - c.Weight);
            // A weighted sum of quaternions is generally not of unit length, so it is rescaled
            // before use as a rotation.
            if (c.Kind == ChannelKind.Rotation) value = NormalizedRotation(value, c.Rest);
            if (first) c.Value = value;
            else if (c.Weight > 0f)
            {
                // An upper layer acts only on channels it has samples for, and in proportion to
                // their weight: layer weight 0.5 with channel weight 0.5 moves the value a quarter
                // of the way.
                float w = Math.Clamp(layerWeight, 0f, 1f) * Math.Min(c.Weight, 1f);
                c.Value = c.Kind == ChannelKind.Rotation
                    ? (Vector4)ToVector(Quaternion.Slerp(ToRotation(c.Value), ToRotation(value), w))
                    : Vector4.Lerp(c.Value, value, w);
            }
        }
    }

    /// <summary>Writes the resolved values; the root's position and rotation only when no root motion takes them.</summary>
    public void Apply(bool rootMotion)
    {
        foreach (var c in channels)
        {
            // The skipped values stay readable through All; the root's scale is still written.
            if (rootMotion && c.IsRootMotion) continue;
            switch (c.Kind)
            {
                case ChannelKind.Position: c.Transform!.localPosition = (Vector3)c.Value; break;
                case ChannelKind.Rotation: c.Transform!.localRotation = ToRotation(c.Value); break;
                case ChannelKind.Scale: c.Transform!.localScale = (Vector3)c.Value; break;
                default: c.SetNumber!(c.Value.x); break;
            }
        }
    }

    public static Quaternion ToRotation(Vector4 v) => new(v.x, v.y, v.z, v.w);

    public static Vector4 ToVector(Quaternion q) => new(q.x, q.y, q.z, q.w);

    /// <summary>
    /// Samples that cancel to almost nothing leave no direction to normalize, so the fallback is
    /// returned.
    /// </summary>
    static Vector4 NormalizedRotation(Vector4 value, Vector4 fallback)
    {
        float length = value.magnitude;
        return length > 1e-6f ? value / length : fallback;
    }

    static (ChannelKind kind, int axis) TransformPart(string property)
    {
        int dot = property.LastIndexOf('.');
        // Exactly one character must follow the last dot. An axis of -1 reports an unusable
        // property, and a letter outside xyzw ends up as -1 too.
        if (dot < 0 || dot != property.Length - 2) return (ChannelKind.Position, -1);
        int axis = "xyzw".IndexOf(property[^1]);
        return property[..dot] switch
        {
            "localPosition" when axis < 3 => (ChannelKind.Position, axis),
            "localScale" when axis < 3 => (ChannelKind.Scale, axis),
            "localEulerAngles" when axis < 3 => (ChannelKind.Rotation, axis),
            "localRotation" => (ChannelKind.Rotation, axis),
            _ => (ChannelKind.Position, -1),
        };
    }

    static Vector4 RestOf(Transform t, ChannelKind kind) => kind switch
    {
        ChannelKind.Position => t.localPosition,
        ChannelKind.Scale => t.localScale,
        _ => ToVector(t.localRotation),
    };

    static Component? FindComponent(SceneObject obj, string typeName)
    {
        // Compares the exact runtime type name without its namespace, so a base class name does
        // not find a derived component; the first match wins.
        foreach (var c in obj.GetComponents<Component>())
            if (c.GetType().Name == typeName) return c;
        return null;
    }

    /// <summary>
    /// Returns accessors that carry the member as a float, or two nulls when it cannot be animated.
    /// </summary>
    static (Func<float>? get, Action<float>? set) NumberMember(Component component, string member)
    {
        if (component is SkinnedMeshRenderer skinned && member.StartsWith("blendShape.", StringComparison.Ordinal))
        {
            // The shape index is looked up once, at binding, and captured by both accessors; a
            // missing mesh counts as a missing shape.
            int shape = skinned.sharedMesh?.GetBlendShapeIndex(member["blendShape.".Length..]) ?? -1;
            if (shape < 0) return (null, null);
            return (() => skinned.GetBlendShapeWeight(shape), v => skinned.SetBlendShapeWeight(shape, v));
        }
        if (component is Behaviour behaviour && member == "enabled")
            return (() => behaviour.enabled ? 1f : 0f, v => behaviour.enabled = v > 0.5f);
        const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;
        var type = component.GetType();
        // Readonly fields are passed over. Integers round to nearest with halves to even, so 2.5
        // writes 2, and booleans turn true above 0.5.
        if (type.GetField(member, Public) is { } field && !field.IsInitOnly)
        {
            if (field.FieldType == typeof(float)) return (() => (float)field.GetValue(component)!, v => field.SetValue(component, v));
            if (field.FieldType == typeof(int)) return (() => (int)field.GetValue(component)!, v => field.SetValue(component, (int)MathF.Round(v)));
            if (field.FieldType == typeof(bool)) return (() => (bool)field.GetValue(component)! ? 1f : 0f, v => field.SetValue(component, v > 0.5f));
        }
        if (type.GetProperty(member, Public) is { CanRead: true, CanWrite: true } property && property.PropertyType == typeof(float))
            return (() => (float)property.GetValue(component)!, v => property.SetValue(component, v));
        return (null, null);
    }
}

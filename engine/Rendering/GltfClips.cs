/*
 * Turns one glTF animation into an AnimationClip. Read maps node indices to name paths, then hands
 * each channel to Vectors, Rotations or Weights according to the property it drives. Those three
 * supply the curve names and a function that splits one key into floats, and Components samples
 * the keys and writes one curve per float. Names, children and meshes of the nodes must be filled
 * in beforehand, because the paths and blend-shape names come from them.
 */
using SharpGLTF.Schema2;
using Engine.Animation;
using NQuaternion = System.Numerics.Quaternion;
using NVector3 = System.Numerics.Vector3;

namespace Engine.Rendering;

/// <summary>
/// A glTF animation as a clip on the model's tree: node translations, rotations and scales as transform curves
/// and morph weights as blend-shape curves (0 to 100), on paths of node names from the model's root. Linear
/// keys give straight segments, step keys hold until the next key, cubic keys keep their tangents.
/// </summary>
internal static class GltfClips
{
    /// <summary>
    /// How long before the next step key, in seconds, the held value is repeated.
    /// </summary>
    const float StepGap = 1e-4f;

    public static AnimationClip Read(SharpGLTF.Schema2.Animation animation, int index, IReadOnlyList<ModelNode> nodes, IReadOnlyList<int> roots, ModelRoot root)
    {
        var paths = Paths(nodes, roots);
        var clip = new AnimationClip(animation.Name is { Length: > 0 } n ? n : $"Animation {index}") { wrapMode = WrapMode.Loop };
        foreach (var channel in animation.Channels)
        {
            // A node that the roots do not reach has no path for a curve to name, so its channels
            // are skipped, as are channels without a target node.
            if (channel.TargetNode is not { } target || !paths.TryGetValue(target.LogicalIndex, out var path)) continue;
            switch (channel.TargetNodePath)
            {
                case PropertyPath.translation:
                    Vectors(clip, path, "localPosition", channel.GetTranslationSampler(), mirror: true);
                    break;
                case PropertyPath.scale:
                    Vectors(clip, path, "localScale", channel.GetScaleSampler(), mirror: false);
                    break;
                case PropertyPath.rotation:
                    Rotations(clip, path, channel.GetRotationSampler());
                    break;
                case PropertyPath.weights:
                    // The engine mesh is passed because its blend-shape names become the curve
                    // names.
                    Weights(clip, path, nodes[target.LogicalIndex].mesh, channel.GetMorphSampler());
                    break;
            }
        }
        return clip;
    }

    /// <summary>
    /// Walks down from the roots, so a root "Body" with a child "Arm" gives "Body" and "Body/Arm".
    /// Nodes outside the chosen roots get no entry, and Read relies on that to skip them.
    /// </summary>
    static Dictionary<int, string> Paths(IReadOnlyList<ModelNode> nodes, IReadOnlyList<int> roots)
    {
        var paths = new Dictionary<int, string>();
        void Walk(int i, string path)
        {
            paths[i] = path;
            foreach (int child in nodes[i].children) Walk(child, path + "/" + nodes[child].name);
        }
        foreach (int r in roots) Walk(r, nodes[r].name);
        return paths;
    }

    static void Vectors(AnimationClip clip, string path, string property, IAnimationSampler<NVector3>? sampler, bool mirror)
    {
        if (sampler is null) return;
        // A position changes the sign of Z, so 2 becomes -2. A scale along Z is the same in both
        // spaces, because mirroring before and after it cancels out.
        float z = mirror ? -1f : 1f;
        Components(clip, path, null, [property + ".x", property + ".y", property + ".z"], sampler,
            v => [v.X, v.Y, v.Z * z]);
    }

    static void Rotations(AnimationClip clip, string path, IAnimationSampler<NQuaternion>? sampler)
    {
        if (sampler is null) return;
        // Keys on one side of the four-dimensional sphere, so blending componentwise takes the short way.
        NQuaternion previous = NQuaternion.Identity;
        bool first = true;
        // Keeps the previous key between calls, so it depends on being called in key order. The
        // first key is taken as it is, with nothing to compare against.
        float[] Mirrored(NQuaternion q)
        {
            // A quaternion and its negative are the same rotation. After (0, 0, 0, 1), a key of
            // (0, 0, 0, -1) has a dot product of -1 and is negated, so the W curve stays flat
            // instead of passing through zero.
            if (!first && NQuaternion.Dot(q, previous) < 0) q = NQuaternion.Negate(q);
            previous = q;
            first = false;
            // The same sign changes as GltfSpace.Rotation, applied after the side is chosen;
            // negating X and Y in both quaternions leaves their dot product unchanged.
            return [-q.X, -q.Y, q.Z, q.W];
        }
        Components(clip, path, null, ["localRotation.x", "localRotation.y", "localRotation.z", "localRotation.w"], sampler, Mirrored);
    }

    static void Weights(AnimationClip clip, string path, Mesh? mesh, IAnimationSampler<float[]>? sampler)
    {
        if (sampler is null || mesh is null || mesh.blendShapeCount == 0) return;
        var properties = Enumerable.Range(0, mesh.blendShapeCount).Select(i => "blendShape." + mesh.GetBlendShapeName(i)).ToArray();
        // Weights of 0 to 1 become 0 to 100, so 0.25 is written as 25. A key with fewer weights
        // than the mesh has shapes gives 0 for the rest, so the array always matches the property
        // list.
        Components(clip, path, nameof(SkinnedMeshRenderer), properties, sampler,
            w => [.. Enumerable.Range(0, properties.Length).Select(i => i < w.Length ? w[i] * 100f : 0f)]);
    }

    /// <summary>
    /// The array from split must have one value per entry of properties, in the same order, since
    /// the index c picks both the value and the curve it goes to.
    /// </summary>
    static void Components<T>(AnimationClip clip, string path, string? component, string[] properties, IAnimationSampler<T> sampler, Func<T, float[]> split)
    {
        var keys = properties.Select(_ => new List<Keyframe>()).ToArray();
        switch (sampler.InterpolationMode)
        {
            case AnimationInterpolationMode.CUBICSPLINE:
                foreach (var (time, (inTangent, value, outTangent)) in sampler.GetCubicKeys())
                {
                    // The mirror of a tangent is the tangent of the mirror, so tangents go through the same split.
                    var (i, v, o) = (split(inTangent), split(value), split(outTangent));
                    for (int c = 0; c < keys.Length; c++) keys[c].Add(new Keyframe(time, v[c], i[c], o[c]));
                }
                break;
            case AnimationInterpolationMode.STEP:
                // ToList runs split once per key, in order. Enumerating lazily for each component
                // would run it again, and the split for rotations carries state from one key to
                // the next.
                var stepped = sampler.GetLinearKeys().Select(k => (k.Item1, split(k.Item2))).ToList();
                for (int k = 0; k < stepped.Count; k++)
                    for (int c = 0; c < keys.Length; c++)
                    {
                        keys[c].Add(new Keyframe(stepped[k].Item1, stepped[k].Item2[c]));
                        // With keys 1 at 0 s and 5 at 1 s, an extra key of 1 goes in at 0.9999 s,
                        // so the change falls within the last 0.0001 s. Keys 0.0002 s apart or
                        // closer get no extra key, which keeps the times in ascending order.
                        if (k + 1 < stepped.Count && stepped[k + 1].Item1 - stepped[k].Item1 > 2 * StepGap)
                            keys[c].Add(new Keyframe(stepped[k + 1].Item1 - StepGap, stepped[k].Item2[c]));
                    }
                break;
            default:
                var linear = sampler.GetLinearKeys().Select(k => (k.Item1, split(k.Item2))).ToList();
                for (int c = 0; c < keys.Length; c++)
                    if (linear.Count > 0) clip.SetCurve(path, component, properties[c], AnimationCurve.Linear([.. linear.Select(k => (k.Item1, k.Item2[c]))]));
                // The linear case has already set its curves, so it leaves before the shared loop
                // that serves the cubic and step cases.
                return;
        }
        // A sampler without keys adds no curve, so the property is left alone by the clip.
        for (int c = 0; c < keys.Length; c++)
            if (keys[c].Count > 0) clip.SetCurve(path, component, properties[c], new AnimationCurve([.. keys[c]]));
    }
}

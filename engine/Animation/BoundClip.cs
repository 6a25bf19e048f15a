namespace Engine.Animation;

/// <summary>
/// A clip resolved onto a player's channels once: per driven channel, the curves of its parts (x, y, z, w).
/// Curves whose path or member does not exist under the root are skipped, as a clip made for another rig
/// still plays the parts that fit.
/// </summary>
internal sealed class BoundClip
{
    sealed class Use
    {
        public int Channel;
        public bool Euler;
        public readonly AnimationCurve?[] Parts = new AnimationCurve?[4];
    }

    readonly Use[] uses;
    readonly PoseChannels channels;
    readonly int version;

    public BoundClip(AnimationClip clip, PoseChannels channels)
    {
        Clip = clip;
        this.channels = channels;
        version = clip.version;
        var byChannel = new Dictionary<int, Use>();
        foreach (var (binding, curve) in clip.Curves)
        {
            int channel = channels.ChannelFor(binding, out int part);
            if (channel < 0) continue;
            bool euler = binding.property.StartsWith("localEulerAngles", StringComparison.Ordinal);
            if (!byChannel.TryGetValue(channel, out var use))
                byChannel.Add(channel, use = new Use { Channel = channel, Euler = euler });
            use.Parts[part] = curve;
        }
        uses = [.. byChannel.Values];
        DrivesRoot = uses.Any(u => channels.All[u.Channel].IsRootMotion);
    }

    public AnimationClip Clip { get; }

    public bool IsStale => version != Clip.version;

    /// <summary>Adds the clip's values at clip time <paramref name="time"/> (already wrapped) with a weight.</summary>
    public void Sample(float time, float weight)
    {
        foreach (var use in uses)
            channels.Add(use.Channel, ValueAt(use, time), weight);
    }

    /// <summary>The root's local position and rotation at a clip time, from rest where the clip does not drive them.</summary>
    public (Vector3 position, Quaternion rotation) RootAt(float time)
    {
        Vector3 position = channels.Root.localPosition;
        Quaternion rotation = channels.Root.localRotation;
        foreach (var use in uses)
        {
            var c = channels.All[use.Channel];
            if (!c.IsRootMotion) continue;
            var value = ValueAt(use, time);
            if (c.Kind == ChannelKind.Position) position = value;
            else rotation = PoseChannels.ToRotation(value);
        }
        return (position, rotation);
    }

    public bool DrivesRoot { get; }

    Vector4 ValueAt(Use use, float time)
    {
        var rest = channels.All[use.Channel].Rest;
        if (use.Euler)
        {
            var euler = PoseChannels.ToRotation(rest).eulerAngles;
            var e = new Vector3(
                use.Parts[0]?.Evaluate(time) ?? euler.x,
                use.Parts[1]?.Evaluate(time) ?? euler.y,
                use.Parts[2]?.Evaluate(time) ?? euler.z);
            return PoseChannels.ToVector(Quaternion.Euler(e));
        }
        return new Vector4(
            use.Parts[0]?.Evaluate(time) ?? rest.x,
            use.Parts[1]?.Evaluate(time) ?? rest.y,
            use.Parts[2]?.Evaluate(time) ?? rest.z,
            use.Parts[3]?.Evaluate(time) ?? rest.w);
    }
}

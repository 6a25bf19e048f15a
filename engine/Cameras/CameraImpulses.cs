namespace Engine.Cameras;

/// <summary>
/// Sends shakes: each <see cref="GenerateImpulse"/> starts one on <see cref="Channel"/>, strongest at once and
/// fading to nothing over <see cref="ImpulseDuration"/> seconds, shaped by <see cref="RawSignal"/> (a plain
/// jolt along <see cref="Direction"/> when there is none).
/// </summary>
public sealed class ImpulseSource : Behaviour
{
    public NoiseProfile? RawSignal;
    public float ImpulseDuration = 0.2f;
    public int Channel = 1;
    public Vector3 Direction = Vector3.down;

    public void GenerateImpulse(float force) =>
        ImpulseQueue.Of(gameObject.scene?.Loop).Add(new Impulse(Time.time, Math.Max(0f, ImpulseDuration), force, Channel, RawSignal, Direction));
}

/// <summary>Shakes the camera on its object with the impulses of the channels in <see cref="ChannelMask"/>.</summary>
public sealed class ImpulseListener : Behaviour
{
    public int ChannelMask = 1;
    public float Gain = 1f;

    /// <summary>The offset and turn that the impulses under way give at <paramref name="time"/>.</summary>
    public (Vector3 Offset, Vector3 Euler) Shake(float time)
    {
        var offset = Vector3.zero;
        var euler = Vector3.zero;
        foreach (var impulse in ImpulseQueue.Of(gameObject.scene?.Loop).Active(time))
        {
            if ((impulse.Channel & ChannelMask) == 0) continue;
            float age = time - impulse.Start;
            float envelope = impulse.Duration <= 0f ? 0f : 1f - age / impulse.Duration;
            float strength = impulse.Force * Gain * envelope;
            if (impulse.Signal is { } signal)
            {
                offset += signal.Position(age) * strength;
                euler += signal.Rotation(age) * strength;
            }
            else offset += impulse.Direction * (strength * MathF.Cos(age * 40f));
        }
        return (offset, euler);
    }
}

internal readonly record struct Impulse(float Start, float Duration, float Force, int Channel, NoiseProfile? Signal, Vector3 Direction);

/// <summary>The impulses of one frame loop that have not died out.</summary>
internal sealed class ImpulseQueue
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<FrameLoop, ImpulseQueue> queues = [];
    readonly List<Impulse> impulses = [];

    /// <summary>The loop's queue; outside any loop a queue of its own that nothing keeps.</summary>
    public static ImpulseQueue Of(FrameLoop? loop) => loop is null ? new ImpulseQueue() : queues.GetOrCreateValue(loop);

    public void Add(Impulse impulse) => impulses.Add(impulse);

    public List<Impulse> Active(float time)
    {
        impulses.RemoveAll(i => time - i.Start >= i.Duration);
        return impulses;
    }
}

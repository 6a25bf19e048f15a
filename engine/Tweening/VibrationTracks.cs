namespace Engine.Tweening;

/// <summary>
/// An offset that swings about the start value and comes to rest on it: the end is the start. The swings
/// are evenly spaced key offsets joined by straight lines; the key count does not depend on the duration.
/// </summary>
internal abstract class VibrationTrack : Vector3Track
{
    /// <summary>The resting keys at both ends are key 0 and key <see cref="Keys"/> + 1.</summary>
    protected abstract long Keys { get; }

    protected abstract Vector3 Key(long index);

    public override void Prepare(ref Vector3 from, ref Vector3 to) => to = from;

    public override Vector3 Lerp(Vector3 from, Vector3 to, float t)
    {
        double along = Math.Clamp(t, 0f, 1f) * (double)(Keys + 1);
        long index = Math.Min((long)along, Keys);
        return from + Vector3.LerpUnclamped(KeyOrRest(index), KeyOrRest(index + 1), (float)(along - index));
    }

    Vector3 KeyOrRest(long index) => index <= 0 || index > Keys ? Vector3.zero : Key(index);
}

/// <summary>Out by the punch, back past the start by the elasticity (0..1) of that, and so on, each swing smaller.</summary>
internal sealed class PunchTrack(Vector3 punch, int swings, float elasticity) : VibrationTrack
{
    protected override long Keys => 2L * swings;

    protected override Vector3 Key(long index)
    {
        float amplitude = (float)(Keys - index + 1) / Keys;
        return punch * (index % 2 == 1 ? amplitude : -elasticity * amplitude);
    }
}

/// <summary>
/// Jolts to alternate sides of the start, each direction turned away from one random axis by up to the
/// randomness (0 keeps to that line, 180 goes anywhere), scaled per axis by the strength and fading out
/// when asked. The directions come from a seed, so a shake replays the same way when restarted.
/// </summary>
internal sealed class ShakeTrack : VibrationTrack
{
    readonly Vector3 strength;
    readonly int shakes;
    readonly float randomness;
    readonly bool fadeOut;
    readonly uint seed;
    readonly Vector3 axis;
    readonly Vector3 across;

    public ShakeTrack(Vector3 strength, int shakes, float randomness, bool fadeOut, uint seed)
    {
        this.strength = strength;
        this.shakes = shakes;
        this.randomness = randomness;
        this.fadeOut = fadeOut;
        this.seed = seed;
        axis = RandomDirection();
        across = Vector3.Cross(axis, MathF.Abs(axis.y) < 0.9f ? Vector3.up : Vector3.right).normalized;
    }

    protected override long Keys => shakes;

    protected override Vector3 Key(long index)
    {
        float amplitude = fadeOut ? (float)(shakes - index + 1) / shakes : 1f;
        Vector3 side = index % 2 == 1 ? axis : -axis;
        Vector3 turnAxis = Quaternion.AngleAxis(360f * Random01(index, 1), side) * across;
        Vector3 direction = Quaternion.AngleAxis(randomness * Random01(index, 2), turnAxis) * side;
        return Vector3.Scale(OnShakenAxes(direction), strength) * amplitude;
    }

    /// <summary>A uniformly random unit vector among the axes that shake (strength not 0).</summary>
    Vector3 RandomDirection()
    {
        float z = 2f * Random01(0, 1) - 1f;
        float angle = 2f * MathF.PI * Random01(0, 2);
        float ring = MathF.Sqrt(1f - z * z);
        return OnShakenAxes(new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z));
    }

    /// <summary>The direction without the axes that do not shake, at full length again, so a flat shake is as strong as a round one.</summary>
    Vector3 OnShakenAxes(Vector3 direction)
    {
        var kept = new Vector3(strength.x != 0f ? direction.x : 0f, strength.y != 0f ? direction.y : 0f, strength.z != 0f ? direction.z : 0f);
        float length = kept.magnitude;
        return length > 1e-6f ? kept / length : kept;
    }

    /// <summary>A number in 0..1 fixed by the seed, the key and the use (a hash, so no state is kept).</summary>
    float Random01(long index, uint use)
    {
        ulong h = seed ^ ((ulong)index * 0x9E3779B97F4A7C15UL) ^ (use * 0xBF58476D1CE4E5B9UL);
        h = (h ^ (h >> 30)) * 0xBF58476D1CE4E5B9UL;
        h = (h ^ (h >> 27)) * 0x94D049BB133111EBUL;
        h ^= h >> 31;
        return (h >> 40) * (1f / (1UL << 24));
    }
}

/// <summary>From the start to the end in a straight line, with <c>jumps</c> arcs of height <c>power</c> above it.</summary>
internal sealed class JumpTrack(float power, int jumps) : Vector3Track
{
    public override Vector3 Lerp(Vector3 from, Vector3 to, float t)
    {
        double along = t * (double)jumps;
        float hop = (float)(along - Math.Floor(along));
        return Vector3.LerpUnclamped(from, to, t) + Vector3.up * (power * 4f * hop * (1f - hop));
    }
}

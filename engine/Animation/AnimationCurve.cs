namespace Engine.Animation;

/// <summary>One key of a curve: its value at a time, and the slopes the curve leaves and reaches it with.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A value over time through keys, cubic (Hermite) between neighbours by their tangents; before the first
/// key and after the last the curve holds the end values. An empty curve is 0 everywhere.
/// </summary>
public sealed class AnimationCurve
{
    readonly Keyframe[] keys;

    /// <exception cref="ArgumentException">Keys out of time order, or a time or value that is not a finite number.</exception>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (!float.IsFinite(k.time) || !float.IsFinite(k.value) || !float.IsFinite(k.inTangent) || !float.IsFinite(k.outTangent))
                throw new ArgumentException($"key {i + 1} holds a number that is not finite", nameof(keys));
            if (i > 0 && k.time <= keys[i - 1].time)
                throw new ArgumentException($"key {i + 1} is not later than key {i}", nameof(keys));
        }
        this.keys = (Keyframe[])keys.Clone();
    }

    public int length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>The time of the last key, 0 for an empty curve.</summary>
    public float duration => keys.Length == 0 ? 0f : keys[^1].time;

    /// <summary>Straight lines between the keys: each tangent is the slope of its segment.</summary>
    public static AnimationCurve Linear(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float inSlope = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float outSlope = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
            keys[i] = new Keyframe(points[i].time, points[i].value, inSlope, outSlope);
        }
        return new AnimationCurve(keys);
    }

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].time) return keys[0].value;
        if (time >= keys[^1].time) return keys[^1].value;
        int hi = FirstKeyAfter(time);
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.time - a.time;
        float t = (time - a.time) / span;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.value + (t3 - 2 * t2 + t) * span * a.outTangent
            + (-2 * t3 + 3 * t2) * b.value + (t3 - t2) * span * b.inTangent;
    }

    int FirstKeyAfter(float time)
    {
        int lo = 1, hi = keys.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time > time) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    static float Slope((float time, float value) a, (float time, float value) b) => (b.value - a.value) / (b.time - a.time);
}

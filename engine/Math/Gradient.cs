/*
 * Evaluates a colour at a given time from two independent key lists, one for colour and one for
 * alpha. The property setters store sorted copies, and SetKeys and Between go through them.
 * Evaluate then runs the same search, Pick, on each list and joins the results. Pick depends on
 * ascending times and at least one key; Evaluate handles empty lists itself.
 */
namespace Engine;

public struct GradientColorKey(Color color, float time) : IEquatable<GradientColorKey>
{
    public Color color = color;
    public float time = time;

    public readonly bool Equals(GradientColorKey other) => color.Equals(other.color) && time.Equals(other.time);
    public override readonly bool Equals(object? obj) => obj is GradientColorKey other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(color, time);
}

public struct GradientAlphaKey(float alpha, float time) : IEquatable<GradientAlphaKey>
{
    public float alpha = alpha;
    public float time = time;

    public readonly bool Equals(GradientAlphaKey other) => alpha.Equals(other.alpha) && time.Equals(other.time);
    public override readonly bool Equals(object? obj) => obj is GradientAlphaKey other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(alpha, time);
}

/// <summary>
/// A colour over 0..1 from colour keys and separate alpha keys, blended linearly between neighbouring
/// keys and held flat past the ends. Without keys it is opaque white.
/// </summary>
public sealed class Gradient
{
    /// <summary>
    /// Pick needs this array in ascending time order. The colorKeys setter sorts, but a direct
    /// write to the field does not.
    /// </summary>
    [Authored, TemplateName("colorKeys")] GradientColorKey[] colors = [];
    [Authored, TemplateName("alphaKeys")] GradientAlphaKey[] alphas = [];

    public GradientColorKey[] colorKeys
    {
        // Returns a copy, so editing its elements changes nothing until the array is assigned
        // back.
        get => (GradientColorKey[])colors.Clone();
        // OrderBy is stable: keys sharing a time keep their given order, which decides the two
        // sides of a hard step.
        set => colors = [.. (value ?? throw new ArgumentNullException(nameof(colorKeys))).OrderBy(k => k.time)];
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set => alphas = [.. (value ?? throw new ArgumentNullException(nameof(alphaKeys))).OrderBy(k => k.time)];
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    /// <summary>From one colour at the start to another at the end.</summary>
    public static Gradient Between(Color start, Color end)
    {
        var g = new Gradient();
        // Alpha needs its own keys because Evaluate ignores the alpha inside colour keys.
        g.SetKeys([new(start, 0f), new(end, 1f)], [new(start.a, 0f), new(end.a, 1f)]);
        return g;
    }

    public Color Evaluate(float time)
    {
        var rgb = colors.Length == 0 ? Color.white : Pick(colors, time, k => k.time, k => k.color, Color.Lerp);
        float a = alphas.Length == 0 ? 1f : Pick(alphas, time, k => k.time, k => k.alpha, Mathf.Lerp);
        return new Color(rgb.r, rgb.g, rgb.b, a);
    }

    /// <summary>Same keys, so two gradients that look alike compare equal by value here (not by identity).</summary>
    public bool HasSameKeys(Gradient other) => colors.SequenceEqual(other.colors) && alphas.SequenceEqual(other.alphas);

    static TValue Pick<TKey, TValue>(TKey[] keys, float time, Func<TKey, float> at, Func<TKey, TValue> value, Func<TValue, TValue, float, TValue> lerp)
    {
        if (time <= at(keys[0])) return value(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            // Stops at the first key at or after time. With keys at 0, 0.5 and 0.5, time 0.5 gives
            // the second key, while anything later starts from the third.
            if (time > at(keys[i])) continue;
            float span = at(keys[i]) - at(keys[i - 1]);
            // Keys at 0.2 and 0.6 with time 0.3 give 0.1 / 0.4 = 0.25. The span test prevents a
            // division by zero.
            return lerp(value(keys[i - 1]), value(keys[i]), span <= 0f ? 1f : (time - at(keys[i - 1])) / span);
        }
        return value(keys[^1]);
    }
}

namespace Engine;

public readonly record struct GradientColorKey(Color color, float time);

public readonly record struct GradientAlphaKey(float alpha, float time);

/// <summary>
/// A colour over 0..1 from colour keys and separate alpha keys, blended linearly between neighbouring
/// keys and held flat past the ends. Without keys it is opaque white.
/// </summary>
public sealed class Gradient
{
    GradientColorKey[] colors = [];
    GradientAlphaKey[] alphas = [];

    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colors.Clone();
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
            if (time > at(keys[i])) continue;
            float span = at(keys[i]) - at(keys[i - 1]);
            return lerp(value(keys[i - 1]), value(keys[i]), span <= 0f ? 1f : (time - at(keys[i - 1])) / span);
        }
        return value(keys[^1]);
    }
}

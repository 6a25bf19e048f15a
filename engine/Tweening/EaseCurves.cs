namespace Engine.Tweening;

/// <summary>
/// The ease curves as functions of normalised time: each maps 0 to 0 and 1 to 1, and in between may
/// leave 0..1 (Back, Elastic). <see cref="Evaluate"/> gives the end values for times outside 0..1;
/// <see cref="Curve"/> follows the formulas there.
/// </summary>
public static class EaseCurves
{
    /// <summary>How far Back eases overshoot unless told otherwise.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The spring period of In and Out Elastic unless told otherwise (in normalised time).</summary>
    public const float DefaultElasticPeriod = 0.3f;

    /// <summary>The spring period of InOut Elastic unless told otherwise: it springs at both ends, so more slowly.</summary>
    public const float DefaultInOutElasticPeriod = 0.45f;

    const float HalfPi = MathF.PI / 2f;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// The eased value of <paramref name="t"/>. <paramref name="overshootOrAmplitude"/> is the overshoot of
    /// Back eases and the amplitude of Elastic ones (below 1 counts as 1); <paramref name="period"/> is the
    /// Elastic period. NaN (or a period of 0 or less) takes the default; other eases ignore both.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = float.NaN)
    {
        if (ease == Ease.Unset) ease = Tweens.DefaultEase;
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return Curve(ease, t, overshootOrAmplitude, period);
    }

    /// <summary>
    /// The formula of <paramref name="ease"/> at any <paramref name="t"/>, unclamped: outside 0..1 the
    /// value follows the formula, and the circular curves give NaN outside their domain. The other
    /// arguments are those of <see cref="Evaluate"/>.
    /// </summary>
    public static float Curve(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = float.NaN) =>
        ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Pow(1f - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f,
            Ease.InQuart => Pow(t, 4),
            Ease.OutQuart => 1f - Pow(1f - t, 4),
            Ease.InOutQuart => t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f,
            Ease.InQuint => Pow(t, 5),
            Ease.OutQuint => 1f - Pow(1f - t, 5),
            Ease.InOutQuint => t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f,
            // Exactly at the ends, so they are not off by 2^-10.
            Ease.InExpo => t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f,
            Ease.InElastic => InElastic(t, overshootOrAmplitude, Period(period, DefaultElasticPeriod)),
            Ease.OutElastic => 1f - InElastic(1f - t, overshootOrAmplitude, Period(period, DefaultElasticPeriod)),
            Ease.InOutElastic => t < 0.5f
                ? InElastic(2f * t, overshootOrAmplitude, Period(period, DefaultInOutElasticPeriod)) / 2f
                : 1f - InElastic(2f - 2f * t, overshootOrAmplitude, Period(period, DefaultInOutElasticPeriod)) / 2f,
            Ease.InBack => InBack(t, Overshoot(overshootOrAmplitude)),
            Ease.OutBack => 1f - InBack(1f - t, Overshoot(overshootOrAmplitude)),
            // The overshoot is scaled so each half overshoots as far as a whole Back ease would.
            Ease.InOutBack => t < 0.5f
                ? InBack(2f * t, Overshoot(overshootOrAmplitude) * 1.525f) / 2f
                : 1f - InBack(2f - 2f * t, Overshoot(overshootOrAmplitude) * 1.525f) / 2f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an ease"),
        };

    /// <summary>Whether <paramref name="ease"/> names a curve (or <see cref="Ease.Unset"/>).</summary>
    public static bool IsDefined(Ease ease) => ease >= Ease.Unset && ease <= Ease.InOutBounce;

    static float Pow(float value, int power)
    {
        float result = value;
        for (int i = 1; i < power; i++) result *= value;
        return result;
    }

    static float Overshoot(float given) => float.IsFinite(given) ? given : DefaultOvershoot;

    static float Period(float given, float fallback) => float.IsFinite(given) && given > 0f ? given : fallback;

    static float InBack(float t, float overshoot) => t * t * ((overshoot + 1f) * t - overshoot);

    /// <summary>A decaying sine that rises to 1 at t = 1; amplitudes below 1 would not reach it, so they count as 1.</summary>
    static float InElastic(float t, float amplitude, float period)
    {
        if (!float.IsFinite(amplitude) || amplitude < 1f) amplitude = 1f;
        // The phase at which the sine, scaled by the amplitude, passes through 1 at the end.
        float phase = period / TwoPi * MathF.Asin(1f / amplitude);
        float u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - phase) * TwoPi / period));
    }

    static float OutBounce(float t)
    {
        const float scale = 7.5625f;
        const float span = 2.75f;
        if (t < 1f / span) return scale * t * t;
        if (t < 2f / span)
        {
            t -= 1.5f / span;
            return scale * t * t + 0.75f;
        }
        if (t < 2.5f / span)
        {
            t -= 2.25f / span;
            return scale * t * t + 0.9375f;
        }
        t -= 2.625f / span;
        return scale * t * t + 0.984375f;
    }
}

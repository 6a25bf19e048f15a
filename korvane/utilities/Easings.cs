namespace Korvane.Utilities;

/// <summary>
/// Easing curves over t, nominally 0 to 1. Nothing is clamped: values outside follow the formulas, and the
/// circular curves give not-a-number outside their domain.
/// </summary>
public static class Easings
{
    const float Pi = 3.1415927f;

    public static float Linear(float t) => t;

    public static float EaseInSine(float t) => 1f - MathF.Cos(t * Pi / 2f);

    public static float EaseOutSine(float t) => MathF.Sin(t * Pi / 2f);

    public static float EaseInOutSine(float t) => -(MathF.Cos(Pi * t) - 1f) / 2f;

    public static float EaseInExpo(float t) => t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);

    public static float EaseOutExpo(float t) => t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);

    public static float EaseInCirc(float t) => 1f - MathF.Sqrt(1f - t * t);

    public static float EaseOutCirc(float t) => MathF.Sqrt(1f - (t - 1f) * (t - 1f));

    public static float EaseInOutCirc(float t)
    {
        if (t < 0.5f)
        {
            float rise = 2f * t;
            return (1f - MathF.Sqrt(1f - rise * rise)) / 2f;
        }
        float fall = 2f - 2f * t;
        return (MathF.Sqrt(1f - fall * fall) + 1f) / 2f;
    }

    public static float EaseOutBack(float t)
    {
        float u = t - 1f;
        return 1f + 2.70158f * u * u * u + 1.70158f * u * u;
    }

    public static float Ease(float t, Easing easing) => easing switch
    {
        Easing.InSine => EaseInSine(t),
        Easing.OutSine => EaseOutSine(t),
        Easing.InOutSine => EaseInOutSine(t),
        Easing.InExpo => EaseInExpo(t),
        Easing.OutExpo => EaseOutExpo(t),
        Easing.InCirc => EaseInCirc(t),
        Easing.OutCirc => EaseOutCirc(t),
        Easing.InOutCirc => EaseInOutCirc(t),
        Easing.OutBack => EaseOutBack(t),
        _ => t,
    };

    /// <summary>Folds x into a 0-1-0 ping-pong of period 2; the remainder keeps the sign of x.</summary>
    public static float Pong01(float x)
    {
        float r = x % 2f;
        return r > 1f ? 2f - r : r;
    }
}

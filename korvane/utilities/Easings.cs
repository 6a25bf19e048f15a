using Engine.Tweening;
using Curve = Engine.Tweening.Ease;

namespace Korvane.Utilities;

/// <summary>
/// Easing curves over t, nominally 0 to 1, drawn from the engine's curves. Nothing is clamped: values
/// outside follow the formulas, and the circular curves give not-a-number outside their domain.
/// </summary>
public static class Easings
{
    public static float Linear(float t) => t;

    public static float EaseInSine(float t) => EaseCurves.Curve(Curve.InSine, t);

    public static float EaseOutSine(float t) => EaseCurves.Curve(Curve.OutSine, t);

    public static float EaseInOutSine(float t) => EaseCurves.Curve(Curve.InOutSine, t);

    public static float EaseInExpo(float t) => EaseCurves.Curve(Curve.InExpo, t);

    public static float EaseOutExpo(float t) => EaseCurves.Curve(Curve.OutExpo, t);

    public static float EaseInCirc(float t) => EaseCurves.Curve(Curve.InCirc, t);

    public static float EaseOutCirc(float t) => EaseCurves.Curve(Curve.OutCirc, t);

    public static float EaseInOutCirc(float t) => EaseCurves.Curve(Curve.InOutCirc, t);

    /// <summary>Overshoots by the engine's default Back overshoot.</summary>
    public static float EaseOutBack(float t) => EaseCurves.Curve(Curve.OutBack, t);

    /// <summary>The curve <paramref name="easing"/> names (its numbers are the engine's); t itself for any other number.</summary>
    public static float Ease(float t, Easing easing) =>
        Enum.IsDefined(easing) ? EaseCurves.Curve((Curve)(int)easing, t) : t;

    /// <summary>Folds x into a 0-1-0 ping-pong of period 2; the remainder keeps the sign of x.</summary>
    public static float Pong01(float x)
    {
        float r = x % 2f;
        return r > 1f ? 2f - r : r;
    }
}

/*
 * Checks the easing curves as plain functions of time, so no host or tween is needed. One test
 * holds every member of Ease to the same two end points, and another compares points along the
 * curves with known figures. The rest cover the optional shape arguments and the default ease.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseCurveTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added ease is tested at its ends without a change
    /// here. Unset is among them and has to evaluate like the others.
    /// </summary>
    public static TheoryData<Ease> EveryEase => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(EveryEase))]
    public void Each_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        // Times outside 0 to 1 are held to the nearer end, even for curves that overshoot in
        // between.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// An InOut curve is its In curve at half size over the first half, so its value at 0.25 is
    /// half the In value at 0.5: InCirc gives 0.1339746 and InOutCirc 0.0669873.
    /// </summary>
    [Theory]
    // Figures worked out by hand from the textbook curves (Back with overshoot 1.70158, Elastic with
    // amplitude 1 and period 0.3, Bounce with the four-arc 7.5625 curve).
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Mid_values_match_the_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 1e-5f);
    }

    /// <summary>
    /// NaN leaves the period at its default. Back with overshoot s is (s + 1)t³ - s·t², so an
    /// overshoot of 2 at 0.5 gives 3 × 0.125 - 2 × 0.25 = -0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.InBack, 2f, float.NaN, 0.5f, -0.125f)]
    [InlineData(Ease.OutBack, 0f, float.NaN, 0.5f, 0.875f)] // no overshoot: the plain cubic
    [InlineData(Ease.InBack, 3.5f, float.NaN, 0.5f, -0.3125f)]
    [InlineData(Ease.OutElastic, 1f, 0.4f, 0.5f, 1f)] // a whole number of half periods from the phase: sin(pi) = 0
    [InlineData(Ease.OutElastic, 0.5f, float.NaN, 0.5f, 1.015625f)] // amplitudes below 1 count as 1
    public void Overshoot_amplitude_and_period_change_the_curve(Ease ease, float overshootOrAmplitude, float period, float t, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t, overshootOrAmplitude, period), 1e-5f);
    }

    [Fact]
    public void Unset_is_the_default_ease()
    {
        Assert.Equal(EaseCurves.Evaluate(Tweens.DefaultEase, 0.3f), EaseCurves.Evaluate(Ease.Unset, 0.3f));
        // Unset is looked up as the default ease, so it can't itself be the default.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.DefaultEase = Ease.Unset);
    }
}

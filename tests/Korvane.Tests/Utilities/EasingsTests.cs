/*
 * Checks the easing curves at chosen points, the folding done by Pong01, and that Easing and the
 * tween engine's Ease agree on numbers.
 */
using Korvane.Utilities;

namespace Korvane.Tests.Utilities;

public class EasingsTests
{
    /// <summary>
    /// Expected values come from the formulas: InCirc at 0.6 is 1 - sqrt(1 - 0.36) = 0.2. The rows
    /// for 99 and 0 expect t back unchanged, even at 1.7.
    /// </summary>
    public static TheoryData<Easing, float, float> Points => new()
    {
        { Easing.InSine, 0.5f, 1f - MathF.Cos(MathF.PI / 4f) },
        { Easing.OutSine, 0.5f, MathF.Sin(MathF.PI / 4f) },
        { Easing.InOutSine, 0.25f, (1f - MathF.Cos(MathF.PI / 4f)) / 2f },
        { Easing.InExpo, 0f, 0f },
        { Easing.InExpo, 0.5f, 1f / 32f },
        { Easing.InExpo, 1f, 1f },
        { Easing.OutExpo, 1f, 1f },
        { Easing.OutExpo, 0.5f, 1f - 1f / 32f },
        { Easing.InCirc, 0.6f, 0.2f },
        { Easing.OutCirc, 0.4f, 0.8f },
        { Easing.InOutCirc, 0.3f, 0.1f },
        { Easing.InOutCirc, 0.7f, 0.9f },
        { Easing.InOutCirc, 0.5f, 0.5f },
        { Easing.OutBack, 0f, 0f },
        { Easing.OutBack, 1f, 1f },
        { Easing.OutBack, 0.5f, 1f - 2.70158f / 8f + 1.70158f / 4f },
        { Easing.Linear, 0.3f, 0.3f },
        { (Easing)99, 0.3f, 0.3f },
        { (Easing)0, 1.7f, 1.7f },
    };

    [Theory, MemberData(nameof(Points))]
    public void Ease_follows_the_curve_of_its_easing(Easing easing, float t, float expected)
        => Assert.Equal(expected, Easings.Ease(t, easing), 5);

    /// <summary>
    /// Past 1 the value runs back, 1.5 giving 2 - 1.5 = 0.5, and it repeats every 2, so 2.25 gives
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2.25f, 0.25f)]
    [InlineData(-0.5f, -0.5f)]
    public void Pong01_folds_into_a_ping_pong_keeping_the_sign_of_the_remainder(float x, float expected)
        => Assert.Equal(expected, Easings.Pong01(x), 5);

    /// <summary>
    /// Parse throws when the engine has no curve of that name, so a new easing needs both name and
    /// number to match.
    /// </summary>
    [Fact]
    public void Every_easing_is_numbered_as_the_engine_curve_of_its_name() =>
        Assert.All(Enum.GetValues<Easing>(), easing => Assert.Equal((int)easing, (int)Enum.Parse<Engine.Tweening.Ease>(easing.ToString())));

    /// <summary>
    /// 1 - 1.5 * 1.5 is negative, and its square root is NaN.
    /// </summary>
    [Fact]
    public void Circular_curves_are_not_clamped_outside_their_domain() => Assert.True(float.IsNaN(Easings.EaseInCirc(1.5f)));
}

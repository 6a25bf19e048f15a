/*
 * Checks InvalidUIInputPreventer.ValidateInput, the static question whether a click in the current
 * frame should count. The whole 1080x1920 screen is covered with UI and one guard listens, so each
 * simulated tap is a UI touch. A tap takes a step for the press and a step for the release, and
 * the answer is read before another frame is stepped.
 */
using Engine;
using Korvane.Utilities;

namespace Korvane.Tests.Input;

public sealed class InvalidUIInputPreventerTests : IDisposable
{
    readonly InputFixture fixture = new(width: 1080, height: 1920);

    public InvalidUIInputPreventerTests()
    {
        fixture.UIEverywhere();
        new SceneObject("guard").AddComponent<InvalidUIInputPreventer>();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>Taps the UI moving <paramref name="travel"/> pixels and answers what a button clicked in the frame the tap ended would be told.</summary>
    bool ClickAfterTapThatMoved(float travel)
    {
        fixture.Input.PointerDown(0, fixture.Top(100, 100));
        fixture.Host.Step();
        fixture.Input.PointerUp(0, fixture.Top(100 + travel, 100));
        fixture.Host.Step();
        return InvalidUIInputPreventer.ValidateInput();
    }

    /// <summary>
    /// The limit on travel lies between 3.84 and 5 pixels on this screen, with 3.84 still accepted.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(3.84f, true)]
    [InlineData(5f, false)]
    public void A_click_counts_only_after_a_UI_tap_that_barely_moved(float travel, bool expected)
    {
        Assert.Equal(expected, ClickAfterTapThatMoved(travel));
    }

    [Fact]
    public void A_click_in_a_frame_in_which_no_UI_touch_ended_does_not_count()
    {
        fixture.Input.PointerDown(0, fixture.Top(100, 100));
        fixture.Host.Step();
        fixture.Input.PointerUp(0, fixture.Top(100, 100));
        fixture.Host.Step();
        // Read before the next step, because the answer holds only for the frame in which the
        // touch ended.
        bool sameFrame = InvalidUIInputPreventer.ValidateInput();
        fixture.Host.Step();

        Assert.True(sameFrame);
        Assert.False(InvalidUIInputPreventer.ValidateInput());
    }

    [Fact]
    public void Disabling_one_guard_leaves_the_others_listening()
    {
        var second = new SceneObject("second guard").AddComponent<InvalidUIInputPreventer>();
        // The guard made in the constructor stays enabled and must still hear the touch, although
        // ValidateInput is static and shared.
        second.enabled = false;

        fixture.Input.PointerDown(0, fixture.Top(100, 100));
        fixture.Host.Step();
        fixture.Input.PointerUp(0, fixture.Top(100, 100));
        fixture.Host.Step();

        Assert.True(InvalidUIInputPreventer.ValidateInput());
    }
}

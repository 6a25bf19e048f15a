/*
 * Covers the ways a user leaves a page: the back key, the on-screen back button and a swipe from
 * the left edge. Most tests stack two pages on the home panel, act through simulated input, let
 * the frames run, then check which page is destroyed and which is showing. The swipe tests also
 * watch the begin and end move events that the scene records. SwipeFollowTests holds the finger
 * down and reads page positions in the middle of a swipe.
 */
using Engine;
using KorvaneHub.Data;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Navigation;

public sealed class GoingBackTests : IDisposable
{
    readonly NavigationScene scene = new();

    public void Dispose() => scene.Dispose();

    (RecordingPage Lower, RecordingPage Upper) TwoPages(PageArgs? upperArgs = null)
    {
        // Home is focused before anything opens, so its stack is the one that GetFocusedPageStack
        // returns later. Settling after each page lets its 0.3 s slide finish (8 frames are 0.4
        // s), so a test starts with both pages at rest.
        PageSystem.FocusPageStack(scene.Home);
        var lower = scene.Open();
        scene.Settle();
        var upper = scene.Open(PageType.SEARCH, upperArgs);
        scene.Settle();
        return (lower, upper);
    }

    [Fact]
    public void The_back_key_closes_the_top_page_and_shows_the_one_beneath()
    {
        var (lower, upper) = TwoPages();

        scene.PressEscape();
        scene.Settle();

        Assert.True(upper.IsDestroyed);
        Assert.True(lower.IsFocused);
        Assert.True(lower.Visible);
    }

    [Fact]
    public void The_back_button_closes_the_page_it_is_on()
    {
        var (lower, upper) = TwoPages();

        scene.Tap(upper.backButton!);
        scene.Settle();

        Assert.True(upper.IsDestroyed);
        Assert.True(lower.Visible);
    }

    [Fact]
    public void A_bottom_page_neither_closes_by_back_nor_keeps_the_key_from_older_entries()
    {
        int olderRuns = 0;
        // Registered before the page opens, which makes it the older entry. Its count reaching 1
        // shows that the bottom page let the key through.
        BackButtonBehaviour.AddListener(() => olderRuns++, autoRemove: true);
        var bottom = scene.Open();
        scene.Settle();

        scene.PressEscape();
        // The direct call must not close the page either, and since olderRuns stays at 1 it does
        // not reach the older listener.
        bottom.BackButtonPressed();
        scene.Settle();

        Assert.Equal(1, olderRuns);
        Assert.False(bottom.IsDestroyed);
        Assert.True(bottom.Visible);
    }

    /// <summary>
    /// The first three members choose where the finger lands: 2 %, 0 % and 5 % of the width, or
    /// 21.6, 0 and 54 px on the 1080 px screen. The other two start at 2 % and switch gestures off
    /// instead.
    /// </summary>
    public enum Swipe { FromTheEdge, FromExactlyZero, FromFivePercent, PageRefusesSwipes, StackRefusesSwipes }

    /// <summary>
    /// The slow rows put the closing distance between 40 % and 51 % of the width. The flick travels
    /// only 30 %, or 324 px, but the pointer is down for 3 + 1 frames of 0.05 s, so its speed
    /// closes the page. The refused rows travel 60 %, far enough to close had the swipe been
    /// accepted.
    /// </summary>
    public static TheoryData<Swipe, float, int, bool> Swipes => new()
    {
        // Slow releases at 40 % and 51 % of the width; a 30 % flick over 0.2 s is 1620 px/s.
        { Swipe.FromTheEdge, 0.40f, 30, false },
        { Swipe.FromTheEdge, 0.51f, 30, true },
        { Swipe.FromTheEdge, 0.30f, 3, true },
        { Swipe.FromExactlyZero, 0.60f, 30, false },
        { Swipe.FromFivePercent, 0.60f, 30, false },
        { Swipe.PageRefusesSwipes, 0.60f, 30, false },
        { Swipe.StackRefusesSwipes, 0.60f, 30, false },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void An_edge_swipe_closes_the_top_page_when_released_far_or_fast_enough(Swipe swipe, float travel, int moveFrames, bool closes)
    {
        var (lower, upper) = TwoPages();
        if (swipe == Swipe.PageRefusesSwipes) upper.UseSwipeGestures = false;
        if (swipe == Swipe.StackRefusesSwipes) PageSystem.GetFocusedPageStack()!.GesturesEnabled = false;
        float start = swipe switch { Swipe.FromExactlyZero => 0f, Swipe.FromFivePercent => 0.05f, _ => 0.02f } * Screen.width;

        scene.Drag(new Vector2(start, 900f), new Vector2(start + travel * Screen.width, 900f), moveFrames);
        scene.Settle();

        // Either the upper page is gone and the lower one shows, or the upper one is back at
        // exactly 0 with the lower one hidden again.
        Assert.Equal(closes, upper.IsDestroyed);
        Assert.Equal(closes, lower.Visible);
        Assert.Equal(!closes, upper.Visible && upper.X == 0f);
        // Whatever froze for the move is let go again, whether the page closed or came back.
        Assert.Equal(scene.Count(PlatformEvents.OnLastPageMoveBegin) > 0, scene.Count(PlatformEvents.OnLastPageMoveEnd) > 0);
        // The 40 % row expects the begin event although its page stays, because the drag itself
        // starts the move. Opening the two pages must raise none, or the refused rows would fail.
        Assert.Equal(swipe == Swipe.FromTheEdge, scene.Count(PlatformEvents.OnLastPageMoveBegin) > 0);
    }

    [Fact]
    public void A_page_closed_by_the_back_key_during_a_swipe_ends_the_swipe()
    {
        var (lower, upper) = TwoPages();
        // 20 px is about 1.9 % of the width, close to the 2 % start that the swipe rows show to be
        // accepted.
        var from = new Vector2(20f, 900f);
        scene.Press(from);
        scene.Step();
        scene.Move(from + new Vector2(200f, 0f));
        scene.Step();

        // The finger is still down here, and PressEscape runs two frames. The moves and the
        // release that follow must not drag the lower page away from 0.
        scene.PressEscape();
        scene.Move(from + new Vector2(400f, 0f));
        scene.Step();
        scene.Release(from + new Vector2(400f, 0f));
        scene.Settle();

        Assert.True(upper.IsDestroyed);
        Assert.True(lower.Visible);
        Assert.Equal(0f, lower.X, 0.01f);
        Assert.True(scene.Count(PlatformEvents.OnLastPageMoveEnd) > 0);
    }

    [Fact]
    public void A_stack_of_one_page_ignores_the_swipe()
    {
        PageSystem.FocusPageStack(scene.Home);
        var only = scene.Open();
        scene.Settle();

        scene.Drag(new Vector2(20f, 900f), new Vector2(900f, 900f), 10);
        scene.Settle();

        Assert.True(only.Visible);
        Assert.Equal(0f, only.X);
        // Nothing at all is heard, so the swipe never began, rather than beginning and being
        // undone.
        Assert.Empty(scene.Heard);
    }
}

// Its own class: one scene per test, since the touch helper is one per process.
public sealed class SwipeFollowTests
{
    /// <summary>
    /// Finger travel is in screen pixels and page positions are in canvas units, so at scale 2 a
    /// 300 px drag moves the page 150 units. The lower page starts half a canvas width to the left
    /// and covers half the finger's distance: -540 + 150 = -390, or at scale 2, where the canvas is
    /// 540 wide, -270 + 75 = -195.
    /// </summary>
    [Theory]
    [InlineData(1f, 300f, 300f, -390f)]
    [InlineData(2f, 300f, 150f, -195f)]
    public void During_a_swipe_the_page_follows_the_finger_and_the_one_beneath_comes_half_way(float canvasScale, float fingerTravel, float upperX, float lowerX)
    {
        using var scaled = new NavigationScene(canvasScale: canvasScale);
        PageSystem.FocusPageStack(scaled.Home);
        var lower = scaled.Open();
        scaled.Settle();
        var upper = scaled.Open(PageType.SEARCH);
        scaled.Settle();
        var from = new Vector2(20f, 900f);

        scaled.Press(from);
        scaled.Step();
        // Five moves of 60 px, one a frame, with no release, so the positions below are read while
        // the swipe is still held.
        for (int i = 1; i <= 5; i++)
        {
            scaled.Move(from + new Vector2(fingerTravel * i / 5f, 0f));
            scaled.Step();
        }

        Assert.Equal(upperX, upper.X, 0.5f);
        Assert.Equal(lowerX, lower.X, 0.5f);
        Assert.True(lower.Visible);
        // One begin event for the whole swipe, not one for each move.
        Assert.Equal(1, scaled.Count(PlatformEvents.OnLastPageMoveBegin));
    }
}

/*
 * Follows finger swipes from press to rest and checks the exact notices, the focus change and the
 * page on which the content settles. Most tests send pointer input through the host and step
 * frames, so the scroll view moves the content and the pager reacts. Two tests call the pager's
 * drag handlers directly and place the content by hand, which removes frame timing from the
 * result. All of them start at index 5, with cards 6, 4 and 5 in slots 0, 1 and 2.
 */
using Engine;
using Engine.UI;

namespace Korvane.Tests.Pager;

public sealed class SnapScrollSwipeTests : IDisposable
{
    readonly PagerFixture fixture = new(beginIndex: 5);

    public void Dispose() => fixture.Dispose();

    /// <summary>Steps one frame and answers what the cards and the pager were told in it.</summary>
    List<string> Frame()
    {
        fixture.Log.Clear();
        fixture.Host.Step();
        return [.. fixture.Log];
    }

    [Fact]
    public void One_fast_swipe_up_moves_the_focus_at_half_a_page_snaps_on_and_recycles_the_card_behind()
    {
        Assert.Equal([6, 4, 5], fixture.Cards.Select(c => c.index));
        fixture.BeginDrag(100f);

        // BeginDrag leaves the pointer at 101, so distances count from there. At 0.2 of a page
        // card 5 has 0.8 left in view and card 6 shows 0.2.
        fixture.MoveTo(101f + 0.2f * PagerFixture.Page);
        Assert.Equal([
            "[4] Activity False",
            "[6] Activity True",
            "[5] Visibility -0.8 1",
            "[6] Visibility 0.2 1",
            "[5] Transition 6 0.2",
            "[6] Transition 5 -0.2",
            "[5] Transition card 6 0.2",
            "[6] Transition card 5 -0.2",
            "pager update",
            "[6] Update",
            "[4] Update",
            "[5] Update",
        ], Frame());

        // Two thirds of a page is past the half, so focus and "pager content" change during the
        // drag, before the transition notices of the same frame.
        fixture.MoveTo(101f + 2f / 3f * PagerFixture.Page);
        Assert.Equal([
            "[5] Visibility -0.33 -1",
            "[6] Visibility 0.67 -1",
            "[5] Focus False",
            "[6] Focus True",
            "pager content",
            "[5] Transition 6 0.67",
            "[6] Transition 5 -0.67",
            "[5] Transition card 6 0.67",
            "[6] Transition card 5 -0.67",
            "pager update",
            "[6] Update",
            "[4] Update",
            "[5] Update",
        ], Frame());
        Assert.Equal(6, fixture.Pager.CurrentCardIndex);

        fixture.Release(101f + 2f / 3f * PagerFixture.Page);
        var release = Frame();
        Assert.Equal(["pager end", "[6] End", "[4] End", "[5] End"], release[^4..]);
        // The snap already starts in the release frame: the transition goes from 0.67 to 0.72
        // although the pointer did not move.
        Assert.Contains("[6] Transition 5 -0.72", release);

        // Only the notices of the frame that ends the snap are kept. There card 4 is switched off,
        // hidden and unfocused before it hears its new index; it logs under the old number, so
        // "[4] Index 7" is the recycling itself.
        var last = new List<string>();
        while (fixture.Pager.IsContentMoving) last = Frame();
        Assert.Equal([
            "[4] Activity False",
            "[5] Activity False",
            "[6] Activity True",
            "[5] Visibility -0 -1",
            "[6] Visibility 1 -1",
            "[5] Transition 6 1",
            "[6] Transition 5 -1",
            "[5] Transition card 6 1",
            "[6] Transition card 5 -1",
            "[5] Focus False",
            "[6] Focus True",
            "[4] Activity False",
            "[4] Visibility 0 0",
            "[4] Focus False",
            "[4] Index 7",
        ], last);
        Assert.Equal(6f * PagerFixture.Page, fixture.ContentY);
        Assert.Equal([6, 7, 5], fixture.Cards.Select(c => c.index));
        Assert.Equal(0f, fixture.Cards[0].volume);
        // Card 5 has visibility 0, so its eased invisibility is 1 and the volume falls to the full
        // -80.
        Assert.Equal(-80f, fixture.Cards[2].volume);
    }

    /// <summary>
    /// Slow drags of 120 frames go by the half page alone. The row with 0.09 covers 173 pixels in 7
    /// frames, about 1480 a second and faster than the 0.11 flick, yet stays on 5. The row with 1.7
    /// ends at 6.7 pages and settles on 7.
    /// </summary>
    [Theory]
    [InlineData(0.49f, 120, 5)]
    [InlineData(0.51f, 120, 6)]
    [InlineData(-0.51f, 120, 4)]
    [InlineData(0.11f, 11, 6)]
    [InlineData(-0.11f, 11, 4)]
    [InlineData(0.09f, 6, 5)]
    [InlineData(1.7f, 6, 7)]
    public void A_release_settles_on_the_half_page_rule_unless_it_was_a_flick(float pages, int frames, int expected)
    {
        // The drag lasts the moving frames and the release frame: 0.11 of the screen in 12 frames (0.2 s) is
        // 1056 pixels a second, a flick; 0.09 is too short however fast.
        // Downward drags start high so the pointer stays on the screen.
        float from = pages < 0f ? 1500f : 100f;
        fixture.BeginDrag(from);
        for (int frame = 1; frame <= frames; frame++)
        {
            fixture.MoveTo(from + 1f + pages * PagerFixture.Page * frame / frames);
            fixture.Host.Step();
        }
        fixture.Release(from + 1f + pages * PagerFixture.Page);
        fixture.Host.Step();
        fixture.Settle();

        Assert.Equal(expected, fixture.Pager.CurrentCardIndex);
        Assert.Equal(expected * PagerFixture.Page, fixture.ContentY, 2);
        Assert.Single(fixture.Cards, c => c.isFocused);
        Assert.True(fixture.Cards.Single(c => c.index == expected).isFocused);
    }

    /// <summary>
    /// Exactly half a page already moves the focus, in both directions, while 0.4999 does not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 6)]
    [InlineData(-0.5f, 4)]
    [InlineData(0.4999f, 5)]
    [InlineData(-0.4999f, 5)]
    public void The_focus_moves_once_the_content_has_gone_half_a_page(float pages, int expected)
    {
        var data = new PointerEventData(EventSystem.current!) { position = new Vector2(540f, 300f) };
        fixture.Pager.OnBeginDrag(data);
        // The content must be placed before OnDrag, which judges by its position; the pointer
        // itself moves one pixel only.
        fixture.Pager.content!.anchoredPosition = new Vector2(0f, (5f + pages) * PagerFixture.Page);
        data.position = new Vector2(540f, 301f);
        fixture.Pager.OnDrag(data);

        Assert.Equal(expected, fixture.Pager.CurrentCardIndex);
        Assert.True(fixture.Cards.Single(c => c.index == expected).isFocused);
    }

    /// <summary>
    /// No frame passes between begin and end, so no time has elapsed. The 300 units exceed a tenth
    /// of the page but not half of it, and the content must return to 5 instead of flicking on.
    /// </summary>
    [Fact]
    public void A_drag_that_ends_in_the_instant_it_began_still_ends_its_interaction_and_settles()
    {
        var data = new PointerEventData(EventSystem.current!) { position = new Vector2(540f, 300f) };
        fixture.Pager.OnBeginDrag(data);
        fixture.Pager.content!.anchoredPosition = new Vector2(0f, 5f * PagerFixture.Page + 300f);
        data.position = new Vector2(540f, 600f);
        fixture.Pager.OnDrag(data);

        // Cleared here so that "pager end" can only come from OnEndDrag itself, before a frame
        // runs.
        fixture.Log.Clear();
        fixture.Pager.OnEndDrag(data);
        Assert.Contains("pager end", fixture.Log);
        fixture.Settle();

        Assert.False(fixture.Pager.IsContentMoving);
        Assert.Equal(5f * PagerFixture.Page, fixture.ContentY);
        Assert.Equal(5, fixture.Pager.CurrentCardIndex);
    }
}

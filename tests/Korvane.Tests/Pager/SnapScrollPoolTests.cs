/*
 * Checks which cards the pager pools, how a limit shortens the feed, and how mouse wheel steps
 * become page moves. The tests drive a PagerFixture through pointer, wheel or direct pager calls,
 * step frames, and then read the card indices, the content's height and the shared notice log. The
 * content rests at index times page height, so index 2 means 3840. The log also holds notices from
 * setup, so tests that look for absent or ordered notices clear it first.
 */
using Engine;
using Engine.UI;

namespace Korvane.Tests.Pager;

public sealed class SnapScrollPoolTests
{
    /// <summary>
    /// The limit is the last index, not a count: 1 leaves two cards, and -1 sets none. Cards are
    /// listed by slot, and in these rows an index sits in the slot of its remainder by the pool
    /// size, so 3, 4 and 2 fill slots 0, 1 and 2. That row also shows a pooled card numbered beyond
    /// the limit of 3.
    /// </summary>
    [Theory]
    [InlineData(0u, -1, new[] { 0, 1, 2 })]
    [InlineData(4u, -1, new[] { 3, 4, 5 })]
    [InlineData(3u, 3, new[] { 3, 4, 2 })]
    [InlineData(0u, 1, new[] { 0, 1 })]
    public void The_pool_fills_around_the_start_index_whatever_the_limit(uint start, int limit, int[] expected)
    {
        using var fixture = new PagerFixture(beginIndex: start, limit: limit);

        Assert.Equal(expected, fixture.Cards.Select(c => c.index));
        Assert.Equal((int)start, fixture.Pager.CurrentCardIndex);
        Assert.True(fixture.Cards.Single(c => c.index == start).isFocused);
        // The recording card starts at -80, so 0 proves that it was told it is fully visible.
        Assert.Equal(0f, fixture.Cards.Single(c => c.index == start).volume);
    }

    /// <summary>
    /// Both swipes cover 0.9 of a page, far past the half page that would otherwise change the
    /// card, and the content must still come back to 0.
    /// </summary>
    [Fact]
    public void A_one_post_feed_uses_one_card_and_every_swipe_returns_to_it()
    {
        using var fixture = new PagerFixture(limit: 0);
        Assert.Equal(1, fixture.Pager.CurrentPoolCount);
        Assert.Null(fixture.Pager.GetNextCard());
        Assert.Null(fixture.Pager.GetPreviousCard());

        foreach (float pages in new[] { 0.9f, -0.9f })
        {
            fixture.BeginDrag(900f);
            fixture.MoveTo(901f + pages * PagerFixture.Page);
            fixture.Host.Step();
            fixture.Release(901f + pages * PagerFixture.Page);
            fixture.Host.Step();
            fixture.Settle();

            Assert.Equal(0, fixture.Pager.CurrentCardIndex);
            Assert.Equal(0f, fixture.ContentY, 2);
        }
    }

    /// <summary>
    /// The pull covers 0.7 of a page, 1344 units, at about 11 units a frame, so it passes the half
    /// page without being a flick.
    /// </summary>
    [Fact]
    public void Pulling_the_last_card_on_slowly_activates_nothing_beyond_it_and_returns()
    {
        using var fixture = new PagerFixture(beginIndex: 2, limit: 2);
        fixture.BeginDrag(100f);
        fixture.Log.Clear();
        for (int frame = 1; frame <= 120; frame++)
        {
            fixture.MoveTo(101f + 0.7f * PagerFixture.Page * frame / 120);
            fixture.Host.Step();
        }
        fixture.Release(101f + 0.7f * PagerFixture.Page);
        fixture.Host.Step();
        fixture.Settle();

        Assert.Equal(2, fixture.Pager.CurrentCardIndex);
        Assert.Equal(2f * PagerFixture.Page, fixture.ContentY, 2);
        // A line is forbidden if it names index 3, or if it reports an activation by a card other
        // than 2; && binds tighter than ||.
        Assert.DoesNotContain(fixture.Log, line => line.Contains("Index 3") || line.EndsWith("Activity True") && !line.StartsWith("[2]"));
        Assert.DoesNotContain("pager content", fixture.Log);
    }

    [Fact]
    public void Set_limit_0_on_a_pool_of_three_leaves_one_card()
    {
        using var fixture = new PagerFixture();
        // Taken before the limit shrinks the pool, because Cards reads the live pool and would no
        // longer return the two removed cards.
        var cards = fixture.Cards;

        fixture.Pager.SetLimit(0);
        fixture.Host.Step();

        Assert.Equal(1, fixture.Pager.CurrentPoolCount);
        Assert.Equal(0, fixture.Pager.GetLimit());
        Assert.True(cards[1].IsDestroyed && cards[2].IsDestroyed);
        // A negative limit is stored as int.MaxValue, which is how GetLimit reports a feed without
        // an end.
        fixture.Pager.SetLimit(-5);
        Assert.Equal(int.MaxValue, fixture.Pager.GetLimit());
    }

    [Fact]
    public void Moving_on_from_the_last_index_snaps_in_place_with_the_card_paired_with_itself()
    {
        using var fixture = new PagerFixture(beginIndex: 1, limit: 1);
        fixture.Log.Clear();

        fixture.Pager.MoveContentToNext();
        fixture.Settle();

        Assert.Equal("pager begin", fixture.Log[0]);
        Assert.Contains("pager end", fixture.Log);
        Assert.Equal(1, fixture.Pager.CurrentCardIndex);
        // Percentages are logged with two decimals, so several late frames may print the same
        // line; the last match belongs to the finishing frame. Without a match the index is -1 and
        // the slice below throws, which fails the test.
        int finish = fixture.Log.LastIndexOf("[1] Transition 1 1");
        Assert.Equal(["[1] Transition 1 1", "[1] Transition 1 -1", "[1] Transition card 1 1", "[1] Transition card 1 -1", "[1] Focus True"],
            fixture.Log[finish..(finish + 5)]);
        Assert.DoesNotContain("[1] Focus False", fixture.Log);
    }

    /// <summary>
    /// While the pager is inactive, 30 frames must not bring the content to rest on a page. The
    /// final checks use CurrentCardIndex instead of 5, so they demand agreement between index,
    /// position and focus, not a certain target.
    /// </summary>
    [Fact]
    public void Deactivated_in_mid_snap_the_pager_finishes_on_the_current_index_when_back()
    {
        using var fixture = new PagerFixture(beginIndex: 3);
        fixture.Pager.MoveContentTo(5);
        fixture.Host.Step();
        Assert.True(fixture.Pager.IsContentMoving);

        fixture.Pager.gameObject.SetActive(false);
        fixture.Host.Step(30);
        Assert.NotEqual(fixture.Pager.CurrentCardIndex * PagerFixture.Page, fixture.ContentY);
        fixture.Pager.gameObject.SetActive(true);
        fixture.Settle();

        Assert.False(fixture.Pager.IsContentMoving);
        Assert.Equal(fixture.Pager.CurrentCardIndex * PagerFixture.Page, fixture.ContentY, 2);
        Assert.Equal(fixture.Pager.CurrentCardIndex, fixture.Cards.Single(c => c.isFocused).index);
    }

    /// <summary>
    /// Starting at 4, the pool holds 3, 4 and 5; index 2 is a valid feed index but has no card, so
    /// it gives null just as -1 does.
    /// </summary>
    [Fact]
    public void Get_card_answers_only_within_the_current_run_of_pooled_indices()
    {
        using var fixture = new PagerFixture(beginIndex: 4);

        Assert.Equal(5, ((RecordingCard)fixture.Pager.GetCard(5)!.snapScrollCard).index);
        Assert.Null(fixture.Pager.GetCard(2));
        Assert.Null(fixture.Pager.GetCard(-1));
        Assert.Equal(4, ((RecordingCard)fixture.Pager.GetCurrentCard().snapScrollCard).index);
    }
}

public sealed class SnapScrollWheelTests : IDisposable
{
    readonly PagerFixture fixture = new(beginIndex: 2);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The mouse is placed at the screen's centre first so that the scroll lands on the pager, and
    /// the step delivers it. A negative delta moves on to higher indices.
    /// </summary>
    void Wheel(float delta)
    {
        fixture.Host.Input.MoveMouse(new Vector2(540f, 960f));
        fixture.Host.Input.Scroll(new Vector2(0f, delta));
        fixture.Host.Step();
    }

    [Fact]
    public void The_first_wheel_step_only_begins_and_later_ones_move_thirty_units_per_unit()
    {
        Wheel(-1f);
        Assert.Equal(2f * PagerFixture.Page, fixture.ContentY);
        Assert.Contains("pager begin", fixture.Log);

        Wheel(-2f);
        Assert.Equal(2f * PagerFixture.Page + 60f, fixture.ContentY);
    }

    /// <summary>
    /// The first step only begins, so the next two move 60 units, far below half a page, and the
    /// content returns to index 2.
    /// </summary>
    [Fact]
    public void A_gesture_ends_after_a_small_final_delta_and_settles_back()
    {
        Wheel(-1f);
        Wheel(-1f);
        Wheel(-1f);
        Wheel(0.05f);
        fixture.Settle();

        Assert.Equal(2, fixture.Pager.CurrentCardIndex);
        Assert.Equal(2f * PagerFixture.Page, fixture.ContentY, 2);
        Assert.Contains("pager end", fixture.Log);
    }

    [Fact]
    public void A_wheel_flick_moves_one_page_and_the_weaker_inertia_after_it_is_ignored()
    {
        Wheel(-3f);
        // 7 × 30 = 210 units, over a tenth of the screen, in a few frames: a flick on the wheel's scale.
        Wheel(-7f);
        Assert.True(fixture.Pager.IsContentMoving);
        fixture.Settle();
        Assert.Equal(3, fixture.Pager.CurrentCardIndex);

        // Clearing the log makes a new "pager begin" visible; the deltas 3 and 2 are weaker than
        // the 7 that made the flick and must start nothing.
        fixture.Log.Clear();
        Wheel(-3f);
        Wheel(-2f);
        Assert.DoesNotContain("pager begin", fixture.Log);
        Assert.Equal(3f * PagerFixture.Page, fixture.ContentY, 2);
    }
}

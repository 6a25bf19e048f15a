/*
 * Exercises the page system's stacks, one for each panel: opening, covering, closing, clearing and
 * focusing. Tests call PageSystem or the page directly, step an exact number of 0.05 s frames, and
 * read the pages' flags, positions and hook counters. Several assertions depend on the frame on
 * which something happens, so changing the frame length or the 0.3 s transition would shift them.
 * The scene's recorded events show when a move begins and ends.
 */
using Engine;
using KorvaneHub.Data;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Navigation;

public sealed class PageStackTests : IDisposable
{
    readonly NavigationScene scene = new();
    /// <summary>
    /// Counts runs of the callback handed to PageArgs in the closing tests.
    /// </summary>
    int closed;

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Pages_open_by_type_under_their_panel_and_stack_per_panel()
    {
        var first = scene.Open(PageType.PROFILE);
        var second = scene.Open(PageType.SEARCH);
        var elsewhere = scene.Open(PageType.FOLLOW_LIST, panel: scene.Search);
        scene.Settle();

        // Indexes count from 0 within a panel, so the page in the search panel is 0 again and
        // hides nothing in the home panel.
        Assert.Equal([0, 1, 0], new[] { first.Index, second.Index, elsewhere.Index });
        Assert.Same(scene.Home, first.transform.parent);
        Assert.Same(scene.Home, second.transform.parent);
        Assert.Same(scene.Search, elsewhere.transform.parent);
        // A page is a clone of its template, whose name is the type's name, so the suffix added by
        // cloning is stripped.
        Assert.Equal(PageType.SEARCH.ToString(), second.name.Replace("(Clone)", ""));
        Assert.True(first.IsHidden);
        Assert.False(second.IsHidden);
        Assert.False(elsewhere.IsHidden);
    }

    [Fact]
    public void A_type_without_a_template_logs_and_opens_nothing()
    {
        int children = scene.Home.childCount;
        using var log = Log.Capture();

        var page = PageSystem.ShowPage(PageType.SETTINGS, null, scene.Home);

        Assert.Null(page);
        Assert.Equal(children, scene.Home.childCount);
        Assert.Contains(log.Entries, entry => entry.Level == LogLevel.Error && entry.Message == "Page prefab dictionary entry of type SETTINGS is not valid!");
    }

    [Fact]
    public void Without_a_panel_a_page_opens_on_the_focused_panel_or_else_under_the_page_system()
    {
        // This has to come before FocusPageStack: the page system's own transform is the fallback
        // only while no panel has focus.
        var unfocused = PageSystem.ShowPage(PageType.PROFILE, null, null)!;
        PageSystem.FocusPageStack(scene.Search);
        var focused = PageSystem.ShowPage(PageType.PROFILE, null, null)!;

        Assert.Same(scene.Pages.transform, unfocused.transform.parent);
        Assert.Same(scene.Search, focused.transform.parent);
    }

    /// <summary>
    /// The lower page slides only when the new page has animateBack and the lower one has
    /// animateAtBack; if either is off, it stays put and vanishes at the end.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Opening_over_a_page_hides_it_mirrored_or_at_once_once_the_new_page_is_in(bool newAnimatesBack, bool lowerAnimatesAtBack, bool mirrored)
    {
        var lower = scene.Open(args: new PageArgs { animateAtBack = lowerAnimatesAtBack });
        scene.Settle();

        scene.Open(PageType.SEARCH, new PageArgs { animateBack = newAnimatesBack });
        // Three frames are 0.15 s, half of the transition; the three further down complete it.
        scene.Step(3);

        if (mirrored)
        {
            // The new page comes in from the right, so the lower one leaves to the left.
            Assert.True(lower.X < -100f);
            // When mirrored, the lower page counts as hidden from the start of its slide, although
            // it can still be seen.
            Assert.True(lower.IsHidden);
        }
        else
        {
            Assert.Equal(0f, lower.X);
            Assert.True(lower.Visible);
        }
        scene.Step(3);
        Assert.False(lower.Visible);
        Assert.True(lower.IsHidden);
        Assert.False(lower.IsFocused);
    }

    [Fact]
    public void Closing_the_top_page_brings_the_one_beneath_back_and_frees_the_feed_when_it_is_gone()
    {
        var lower = scene.Open();
        scene.Settle();
        var upper = scene.Open(PageType.SEARCH, new PageArgs(() => closed++));
        scene.Settle();
        // Opening already raised this counter, so the test compares against a baseline rather than
        // a fixed number.
        int appearances = lower.shown;

        upper.DestroyPage(false);

        // The begin event and the change of focus happen inside DestroyPage, before any frame
        // runs.
        Assert.Equal(["OnLastPageMoveBegin"], scene.Heard);
        Assert.True(lower.IsFocused);
        // On the sixth frame the callback has run and the lower page is in place. The destroy and
        // the end event come one frame later, so the end event marks the page as really gone.
        scene.Step(6);
        Assert.Equal(1, closed);
        Assert.Equal(0f, lower.X, 0.01f);
        Assert.True(lower.Visible);
        scene.Step();
        Assert.True(upper.IsDestroyed);
        Assert.Equal(["OnLastPageMoveBegin", "OnLastPageMoveEnd"], scene.Heard);
        Assert.Equal(appearances + 1, lower.shown);
    }

    [Fact]
    public void Closing_the_last_page_of_a_panel_removes_its_stack()
    {
        var only = scene.Open(panel: scene.Search);
        scene.Settle();

        // No frame is stepped between the close and the listing, so passing true must remove the
        // stack within the call.
        only.DestroyPage(true);
        var panels = new List<Transform>();
        PageSystem.ForeachPageStack(stack => panels.Add(stack.Panel));

        Assert.DoesNotContain(scene.Search, panels);
    }

    [Fact]
    public void A_second_close_of_the_same_page_does_nothing()
    {
        scene.Open();
        var upper = scene.Open(PageType.SEARCH, new PageArgs(() => closed++));
        scene.Settle();

        upper.DestroyPage(false);
        upper.DestroyPage(false);
        // The back button is a third way in, and it too must see that the page is already closing.
        upper.BackButtonPressed();
        scene.Settle();

        Assert.Equal(1, closed);
        Assert.Equal(1, scene.Count(PlatformEvents.OnLastPageMoveBegin));
    }

    [Fact]
    public void Clearing_a_stack_of_four_destroys_the_middle_pages_over_two_frames_and_closes_the_top_with_its_transition()
    {
        int callbacks = 0;
        var bottom = scene.Open();
        var pages = Enumerable.Range(0, 3).Select(_ => scene.Open(PageType.SEARCH, new PageArgs(() => callbacks++))).ToArray();
        scene.Settle();

        Assert.True(PageSystem.ClearPageStack(scene.Home));
        Assert.True(pages[2].IsDirty);
        scene.Step();
        // One middle page is destroyed per frame; the test does not fix which goes first.
        Assert.Equal(1, pages[..2].Count(page => page.IsDestroyed));
        scene.Step();
        Assert.All(pages[..2], page => Assert.True(page.IsDestroyed));
        scene.Settle();

        Assert.True(pages[2].IsDestroyed);
        // All three upper pages carry the callback, but only the top one, closed with its
        // transition, runs it.
        Assert.Equal(1, callbacks);
        Assert.True(bottom.IsFocused);
        Assert.True(bottom.Visible);
        Assert.Equal(0f, bottom.X, 0.01f);
        // With just the bottom page left there is nothing to clear, which the return value
        // reports.
        Assert.False(PageSystem.ClearPageStack(scene.Home));
    }

    [Fact]
    public void Focusing_a_panel_switches_the_other_off_and_its_page_comes_back_when_focused_again()
    {
        var home = scene.Open();
        var search = scene.Open(panel: scene.Search);
        // Both pages open before any focus is set, so this call fixes the starting state the
        // switch is measured from.
        PageSystem.FocusPageStack(scene.Home);
        scene.Settle();

        PageSystem.FocusPageStack(scene.Search);
        scene.Step();

        Assert.False(scene.Home.gameObject.activeSelf);
        Assert.True(home.IsHidden);
        Assert.True(PageSystem.IsFocused(scene.Search));
        Assert.Same(scene.Search, PageSystem.GetFocusedPanel());

        PageSystem.FocusPageStack(scene.Home);
        scene.Step();

        Assert.False(home.IsHidden);
        Assert.True(home.Visible);
        Assert.False(scene.Search.gameObject.activeSelf);
        Assert.True(search.IsHidden);
    }

    [Fact]
    public void A_hidden_page_refreshes_once_it_has_next_appeared()
    {
        var lower = scene.Open();
        var upper = scene.Open(PageType.SEARCH);
        scene.Settle();

        lower.Refresh();
        upper.Refresh();
        // Refresh on a hidden page is only remembered, while the visible one refreshes at once.
        Assert.Equal(0, lower.refreshes);
        Assert.Equal(1, upper.refreshes);

        upper.DestroyPage(false);
        // Five frames are 0.25 s, so the page is still sliding in and the refresh waits. The sixth
        // completes the slide and releases it.
        scene.Step(5);
        Assert.Equal(0, lower.refreshes);
        scene.Step();
        Assert.Equal(1, lower.refreshes);
        scene.Settle();
        // The remembered request is used up, so further frames do not refresh again.
        Assert.Equal(1, lower.refreshes);
    }

    [Fact]
    public void Pages_placed_in_a_panel_join_its_stack_when_it_is_first_focused()
    {
        var placed = UiKit.Place(PageTemplates.Page<RecordingPage>(scene.Look, "Placed", PanelTweener.Direction.RightToLeft).Template, scene.Search)
            .GetComponent<RecordingPage>()!;
        // ShowPage never handled this page, so the test marks it as showing itself; otherwise the
        // later check that the push hid it would prove nothing.
        placed.IsHidden = false;
        scene.Step();

        // Focusing is what adopts the placed page as index 0. The page opened next then gets index
        // 1 and can be closed by back, which a bottom page cannot.
        PageSystem.FocusPageStack(scene.Search);
        var pushed = scene.Open(panel: scene.Search);
        scene.Settle();

        Assert.Equal(0, placed.Index);
        Assert.Equal(1, pushed.Index);
        Assert.True(placed.IsHidden);
        pushed.BackButtonPressed();
        scene.Settle();
        Assert.True(placed.Visible);
    }
}

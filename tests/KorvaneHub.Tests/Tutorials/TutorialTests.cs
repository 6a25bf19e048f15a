/*
 * Drives the four coach marks (random button, scroll hint, save button, drawer) through the event
 * bus and simulated time. Each test builds a mark with a helper that also steps one frame, raises
 * the events that should show or close it, waits, and then reads the mark's visibility and the
 * stored progress number. Waits are placed on both sides of a delay, so they pin down when a mark
 * appears as well as that it does. Progress and play count are static state, so a test that needs
 * an earlier run's values sets them before building the mark.
 */
using Engine;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Feed;
using KorvaneHub.UI;
using Touch = Korvane.Utilities.Touch;

namespace KorvaneHub.Tests.Tutorials;

/// <summary>The first-run coach marks as the scenes build them, each shown and closed by its own triggers.</summary>
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// One placement shared by the controls and the marks that point at them.
    /// </summary>
    static readonly Box ControlBox = new(0.4f, 0.01f, 0.6f, 0.06f);
    readonly UiScene ui = new();
    readonly RectTransform layer;
    /// <summary>
    /// Filled by the listener added in the constructor, so a test can check how often the save mark
    /// announced itself.
    /// </summary>
    readonly List<string> raised = [];

    public TutorialTests()
    {
        layer = ui.Make<RectTransform>("Coach Marks");
        Events.AddEvent(PlatformEvents.SaveTutorialShowed, _ => raised.Add("save tutorial showed"));
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Progress along the chain as a plain number: the tests expect 0 at first, 1 after the random
    /// button's mark or the scroll hint, 2 after the save mark and 3 after the drawer's mark.
    /// </summary>
    static int State
    {
        get => Tutorial.TutorialCompleted;
        set => Tutorial.TutorialCompleted = value;
    }

    void Wait(double seconds) => ui.Advance(seconds);

    /// <summary>
    /// Needs both an active object and a nearly full alpha, so a mark that is still fading in does
    /// not count. This is not the opposite of Gone: a half-faded mark is neither.
    /// </summary>
    static bool Showing(CanvasGroup group) => group.gameObject.activeInHierarchy && group.alpha > 0.99f;

    static bool Gone(CanvasGroup group) => !group.gameObject.activeInHierarchy;

    RectTransform Control(string name) => UiKit.Rect(ui.Canvas.transform, name, ControlBox);

    /// <summary>
    /// The frame stepped here lets the mark start up before the test raises an event or looks at
    /// it. The same holds for the other mark helpers.
    /// </summary>
    Tutorial RandomButtonMark()
    {
        var mark = TutorialTemplates.Random(new UiLook(), layer, Control("Random"), ControlBox);
        ui.Step();
        return mark;
    }

    /// <summary>
    /// The text names the test case and also selects the action: the test compares it with the
    /// first entry, and anything else presses the close button.
    /// </summary>
    public static TheoryData<string> RandomCloses => ["a random request", "its close button"];

    [Theory, MemberData(nameof(RandomCloses))]
    public void The_random_buttons_mark_shows_five_seconds_after_the_first_game_loaded_and_ends_for_good_on_a_random_request_or_its_close(string close)
    {
        var mark = RandomButtonMark();
        Events.InvokeEvent(PlatformEvents.OnInteractableLoadComplete, null);
        // 4.5 seconds fall short of the five-second delay; one more second covers the rest of it
        // and the fade-in.
        Wait(4.5);
        Assert.False(mark.IsShown);
        Wait(1);
        Assert.True(Showing(mark.canvasGroup!));

        // The payload says whether the request is for a random game. False is an ordinary request
        // and must leave the mark open.
        Events.InvokeEvent(PlatformEvents.OnDownloadBundleRequest, false);
        Wait(0.5);
        Assert.True(mark.IsShown);
        if (close == "a random request") Events.InvokeEvent(PlatformEvents.OnDownloadBundleRequest, true);
        else mark.closeBtn!.onClick.Invoke();
        Wait(0.5);

        Assert.False(mark.gameObject.activeSelf);
        Assert.Equal(1, State);
    }

    [Fact]
    public void A_random_request_before_the_mark_appeared_cancels_it_and_completes_nothing()
    {
        var mark = RandomButtonMark();
        Events.InvokeEvent(PlatformEvents.OnInteractableLoadComplete, null);
        Wait(2);

        Events.InvokeEvent(PlatformEvents.OnDownloadBundleRequest, true);
        // Seven seconds after the load in total, well past the five-second delay, so a show that
        // was still pending would be visible by now.
        Wait(5);

        Assert.False(mark.IsShown);
        Assert.Equal(0, State);
    }

    [Fact]
    public void Someone_who_has_played_a_random_game_never_sees_the_random_buttons_mark()
    {
        // Set before the mark is built, because the mark is expected to have switched itself off
        // by the end of its first frame.
        UserData.RandomPlayCount = 1;

        var mark = RandomButtonMark();

        Assert.False(mark.gameObject.activeSelf);
    }

    ScrollTutorial ScrollMark()
    {
        var mark = TutorialTemplates.Scroll(new UiLook(), layer);
        ui.Step();
        return mark;
    }

    /// <summary>
    /// Builds a finished touch whose length is a share of 1920 pixels in either axis: a share of
    /// 0.15 is 288 pixels, so a swipe to the right ends at x = 828. The start time of 10 only
    /// serves as a base for the duration.
    /// </summary>
    static Touch Swipe(float seconds, float screenShare, Vector2 direction)
    {
        var touch = new Touch(0) { beginTime = 10f, time = 10f + seconds, beginPosition = new Vector2(540f, 960f) };
        touch.position = touch.beginPosition + direction * (screenShare * 1920f);
        return touch;
    }

    /// <summary>
    /// The rows close in on the limits: 0.95 seconds passes but exactly 1.0 does not, and a share
    /// of 0.15 passes while 0.09 is too short even at half a second.
    /// </summary>
    public static TheoryData<float, float, float, float, bool> Swipes => new()
    {
        { 0.95f, 0.15f, 0f, 1f, true },
        { 0.95f, 0.15f, 0f, -1f, true },
        { 0.95f, 0.15f, 1f, 0f, true },
        { 1.0f, 0.15f, 0f, 1f, false },
        { 0.5f, 0.09f, 0f, 1f, false },
    };

    [Theory, MemberData(nameof(Swipes))]
    public void A_quick_long_swipe_in_any_direction_brings_up_the_scroll_hint(float seconds, float screenShare, float x, float y, bool shows)
    {
        var mark = ScrollMark();

        Events.InvokeEvent(EventName.TouchEnd, Swipe(seconds, screenShare, new Vector2(x, y)));
        Wait(0.5);

        Assert.Equal(shows, mark.IsShowing);
        Assert.Equal(shows, Showing(mark.cg!));
    }

    public static TheoryData<string> ScriptTriggers => [nameof(EventName.LevelEnd), nameof(EventName.LevelFail), ScrollTutorial.AdBreakEvent];

    [Theory, MemberData(nameof(ScriptTriggers))]
    public void A_scripts_level_end_level_fail_or_ad_break_brings_up_the_scroll_hint_and_the_next_drag_of_the_feed_ends_it(string trigger)
    {
        var mark = ScrollMark();

        Events.InvokeEvent(trigger, null);
        Wait(0.5);
        Assert.True(Showing(mark.cg!));
        Events.InvokeEvent(PlatformEvents.InfiniteScrollDragBegin, null);
        Wait(0.5);

        Assert.True(Gone(mark.cg!));
        Assert.Equal(1, State);
        // Once ended, nothing brings it back.
        Events.InvokeEvent(trigger, null);
        Wait(0.5);
        Assert.False(mark.IsShowing);
    }

    [Fact]
    public void A_scroll_hint_that_ends_after_the_save_buttons_mark_leaves_the_chain_where_it_was()
    {
        var mark = ScrollMark();
        // Set after the hint is built, as if the save mark had been completed while the hint was
        // still waiting. Ending the hint must not pull progress back from 2 to 1.
        State = (int)Tutorial.TutorialState.SaveTutorialCompleted;

        Events.InvokeEvent(EventName.LevelEnd, null);
        // Raised with no wait after the trigger, so the hint is ended before its fade-in has had a
        // frame to run.
        Events.InvokeEvent(PlatformEvents.InfiniteScrollDragBegin, null);
        Wait(0.5);

        Assert.False(mark.IsShowing);
        Assert.Equal(2, State);
    }

    SaveTutorial SaveMark()
    {
        var mark = TutorialTemplates.Save(new UiLook(), layer, ControlBox);
        ui.Step();
        return mark;
    }

    /// <summary>
    /// Raises the count before the notice, since the notice carries no number and a listener has to
    /// read the count from UserData.
    /// </summary>
    void Play()
    {
        UserData.RandomPlayCount += 1;
        Events.InvokeEvent(PlatformEvents.RandomPlayCountChanged, null);
    }

    [Fact]
    public void The_save_buttons_mark_shows_three_seconds_after_the_second_game_and_a_tap_on_the_save_button_ends_it()
    {
        var mark = SaveMark();

        Play();
        // Longer than the three-second delay, which shows that one game alone does not start the
        // countdown.
        Wait(4);
        Assert.True(Gone(mark.cg!));
        Play();
        Wait(2.5);
        Assert.True(Gone(mark.cg!));
        Wait(1);
        Assert.True(Showing(mark.cg!));
        // Its highlight leaves the faded mark, so the save button stands out at once.
        Assert.Same(layer.transform, mark.focus!.parent);

        Events.InvokeEvent(PlatformEvents.SaveToFavoritesBtnClicked, null);
        Wait(0.5);

        Assert.True(Gone(mark.cg!));
        // Closing puts the highlight back under the mark, undoing the move made when it was shown.
        Assert.Same(mark.cg!.transform, mark.focus.parent);
        Assert.Equal(2, State);
        Assert.Equal(["save tutorial showed"], raised);
    }

    (FavoritesTutorial Mark, Button DrawerButton) FavoritesMark()
    {
        // A working button, not a bare rectangle, because the test clicks it and checks its scale
        // afterwards.
        var drawerButton = UiKit.Button(ui.Canvas.transform, "Drawer Button", ControlBox, "", Color.white, Color.black, null, 20);
        var mark = TutorialTemplates.Favorites(new UiLook(), layer, drawerButton, ControlBox);
        ui.Step();
        return (mark, drawerButton);
    }

    public static TheoryData<string> FavoritesCloses => ["the drawer button", "its close button"];

    [Theory, MemberData(nameof(FavoritesCloses))]
    public void The_drawers_mark_shows_two_seconds_after_the_save_buttons_mark_and_opening_the_drawer_or_its_close_ends_it(string close)
    {
        var (mark, drawerButton) = FavoritesMark();

        Events.InvokeEvent(PlatformEvents.SaveTutorialShowed, null);
        Wait(1.5);
        Assert.False(mark.IsShown);
        Wait(1);
        Assert.True(Showing(mark.canvasGroup!));

        (close == "the drawer button" ? drawerButton : mark.closeBtn!).onClick.Invoke();
        // The closing fade is bracketed: still active after 0.2 seconds, gone after 0.4.
        Wait(0.2);
        Assert.True(mark.gameObject.activeSelf);
        Wait(0.2);

        Assert.False(mark.gameObject.activeSelf);
        Assert.Equal(3, State);
        // The mark must leave the button it points at in its normal size.
        Assert.Equal(Vector3.one, drawerButton.transform.localScale);
    }

    [Fact]
    public void After_the_save_buttons_mark_on_an_earlier_run_the_drawers_mark_shows_two_seconds_after_start()
    {
        // No event is raised in this test, so the mark can only learn from the stored progress
        // that its turn has come.
        State = (int)Tutorial.TutorialState.SaveTutorialCompleted;

        var (mark, _) = FavoritesMark();
        Wait(2.5);

        Assert.True(Showing(mark.canvasGroup!));
    }

    [Fact]
    public void With_the_chain_complete_no_mark_runs_again()
    {
        State = (int)Tutorial.TutorialState.FavoritesTutorialCompleted;
        var random = RandomButtonMark();
        var scroll = ScrollMark();
        var save = SaveMark();
        var (favorites, _) = FavoritesMark();

        Events.InvokeEvent(PlatformEvents.OnInteractableLoadComplete, null);
        Events.InvokeEvent(EventName.LevelEnd, null);
        Play();
        Play();
        Events.InvokeEvent(PlatformEvents.SaveTutorialShowed, null);
        // Outlasts the longest delay among the marks, the five seconds of the random button's.
        Wait(6);

        Assert.False(random.gameObject.activeSelf);
        Assert.False(scroll.IsShowing);
        Assert.True(Gone(save.cg!));
        Assert.False(favorites.gameObject.activeSelf);
    }
}

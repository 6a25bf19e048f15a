/*
 * Exercises what a user can do from a feed card: the entries of its options menu, its save button,
 * the reload and clear events, and full screen. A test opens a post with OpenLive, taps controls
 * once they have stopped moving, and then compares the card's interactable, the favourites or the
 * opened pages with what they were before. Events for changed favourites and requested bundle
 * updates are collected in heard. Most effects need hub steps to finish, so the helpers step the
 * hub after a tap and the tests wait again for the card to be live after a reload.
 */
using Engine;
using Engine.UI;
using Korvane;
using Korvane.API;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Cache;
using KorvaneHub.Tests.Navigation;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Feed;

/// <summary>The card's options menu and save button over the packed samples and the local backend.</summary>
public sealed class CardActionsTests : IClassFixture<SampleContent>, IDisposable
{
    readonly FeedScene feed;
    readonly List<string> heard = [];
    /// <summary>
    /// Kept in fields so that Dispose can remove the very delegates that the constructor added.
    /// </summary>
    readonly Action<object?> onFavourites, onUpdate;

    public CardActionsTests(SampleContent samples)
    {
        feed = new FeedScene(samples);
        // Puts a recording page in place of the report page, so the test can find it by type and
        // read the arguments it was opened with.
        feed.Pages.pagePrefabs[PageType.REPORT_PAGE] =
            PageTemplates.Page<RecordingPage>(new UiLook(), "Report", PanelTweener.Direction.RightToLeft).Template;
        onFavourites = _ => heard.Add(InteractableCard.FavoritesChangedEvent);
        onUpdate = post => heard.Add("update " + ((PostInfo)post!).id);
        Events.AddEvent(InteractableCard.FavoritesChangedEvent, onFavourites);
        Events.AddEvent(PlatformEvents.OnUpdateBundleRequest, onUpdate);
    }

    public void Dispose()
    {
        Events.RemoveEvent(InteractableCard.FavoritesChangedEvent, onFavourites);
        Events.RemoveEvent(PlatformEvents.OnUpdateBundleRequest, onUpdate);
        feed.Dispose();
    }

    /// <summary>
    /// Waits until the card is live, because the tests compare or reload its Interactable.
    /// </summary>
    InteractableCard OpenLive(string game)
    {
        var card = FeedScene.CardAt(feed.Open(game), 0);
        feed.StepUntilLive(card);
        return card;
    }

    // Pages and the menu slide in: a tap aims at where the control comes to rest.
    void TapSettled(Engine.Component control)
    {
        // NaN equals no real position, so at least two samples are taken before the control counts
        // as settled.
        var last = new Vector2(float.NaN, 0f);
        feed.Hub.StepUntil(() => (last, FeedScene.ScreenCentreOf(control)) is var (before, now) && (last = now) == before, $"{control.name} to settle");
        feed.Tap(last);
    }

    /// <summary>
    /// The 30 steps give the menu time to open. If it has not, this throws here and does not leave
    /// a later lookup to fail on null.
    /// </summary>
    Menu OpenOptions(InteractableCard card)
    {
        TapSettled(card.optionsButton!);
        feed.Hub.Step(30);
        return card.OptionsPage?.menu ?? throw new InvalidOperationException("the options menu did not open");
    }

    /// <summary>
    /// Matches an entry by the text of its child named "descripton", spelled as the lookup needs
    /// it. Children without a button or that text are passed over, and First throws when no entry
    /// fits.
    /// </summary>
    static Button Entry(Menu menu, string description) =>
        Enumerable.Range(0, menu.transform.childCount).Select(i => menu.transform.GetChild(i).gameObject.GetComponent<Button>())
            .First(button => button?.transform.Find("descripton")?.gameObject.GetComponent<Text>()?.text == description)!;

    void Choose(InteractableCard card, string description)
    {
        TapSettled(Entry(OpenOptions(card), description));
        feed.Hub.Step(30);
    }

    [Fact]
    public void The_options_menu_lists_its_entries_in_order_and_the_deep_link_post_cannot_be_saved()
    {
        var card = OpenLive("spinner");
        var entries = card.GetMenuComponents();

        // The first and last entries are empty spacers without a description, so "Save" is at
        // index 3, which the checks below rely on.
        Assert.Equal([null, "Restart", "Update", "Save", "Clear game data", "Report", null], entries.Select(entry => entry.Description));
        Assert.Equal([true, false, false, false, false, false, true], entries.Select(entry => entry.IsEmpty));
        Assert.Equal([0, 1, 1, 1, 2, 2, 3], entries.Select(entry => entry.LayoutGroup));
        Assert.True(entries[3].Interactable);
        // Save does not hide the menu when chosen, which the sign-in test depends on when it taps
        // the same menu again.
        Assert.False(entries[3].AutoHide);

        card.Initialize(new PostInfo(AppData.DeepLinkPostId, "samples/spinner"));
        Assert.False(card.GetMenuComponents()[3].Interactable);
    }

    /// <summary>
    /// The second value is the event text expected in heard; null means that the entry must ask for
    /// no bundle.
    /// </summary>
    public static TheoryData<string, string?> Reloading => new()
    {
        { "Restart", null },
        { "Update", "update" },
    };

    [Theory, MemberData(nameof(Reloading))]
    public void Restart_and_update_run_the_post_again_and_update_asks_for_a_fresh_bundle(string entry, string? announced)
    {
        var card = OpenLive("spinner");
        var first = card.Interactable!;

        Choose(card, entry);
        feed.StepUntilLive(card);

        // A different object together with the destroyed old one proves a real rerun, not just a
        // reset of the same interactable.
        Assert.NotSame(first, card.Interactable);
        Assert.True(first.IsDestroyed);
        Assert.Equal(announced is null ? [] : [$"{announced} {card.PostInfo!.id}"], heard.Where(said => said.StartsWith("update", StringComparison.Ordinal)));
        Assert.Null(card.OptionsPage);
    }

    [Fact]
    public void Clear_game_data_deletes_what_the_interactable_saved_and_runs_it_again()
    {
        var card = OpenLive("tap-rush");
        var first = card.Interactable!;
        string name = first.SavedDataName;
        // Stored under the interactable's own data name, since that is the data the menu entry
        // must delete.
        PlayerPrefsHelper.SaveData(name, "best", 7L, true, null!);
        feed.Hub.Step(2);

        Choose(card, "Clear game data");
        feed.StepUntilLive(card);

        Assert.NotSame(first, card.Interactable);
        // The default passed in is null, so null comes back only if the saved 7 is gone.
        Assert.Null(PlayerPrefsHelper.LoadData(name, "best", null, null!));
    }

    [Fact]
    public void Report_opens_the_report_page_for_the_card_post()
    {
        var card = OpenLive("spinner");

        Choose(card, "Report");

        var report = FindReportPage();
        Assert.Same(card.PostInfo, ((ReportPageArgs)report.pageArgs!).postInfo);
    }

    static RecordingPage FindReportPage()
    {
        RecordingPage? found = null;
        // Keeps the first recording page found; other pages give null in the cast and are skipped.
        PageSystem.ForeachPage(page => found ??= page as RecordingPage);
        return found ?? throw new InvalidOperationException("no report page opened");
    }

    [Fact]
    public void Signed_out_a_save_keeps_nothing_and_says_why_while_signed_in_it_saves_and_delete_unsaves()
    {
        var card = OpenLive("spinner");
        var post = card.PostInfo!;

        Choose(card, "Save");
        Assert.DoesNotContain(post, AppData.FavoritePostInfos);
        Assert.False(card.favoriteButton!.IsSavedToFavorite);
        // The refused save still raises the favourites event once, even though the list did not
        // change.
        Assert.Equal([InteractableCard.FavoritesChangedEvent], heard);
        AssertSignInNotice(feed);

        feed.Backend.SignIn(feed.Hub, "saver");
        // A save leaves the menu open, rebuilt.
        var menu = card.OptionsPage!.menu!;
        TapSettled(Entry(menu, "Save"));
        feed.Hub.Step(30);
        Assert.Contains(post, AppData.FavoritePostInfos);
        Assert.True(card.favoriteButton.IsSavedToFavorite);
        // The menu stays open and now offers to delete.
        Assert.Same(menu, card.OptionsPage?.menu);
        TapSettled(Entry(menu, "Delete"));
        feed.Hub.Step(30);

        Assert.DoesNotContain(AppData.FavoritePostInfos, favourite => favourite.id == post.id);
        Assert.False(card.favoriteButton.IsSavedToFavorite);
        // One event each for the refused save, the accepted save and the delete.
        Assert.Equal(3, heard.Count(said => said == InteractableCard.FavoritesChangedEvent));
    }

    internal static void AssertSignInNotice(FeedScene feed)
    {
        var bar = Assert.Single(feed.Pages.gameObject.GetComponentsInChildren<NotificationPopup>(includeInactive: true));
        var args = Assert.IsType<NotificationPopupArgs>(bar.popupArgs);
        Assert.Equal((SignInNotice.Message, false), (args.OptionalMessage, args.showIcon));
        Assert.InRange(args.Duration, 0.1f, SignInNotice.Seconds);
    }

    [Fact]
    public void The_save_button_fills_its_bar_counting_up_then_shows_the_tick()
    {
        var card = OpenLive("spinner");
        feed.Backend.SignIn(feed.Hub, "saver");
        var save = card.favoriteButton!;

        // No extra steps follow this tap, so the bar can be caught while it is still filling.
        TapSettled(save.saveButton!);

        Assert.True(save.progressBar!.gameObject.activeSelf);
        Assert.False(save.tickImage!.gameObject.activeSelf);
        feed.Hub.Step(4);
        Assert.InRange(save.progressBar.fillAmount, 0.01f, 0.99f);
        // The label rounds halves to the even number, so a fill of 0.125 reads as 12%.
        Assert.Equal($"{Math.Round(save.progressBar.fillAmount * 100f, MidpointRounding.ToEven)}%", save.progressBarText!.text);
        feed.Hub.Step(30);
        Assert.False(save.progressBar.gameObject.activeSelf);
        Assert.True(save.tickImage.gameObject.activeSelf);
        Assert.False(save.downloadImage!.gameObject.activeSelf);
        Assert.Contains(card.PostInfo!, AppData.FavoritePostInfos);
    }

    public static TheoryData<string> NotThisInteractable => ["another id", "the id as an int", "the id as text"];

    /// <summary>
    /// For an id of 5 the payloads are 6 as a uint, 5 as an int and "5" as text. Only a uint equal
    /// to the card's own id may trigger a reload, so the last two fail on type alone.
    /// </summary>
    static object Payload(string kind, uint id) => kind switch
    {
        "another id" => id + 1,
        "the id as an int" => (int)id,
        _ => id.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    [Theory, MemberData(nameof(NotThisInteractable))]
    public void A_reload_request_for_another_interactable_or_of_another_kind_changes_nothing(string kind)
    {
        var card = OpenLive("spinner");
        var running = card.Interactable!;

        Events.InvokeEvent(InteractableCard.ReloadPlayableEvent, Payload(kind, running.Id));
        feed.Hub.Step(10);
        Assert.Same(running, card.Interactable);

        // The same event with the right id and type does reload, which shows that the event was
        // being heard and the earlier payload was what stopped it.
        Events.InvokeEvent(InteractableCard.ReloadPlayableEvent, running.Id);
        feed.StepUntilLive(card);
        Assert.NotSame(running, card.Interactable);
    }

    [Fact]
    public void Clearing_game_data_on_a_card_without_an_interactable_does_nothing()
    {
        // This post never gets an interactable and ends in the error state, which the clear event
        // must leave as it is.
        var card = FeedScene.CardAt(feed.Open("missing"), 0);
        feed.Hub.StepUntil(() => card.IsShowingError, "the card's error");

        Events.InvokeEvent(PlatformEvents.ClearInteractablePrefs, -1);
        feed.Hub.Step(10);

        Assert.Null(card.Interactable);
        Assert.True(card.IsShowingError);
    }

    [Fact]
    public void Full_screen_takes_the_gestures_from_the_focused_stack_only_until_it_ends()
    {
        var card = OpenLive("spinner");
        // Full screen acts on the stack that has the focus, so the feed's stack is focused first
        // and then watched.
        PageSystem.FocusPageStack(feed.Panel);
        var focused = PageSystem.GetFocusedPageStack()!;

        card.IsFullScreen = true;
        Assert.False(focused.GesturesEnabled);
        card.IsFullScreen = false;
        Assert.True(focused.GesturesEnabled);
    }
}

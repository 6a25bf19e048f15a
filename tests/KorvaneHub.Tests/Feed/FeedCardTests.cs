/*
 * Runs whole cards in a FeedScene over the packed samples, from the bundle request to the teardown
 * of the running interactable. A typical test opens posts, steps the hub until a card is live or
 * shows its error, acts on it, and reads the card, the static AppData and UserData, or the
 * requests the test server recorded. Server faults, post flags and template changes must be in
 * place before the feed opens, because the first load already depends on them. Host.Advance lets a
 * stretch of time pass, which the delayed play report needs.
 */
using Engine;
using Korvane;
using Korvane.Utilities;
using KorvaneHub.Core;
using KorvaneHub.Data;
using KorvaneHub.Tests.Cache;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Feed;

/// <summary>Feed cards over the packed samples: loading, failing and retrying, running, focus, teardown, sound, Randoms and plays.</summary>
public sealed class FeedCardTests : IClassFixture<SampleContent>, IDisposable
{
    const string PlayCountEndpoint = "korvaneapp/set_play_count";
    /// <summary>
    /// Tapped to touch whichever card has the focus, so the same point serves before and after a
    /// swipe.
    /// </summary>
    static readonly Vector2 Middle = new(270f, 480f);
    readonly FeedScene feed;

    public FeedCardTests(SampleContent samples) => feed = new FeedScene(samples);

    public void Dispose() => feed.Dispose();

    InteractableCard OpenLive(params string[] games)
    {
        var card = FeedScene.CardAt(feed.Open(games), 0);
        feed.StepUntilLive(card);
        return card;
    }

    /// <summary>
    /// Counts the reports for all posts since the scene began, so tests compare it with absolute
    /// numbers.
    /// </summary>
    int PlaysReported() => feed.Backend.Server.Requests.To(PlayCountEndpoint).Count;

    [Fact]
    public void A_card_shows_its_download_progress_then_its_running_interactable_in_focus()
    {
        var card = FeedScene.CardAt(feed.Open("spinner", "tap-rush"), 0);

        // Read before StepUntilLive, while the request is still open and there is no picture yet.
        Assert.True(card.IsRequestPending);
        Assert.True(card.IsLoadingScreenShown);
        Assert.Null(card.ShownTexture);

        feed.StepUntilLive(card);
        var running = card.Interactable!;
        Assert.False(card.IsLoadingScreenShown);
        Assert.False(card.IsRequestPending);
        Assert.True(running.isFocused);
        Assert.Same(running, AppData.CurrentLoadedInteractable);
        Assert.Same(feed.Posts["spinner"], AppData.CurrentPostInfo);
        // Compared by reference: touches must be aimed at the very texture this card shows. The
        // picture itself takes no UI raycasts.
        Assert.Same(card.ShownTexture, (InteractableRaycaster._TargetRawImage as CardImage)?.texture);
        Assert.False(card.rawImage!.raycastTarget);
    }

    [Theory]
    [InlineData("loaded")]
    [InlineData("still loading")]
    public void A_deep_linked_post_whose_bundle_the_feed_already_has_runs_on_its_own_page(string feedBundle)
    {
        var feedCard = FeedScene.CardAt(feed.Open("spinner", "tap-rush"), 0);
        if (feedBundle == "loaded") feed.StepUntilLive(feedCard);
        // A separate PostInfo with the deep link id but the sample's own bundle path, so two cards
        // want the same bundle. In the "still loading" case the second page is opened without
        // waiting for the first card.
        var linked = new PostInfo(AppData.DeepLinkPostId, "samples/spinner/");

        var card = FeedScene.CardAt(feed.Open(new InteractablePageArgs { postInfoList = [linked], focusedPostInfo = linked }), 0);

        feed.StepUntilLive(card);
        Assert.False(card.IsLoadingScreenShown);
    }

    [Fact]
    public void The_version_badge_is_readable_and_clear_of_the_post_pages_back_button()
    {
        var page = feed.Open(new InteractablePageArgs { postInfoList = [feed.Posts["spinner"]], focusedPostInfo = feed.Posts["spinner"] });
        var canvas = feed.Panel.parent!;
        // Placed on the same canvas as the page, so that the corners of the badge and the back
        // button can be compared.
        var badge = PageTemplates.VersionBadge(new UiLook(), canvas);
        feed.Hub.Host.Advance(1);

        var label = badge.text!;
        var back = page.backButton!;
        // A hidden button would make the overlap check below meaningless.
        Assert.True(back.gameObject.activeInHierarchy);
        Assert.EndsWith(" (early access)", label.text);
        Assert.False(Overlap(label.rectTransform, back.GetComponent<Engine.UI.RectTransform>()!), $"the back button {Corners(back.GetComponent<Engine.UI.RectTransform>()!)} covers the version {Corners(label.rectTransform)}");
        // Font size is in canvas units, and the scale factor turns it into screen pixels: size 20
        // at a scale of 0.75 is 15 pixels, above the floor of 13.
        float pixels = label.fontSize * canvas.GetComponent<Engine.UI.Canvas>()!.scaleFactor;
        Assert.True(pixels >= 13f, $"the version is {pixels} pixels high");
        // A channel sum of 2.4 means an average of 0.8 for red, green and blue.
        Assert.True(label.color.a >= 0.6f && label.color.r + label.color.g + label.color.b >= 2.4f, $"the version's colour {label.color} does not stand out from the dark page");
    }

    /// <summary>
    /// Bottom-left and top-right corners in whole pixels, used in the failure message only.
    /// </summary>
    static string Corners(Engine.UI.RectTransform rectangle)
    {
        var corners = new Vector3[4];
        rectangle.GetWorldCorners(corners);
        return $"({corners[0].x:0}, {corners[0].y:0})-({corners[2].x:0}, {corners[2].y:0})";
    }

    /// <summary>
    /// Reads just the two opposite corners, so it holds for unrotated rectangles. The comparisons
    /// are strict: spans of 0 to 100 and 100 to 200 touch but don't overlap.
    /// </summary>
    static bool Overlap(Engine.UI.RectTransform a, Engine.UI.RectTransform b)
    {
        var (ca, cb) = (new Vector3[4], new Vector3[4]);
        a.GetWorldCorners(ca);
        b.GetWorldCorners(cb);
        return ca[0].x < cb[2].x && cb[0].x < ca[2].x && ca[0].y < cb[2].y && cb[0].y < ca[2].y;
    }

    [Fact]
    public void Quitting_while_a_card_is_still_copying_its_interactable_is_no_failed_copy()
    {
        bool copying = false;
        Events.AddEvent(PlatformEvents.OnInteractableLoadBegin, _ => copying = true);
        var card = FeedScene.CardAt(feed.Open("spinner"), 0);
        // Stops at the load-begin event; the null Interactable then confirms that the copy is
        // unfinished when the run ends.
        feed.Hub.StepUntil(() => copying, "the card to start copying its interactable");
        Assert.Null(card.Interactable);

        using var log = Log.Capture();
        feed.Hub.EndRun();

        // Matches the exact message, spelling included. If the logged text changes, this must
        // change with it, or the check passes whatever happens.
        Assert.DoesNotContain(log.At(LogLevel.Error), e => e.Message == "Interacable instantiate error!");
    }

    [Fact]
    public void A_card_says_so_when_its_interactable_had_a_script_stopped_and_forgets_it_with_the_interactable()
    {
        var card = OpenLive("spinner");
        var running = card.Interactable!;
        Assert.False(card.scriptNotice!.gameObject.activeSelf);

        using var log = Log.Capture();
        // Stops the first Lua script found directly, so no script has to run out of control for
        // the test.
        running.StopRunawayScript(running.gameObject.GetComponentsInChildren<LuaBehaviour>()[0]);

        Assert.Single(log.At(LogLevel.Error), e => e.Message.Contains("was stopped"));
        Assert.True(card.scriptNotice.gameObject.activeSelf);
        Assert.Equal(running.StoppedScriptNotice, card.scriptNotice.text);

        // A new request on a live card replaces its interactable, as NotSame confirms, and the
        // notice must go with the old one.
        card.SendDownloadRequest();
        feed.StepUntilLive(card);
        Assert.NotSame(running, card.Interactable);
        Assert.False(card.scriptNotice.gameObject.activeSelf);
    }

    [Fact]
    public void A_failed_download_shows_the_error_and_its_Retry_loads_the_post_once_the_host_serves_it()
    {
        // Set before the feed opens, so the card's first request already meets the 503.
        feed.Backend.Server.Faults.Fail("content", 503);
        var card = FeedScene.CardAt(feed.Open("tap-rush"), 0);

        feed.Hub.StepUntil(() => card.IsShowingError, "the card's error");
        Assert.False(card.IsRequestPending);
        Assert.Null(card.ShownTexture);

        feed.Backend.Server.Faults.ClearAll();
        feed.Hub.Step(20);
        // Pressed by a tap at its centre and not through onClick, so the button must also be
        // reachable by touch.
        feed.Tap(ScreenCentreOf(card.retryButton!.GetComponent<Engine.UI.RectTransform>()!));

        feed.StepUntilLive(card);
        Assert.False(card.IsShowingError);
    }

    [Fact]
    public void A_post_whose_bundle_is_nowhere_stays_on_its_error_after_the_one_silent_retry()
    {
        var card = FeedScene.CardAt(feed.Open("missing"), 0);

        feed.Hub.StepUntil(() => card.IsShowingError, "the card's error");
        // Gives a card that went on retrying time to leave its error, which the checks below would
        // notice.
        feed.Hub.Step(60);

        Assert.True(card.IsShowingError);
        Assert.Null(card.Interactable);
    }

    [Fact]
    public void Swiping_on_focuses_the_next_card_and_stops_the_one_left_behind()
    {
        var first = OpenLive("spinner", "gift-box");
        var page = first.gameObject.GetComponentInParent<ScrollableInteractablesPage>()!;

        feed.Next(page);
        var second = FeedScene.CardAt(page, 1);
        feed.StepUntilLive(second);

        Assert.True(second.Interactable!.isFocused);
        Assert.False(first.IsFocused);
        // The card left behind keeps its interactable, which is only unfocused and inactive, not
        // destroyed.
        Assert.False(first.Interactable!.isFocused);
        Assert.False(first.Interactable.isActive);
        Assert.Same(second.Interactable, AppData.CurrentLoadedInteractable);
        Assert.Same(feed.Posts["gift-box"], AppData.CurrentPostInfo);
    }

    [Fact]
    public void Closing_the_page_destroys_its_cards_interactables()
    {
        var card = OpenLive("spinner");
        // Held here so the interactable can still be asked about its state once the page and its
        // card are gone.
        var running = card.Interactable!;

        card.gameObject.GetComponentInParent<ScrollableInteractablesPage>()!.DestroyPage(instant: true);
        feed.Hub.Step(2);

        Assert.True(running.IsDestroyed);
    }

    /// <summary>
    /// The sign of the visible share doesn't matter. The levels fit -80 × (1 - √share): for 0.5
    /// that is -80 × (1 - 0.7071) = -23.43 dB, for 1 it is 0 and for 0 it is -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, -23.43f)]
    [InlineData(-0.5f, -23.43f)]
    [InlineData(0f, -80f)]
    public void The_sound_follows_how_much_of_the_card_is_on_screen(float visible, float decibels)
    {
        var card = OpenLive("spinner");

        card.OnVisibilityChange(visible, 1);

        Assert.True(card.Interactable!.audioMixer!.GetFloat(AudioHelper.MasterVolume, out float level));
        Assert.Equal(decibels, level, 1);
    }

    /// <summary>
    /// Each name picks a setup in the test's switch; "first view" has no case there and runs with
    /// the defaults.
    /// </summary>
    public static TheoryData<string, bool> FirstViews => new()
    {
        { "first view", true },
        { "favourite", false },
        { "seen before", false },
        { "standalone card", false },
        { "no Randoms left", false },
    };

    [Theory]
    [MemberData(nameof(FirstViews))]
    public void Only_the_first_view_of_a_post_that_is_no_favourite_spends_a_Random(string situation, bool spends)
    {
        var post = feed.Posts["spinner"];
        switch (situation)
        {
            case "favourite": AppData.FavoritePostInfos.Add(post); break;
            case "seen before": post.hasLoadedBefore = true; break;
            case "standalone card": feed.CardTemplate.GetComponent<InteractableCard>()!.isStandalone = true; break;
            case "no Randoms left": UserData.SpendRandoms(UserData.Randoms); break;
        }
        // Taken after the setup, since "no Randoms left" has just changed the balance, and before
        // the card opens, so only the view itself shows up as a difference.
        int randoms = UserData.Randoms, plays = UserData.RandomPlayCount, announced = 0;
        Events.AddEvent(PlatformEvents.RandomPlayCountChanged, _ => announced++);

        OpenLive("spinner");

        Assert.Equal(spends ? randoms - 1 : randoms, UserData.Randoms);
        Assert.Equal(spends ? plays + 1 : plays, UserData.RandomPlayCount);
        Assert.Equal(spends ? 1 : 0, announced);
        // Loading marks the post as seen even when no Random was spent, as with an empty balance
        // or a standalone card; a favourite stays unmarked.
        Assert.Equal(situation != "favourite", post.hasLoadedBefore);
        // A standalone card doesn't become the current post.
        Assert.Equal(situation != "standalone card", AppData.CurrentPostInfo == post);
    }

    [Fact]
    public void The_first_touch_on_the_focused_card_reports_one_play_two_seconds_later()
    {
        OpenLive("spinner");

        feed.Tap(Middle);
        // 1.5 s is short of the two-second delay; the further 0.6 s makes 2.1 s and passes it.
        // StepUntil then waits for the request to arrive at the server.
        feed.Hub.Host.Advance(1.5);
        Assert.Equal(0, PlaysReported());

        feed.Hub.Host.Advance(0.6);
        feed.Hub.StepUntil(() => PlaysReported() == 1, "the play to be reported");
        // A second tap, with more than the delay after it, must leave the count at one.
        feed.Tap(Middle);
        feed.Hub.Host.Advance(3);
        feed.Hub.Step(30);

        Assert.Equal(1, PlaysReported());
        // Spaces are removed so the match doesn't depend on how the JSON is laid out.
        Assert.Contains($"\"content_id\":{feed.Posts["spinner"].id}", feed.Backend.Server.Requests.To(PlayCountEndpoint)[0].BodyText.Replace(" ", ""));
    }

    [Fact]
    public void A_touch_on_a_card_that_loses_the_focus_within_two_seconds_counts_no_play_but_the_next_card_counts_its_own()
    {
        var first = OpenLive("spinner", "gift-box");
        var page = first.gameObject.GetComponentInParent<ScrollableInteractablesPage>()!;

        feed.Tap(Middle);
        feed.Next(page);
        var second = FeedScene.CardAt(page, 1);
        feed.StepUntilLive(second);
        // Longer than the delay, so a play still pending for the first card would have been sent
        // by now.
        feed.Hub.Host.Advance(2.5);
        feed.Hub.Step(30);
        Assert.Equal(0, PlaysReported());

        feed.Tap(Middle);
        feed.Hub.Host.Advance(2.5);
        feed.Hub.StepUntil(() => PlaysReported() == 1, "the second card's play");
        // The first recorded request belongs to the second post, which also shows that the first
        // card's touch was never sent late.
        Assert.Contains($"\"content_id\":{feed.Posts["gift-box"].id}", feed.Backend.Server.Requests.To(PlayCountEndpoint)[0].BodyText.Replace(" ", ""));
    }

    /// <summary>The centre of a rectangle in host coordinates (screen pixels from the top-left).</summary>
    static Vector2 ScreenCentreOf(Engine.UI.RectTransform rectangle)
    {
        // Averages two opposite corners and flips y: corners (100, 200) and (300, 260) on a screen
        // 960 high give (200, 730).
        var corners = new Vector3[4];
        rectangle.GetWorldCorners(corners);
        return new Vector2((corners[0].x + corners[2].x) / 2f, Screen.height - (corners[0].y + corners[2].y) / 2f);
    }
}

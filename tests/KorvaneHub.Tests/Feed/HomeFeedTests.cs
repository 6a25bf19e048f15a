/*
 * Tests the home page's two feeds, its tab strip and its connection bar without a real catalogue
 * download. The page is built on first use, so a test can first store the last played post or
 * leave the catalogue out. Catalogues arrive by filling the shared app data and raising the
 * downloaded event, and connection changes come from a switchable network followed by a status
 * check. The page's answers are read from the for-you and following feeds, from its current popup
 * and from the reload requests the constructor records.
 */
using Engine;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Cache;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Feed;

/// <summary>The home page built from its template on a panel, fed catalogues and connection changes by hand.</summary>
public sealed class HomeFeedTests : IClassFixture<SampleContent>, IDisposable
{
    readonly FeedScene feed;
    readonly SwitchableNetwork network = new();
    readonly List<bool> reloads = [];
    HomeFeed? home;

    public HomeFeedTests(SampleContent samples)
    {
        feed = new FeedScene(samples);
        ConnectionCheck.Reachability = network;
        // Keeps one entry per request, true only when the payload is the boolean true, so a test
        // sees both how often a reload was asked for and with what flag.
        Events.AddEvent(PlatformEvents.PostInfosDownloadRequest, payload => reloads.Add(payload is true));
    }

    public void Dispose() => feed.Dispose();

    /// <summary>The home page, placed on the panel at its first use, as the app starts it.</summary>
    HomeFeed Home
    {
        get
        {
            if (home is not null) return home;
            home = HomeTemplates.Home(new UiLook(), feed.Panel, feed.CardTemplate);
            feed.Hub.Step(2);
            return home;
        }
    }

    void CatalogueArrives()
    {
        // The page must exist before the event is raised, or nobody would be there to build the
        // feed from it. The shared posts are filled before the event too, as the event itself
        // carries only a flag.
        _ = Home;
        AppData.PostInfos.Clear();
        foreach (var post in feed.Posts.Values) AppData.PostInfos[post.id] = post;
        Events.InvokeEvent(PlatformEvents.PostInfosDownloaded, false);
        feed.Hub.Step();
    }

    ScrollableInteractablesPage ForYou => Home.foryouFeedPage!;

    /// <summary>
    /// Stores both the id and the post's record, as a previous run would have left them. The bundle
    /// file is written only on request, because its presence decides whether a focused post moves
    /// to the front.
    /// </summary>
    void LastPlayed(PostInfo post, bool onDevice)
    {
        AppData.LastLoadedPostId = post.id;
        PostInfo.Save(post);
        if (!onDevice) return;
        Directory.CreateDirectory(Path.GetDirectoryName(post.LocalPath!)!);
        File.WriteAllBytes(post.LocalPath!, new byte[4096]);
    }

    /// <summary>
    /// The order is shuffled, so only the first post is certain. It is compared by id because the
    /// page may hold the saved record instead of the catalogue's instance.
    /// </summary>
    [Fact]
    public void The_catalogue_becomes_an_endless_shuffled_feed_that_starts_at_the_post_played_last()
    {
        var last = feed.Posts["tap-rush"];
        LastPlayed(last, onDevice: true);

        CatalogueArrives();

        // The record it remembered from the last run stands for the post.
        Assert.Equal(last.id, ForYou.GetPostInfo(0)!.id);
        Assert.Equal(0, ForYou.CurrentIndex);
        Assert.Equal(int.MaxValue, ForYou.snapScroll!.GetLimit());
        Assert.True(Home.IsPostInfosValid);
        Assert.False(ForYou.IsHidden);
    }

    [Fact]
    public void Pulling_the_for_you_feed_reloads_the_catalogue_and_the_rebuilt_feed_starts_from_the_top()
    {
        CatalogueArrives();

        // Ends the spinner directly in place of a pull. One reload request, flagged true, is
        // expected within half a second.
        ForYou.refreshSpinner!.LoadFinished();
        feed.Hub.Host.Advance(0.5);
        Assert.Equal([true], reloads);

        // A last played post would normally become the feed's focus. It is set here to show that a
        // catalogue arriving after a pull ignores it and leaves the focus empty.
        AppData.LastLoadedPostId = feed.Posts["tap-rush"].id;
        CatalogueArrives();
        Assert.Equal(0, ForYou.CurrentIndex);
        Assert.Null(ForYou.Arguments!.focusedPostInfo);
    }

    /// <summary>
    /// The alpha is 1 - 2 * pull, held at zero: a pull of 0.25 gives 0.5, and 0.9 would give -0.8
    /// but stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.9f, 0f)]
    public void The_tab_strip_fades_with_the_pull_and_is_gone_at_half_of_it(float pull, float alpha)
    {
        Home.RefreshProgressChange(pull);

        Assert.Equal(alpha, Home.bar!.alpha, 3);
    }

    [Fact]
    public void The_tab_strip_hides_in_full_screen_and_comes_back_after_it_every_time()
    {
        // Inactive children are included so that the strip is found whatever its state. Being
        // shown needs both an active object and a nearly full alpha, since a fade may end in
        // either way.
        var strip = ((FadingPanelTweener)Home.gameObject.GetComponentInChildren<FeedSelector>(includeInactive: true)!.panelTweener!).cg!;
        bool Shown() => strip.gameObject.activeInHierarchy && strip.alpha > 0.99f;

        // The second round catches a strip that hides or returns only once. A second of simulated
        // time lets each fade finish.
        for (int toggle = 1; toggle <= 2; toggle++)
        {
            AppData.IsFullScreen = true;
            feed.Hub.Host.Advance(1);
            Assert.False(Shown(), $"full screen {toggle}");
            AppData.IsFullScreen = false;
            feed.Hub.Host.Advance(1);
            Assert.True(Shown(), $"after full screen {toggle}");
        }
    }

    [Theory]
    [InlineData(false, true, HomeFeed.ConnectionLostMessage, 5f)]
    [InlineData(true, true, HomeFeed.ConnectionAvailableMessage, 5f)]
    [InlineData(true, false, HomeFeed.TapToLoadMessage, -1f)]
    public void Connection_changes_show_a_bar_that_asks_for_a_tap_only_while_the_catalogue_is_missing(bool connected, bool withCatalogue, string message, float seconds)
    {
        if (withCatalogue) CatalogueArrives();
        else ForYou.Show(true, true);
        // The network is first put in the opposite state and checked, so that the second check
        // sees a change; checking an unchanged state would not test the notice.
        network.Up = !connected;
        ConnectionCheck.CheckConnectionStatus();

        network.Up = connected;
        ConnectionCheck.CheckConnectionStatus();

        var args = Assert.IsType<NotificationPopupArgs>(Home.CurrentPopup!.popupArgs);
        Assert.Equal(message, args.OptionalMessage);
        // A duration of zero or less stands for a bar without a time limit, so such values are
        // folded into -1 before comparing.
        Assert.Equal(seconds, args.Duration <= 0f ? -1f : args.Duration);
        Assert.Equal(message == HomeFeed.TapToLoadMessage, args.showIcon);
    }

    /// <summary>
    /// The home page has no catalogue here, so the bar depends on the last connection check alone:
    /// a tap can load the catalogue when connected, and only the loss is reported when not.
    /// </summary>
    [Theory]
    [InlineData(true, HomeFeed.TapToLoadMessage)]
    [InlineData(false, HomeFeed.ConnectionLostMessage)]
    public void Played_offline_from_the_favourites_the_home_page_shows_the_connections_state(bool connected, string message)
    {
        _ = Home;
        network.Up = connected;
        ConnectionCheck.CheckConnectionStatus();

        Home.OnFirstInteractableLoad(null);

        var args = Assert.IsType<NotificationPopupArgs>(Home.CurrentPopup?.popupArgs);
        Assert.Equal(message, args.OptionalMessage);
    }

    /// <summary>
    /// No user signs in, so the tab has no followed posts to show; the warning appears and the two
    /// feeds swap visibility.
    /// </summary>
    [Fact]
    public void Signed_out_the_following_tab_shows_its_warning()
    {
        CatalogueArrives();

        Home.FollowingButtonPressed();
        feed.Hub.Step(3);

        Assert.True(Home.noFollowingWarning!.activeSelf);
        Assert.False(Home.followingFeedPage!.IsHidden);
        Assert.True(ForYou.IsHidden);
    }

    [Fact]
    public void The_following_tabs_warning_leaves_with_its_tab()
    {
        CatalogueArrives();
        Home.FollowingButtonPressed();
        feed.Hub.Host.Advance(1);
        Assert.True(Home.noFollowingWarning!.activeInHierarchy);

        Home.ForyouButtonPressed();
        feed.Hub.Host.Advance(1);

        var warning = Home.noFollowingWarning.GetComponent<Engine.UI.RectTransform>()!;
        var view = feed.Panel.GetComponent<Engine.UI.RectTransform>()!;
        // Two outcomes are accepted: the warning is inactive, or it is still active but has moved
        // off the panel with its tab.
        Assert.False(Home.noFollowingWarning.activeInHierarchy && Overlaps(warning, view), "the warning is still drawn over the for-you feed");
    }

    static bool Overlaps(Engine.UI.RectTransform a, Engine.UI.RectTransform b)
    {
        var (ca, cb) = (new Vector3[4], new Vector3[4]);
        a.GetWorldCorners(ca);
        b.GetWorldCorners(cb);
        // Corner 0 is the lower left and corner 2 the upper right. The comparisons are strict, so
        // rectangles that only share an edge, as two pages side by side do, do not overlap.
        return ca[0].x < cb[2].x && cb[0].x < ca[2].x && ca[0].y < cb[2].y && cb[0].y < ca[2].y;
    }

    [Fact]
    public void Without_a_catalogue_the_post_played_last_opens_among_the_favourites()
    {
        var last = feed.Posts["gift-box"];
        LastPlayed(last, onDevice: false);
        _ = Home;
        AppData.FavoritePostInfos.Add(feed.Posts["spinner"]);
        AppData.FavoritePostInfos.Add(last);

        Events.InvokeEvent(PlatformEvents.OnFirstInteractableLoad, last);
        feed.Hub.Step();

        // Two favourites make a finite feed whose last index is 1. The post is looked up at the
        // current index, wherever the page has placed it, and must be the very instance from the
        // favourites.
        Assert.Equal(1, ForYou.snapScroll!.GetLimit());
        Assert.Same(last, ForYou.GetPostInfo(ForYou.CurrentIndex));
    }
}

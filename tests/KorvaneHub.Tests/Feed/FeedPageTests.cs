/*
 * Opens interactable pages through the feed scene and checks which post stands at which index,
 * where the feed starts and how far it may scroll. Each test builds its own scene from the shared
 * sample content, passes the page its list and options as arguments, and reads the result through
 * the page's post lookup, its scroll limit or the pooled card at an index. The later tests drive a
 * page that is already open, by initialising it again, moving its content or raising the page-move
 * events.
 */
using Engine;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Cache;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Feed;

/// <summary>The feed page: how it orders its posts, where it starts and ends, reloading, pull to refresh and freezing.</summary>
public sealed class FeedPageTests : IClassFixture<SampleContent>, IDisposable
{
    readonly FeedScene feed;

    public FeedPageTests(SampleContent samples) => feed = new FeedScene(samples);

    public void Dispose() => feed.Dispose();

    /// <summary>
    /// Returns the scene's own post instances in the order named, which the tests that compare by
    /// reference rely on.
    /// </summary>
    List<PostInfo> PostsOf(params string[] games) => [.. games.Select(game => feed.Posts[game])];

    /// <summary>
    /// Turns each index into the game part of its path, so "samples/spinner" reads as "spinner"; an
    /// index with no post reads as "none".
    /// </summary>
    static string[] GamesOf(ScrollableInteractablesPage page, int count) =>
        [.. Enumerable.Range(0, count).Select(index => page.GetPostInfo(index)?.path.Split('/')[1] ?? "none")];

    /// <summary>Makes the post's bundle look as if it were on the device already.</summary>
    void OnDevice(string game)
    {
        string path = feed.Posts[game].LocalPath!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The content is only zeros, so the tests that use this check order and start position,
        // not loading. It has to run before the page opens, as the order is settled then.
        File.WriteAllBytes(path, new byte[4096]);
    }

    /// <summary>
    /// Four indices are read from three posts to see past the end: a finite feed has nothing at
    /// index 3, an endless one is back at its first post. The finite limit is the last index, 2,
    /// not the count.
    /// </summary>
    [Theory]
    [InlineData(false, false, "spinner gift-box tap-rush none")]
    [InlineData(true, false, "tap-rush gift-box spinner none")]
    [InlineData(false, true, "spinner gift-box tap-rush spinner")]
    public void The_list_keeps_or_reverses_its_order_and_an_endless_one_goes_round_again(bool reverse, bool infinite, string expected)
    {
        var page = feed.Open(new InteractablePageArgs { postInfoList = PostsOf("spinner", "gift-box", "tap-rush"), isReverse = reverse, isInfinite = infinite });

        Assert.Equal(expected, string.Join(' ', GamesOf(page, 4)));
        Assert.Equal(infinite ? int.MaxValue : 2, page.snapScroll!.GetLimit());
    }

    /// <summary>
    /// The list holds the same instance twice and also a copy of it, so comparing references alone
    /// would leave the copy in. The first instance is the one kept.
    /// </summary>
    [Fact]
    public void A_post_given_twice_is_in_the_feed_once()
    {
        var spinner = feed.Posts["spinner"];
        var sameId = spinner.Copy();
        var page = feed.Open(new InteractablePageArgs { postInfoList = [spinner, feed.Posts["tap-rush"], spinner, sameId] });

        Assert.Equal(["spinner", "tap-rush", "none"], GamesOf(page, 3));
        Assert.Same(spinner, page.GetPostInfo(0));
    }

    /// <summary>
    /// With the bundle present, tap-rush moves from index 2 to index 0; without it, the list keeps
    /// its order and the page opens at index 2, even though startFromTop is set.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void The_focused_post_comes_first_only_when_its_bundle_is_on_the_device_and_the_feed_starts_at_it_either_way(bool onDevice, int startIndex)
    {
        if (onDevice) OnDevice("tap-rush");
        var tapRush = feed.Posts["tap-rush"];

        var page = feed.Open(new InteractablePageArgs
        {
            postInfoList = PostsOf("spinner", "gift-box", "tap-rush"),
            focusedPostInfo = tapRush,
            startFromTop = true,
        });

        Assert.Same(tapRush, page.GetPostInfo(startIndex));
        Assert.Equal(startIndex, page.CurrentIndex);
        Assert.Equal(onDevice, tapRush.hasLoadedBefore);
    }

    /// <summary>
    /// The order after the first post is random, so only the first game and the absence of repeats
    /// are checked. Index 50 lies far beyond three posts and must still give one.
    /// </summary>
    [Fact]
    public void A_shuffled_endless_feed_starts_at_the_focused_post_and_repeats_no_post_in_its_first_round()
    {
        OnDevice("gift-box");
        var page = feed.Open(new InteractablePageArgs
        {
            postInfoList = PostsOf("spinner", "gift-box", "tap-rush"),
            focusedPostInfo = feed.Posts["gift-box"],
            startFromTop = true,
            isRandom = true,
            isInfinite = true,
        });

        var firstRound = GamesOf(page, 3);
        Assert.Equal("gift-box", firstRound[0]);
        Assert.Equal(3, firstRound.Distinct().Count());
        Assert.NotNull(page.GetPostInfo(50));
    }

    /// <summary>
    /// The last-index rule would give -1 for an empty list, so the limit is held at 0, and the card
    /// there carries no post.
    /// </summary>
    [Fact]
    public void An_empty_finite_feed_ends_at_its_first_index_instead_of_reading_as_endless()
    {
        var page = feed.Open(new InteractablePageArgs { postInfoList = [] });

        Assert.Equal(0, page.snapScroll!.GetLimit());
        Assert.Null(page.GetPostInfo(0));
        Assert.Null(FeedScene.CardAt(page, 0).PostInfo);
    }

    [Fact]
    public void Initialising_a_shown_page_again_reloads_every_card_from_the_new_list()
    {
        var page = feed.Open("spinner", "gift-box");
        feed.StepUntilLive(FeedScene.CardAt(page, 0));

        // The first card is already running spinner at this point, so the new list must replace a
        // live interactable. Checking the name after the card is live again rules out the old one
        // still being shown.
        page.Initialize(new InteractablePageArgs { postInfoList = PostsOf("tap-rush", "spinner") }, show: false);
        feed.Hub.Step();

        var card = FeedScene.CardAt(page, 0);
        Assert.Same(feed.Posts["tap-rush"], card.PostInfo);
        feed.StepUntilLive(card);
        Assert.Equal("TapRush", card.Interactable!.interactableName);
    }

    [Fact]
    public void Pulling_the_first_card_down_past_the_threshold_refreshes_the_page_once_the_spinner_lets_go()
    {
        var page = feed.Open("spinner");
        int refreshes = 0;
        page.OnRefresh += () => refreshes++;
        // The feed scrolls once the page has slid in.
        feed.Hub.Host.Advance(0.5);

        // Moves the content 260 units down by hand in place of a finger. The refresh is not raised
        // on that frame but after the spinner's loading time, with half a second to spare, and by
        // then the content is back at the top.
        page.snapScroll!.content!.anchoredPosition = new Vector2(0f, -260f);
        feed.Hub.Step();
        Assert.Equal(0, refreshes);

        feed.Hub.Host.Advance(page.refreshSpinner!.loadingSeconds + 0.5);

        Assert.Equal(1, refreshes);
        Assert.Equal(0f, page.snapScroll.content.anchoredPosition.y, 1);
    }

    /// <summary>
    /// The scroll rectangle is disabled between the two events, so a drag cannot move the feed
    /// while a page slides over it.
    /// </summary>
    [Fact]
    public void A_page_moving_over_the_feed_freezes_its_scrolling_until_the_move_ends()
    {
        var page = feed.Open("spinner", "gift-box");
        var scroll = page.snapScroll!.scrollRect!;

        Events.InvokeEvent(PlatformEvents.OnLastPageMoveBegin, null);
        Assert.False(scroll.enabled);

        Events.InvokeEvent(PlatformEvents.OnLastPageMoveEnd, null);
        Assert.True(scroll.enabled);
    }
}

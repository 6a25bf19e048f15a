/*
 * Exercises the small controls laid over a feed card, each looked up by type in the card's
 * contentProps. A test normally opens a post through FeedScene, waits until its card is live, taps
 * a control and then reads its text, the recorded server requests, the clipboard or the arguments
 * of the page that opened. Simulated time drives it all, so delays such as the one before a like
 * is sent are crossed by stepping frames. The scene is built anew for every test case, while the
 * SampleContent fixture is shared by the class.
 */
using Engine;
using Engine.Services;
using Engine.UI;
using KorvaneHub.Data;
using KorvaneHub.Tests.Cache;
using KorvaneHub.Tests.Navigation;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Feed;

/// <summary>The props over a feed card against the local backend: likes, counts and sharing.</summary>
public sealed class PostPropsTests : IClassFixture<SampleContent>, IDisposable
{
    const string LikeEndpoint = "korvaneapp/like";
    readonly FeedScene feed;

    /// <summary>
    /// Search and profile need page templates here because the category and author chips open those
    /// pages when tapped; the other tests do without them.
    /// </summary>
    public PostPropsTests(SampleContent samples)
    {
        feed = new FeedScene(samples);
        foreach (var kind in new[] { PageType.SEARCH, PageType.PROFILE })
            feed.Pages.pagePrefabs[kind] = PageTemplates.Page<RecordingPage>(new UiLook(), kind.ToString(), PanelTweener.Direction.RightToLeft).Template;
    }

    public void Dispose() => feed.Dispose();

    /// <summary>
    /// Returns once the card is live, so the controls can be tapped straight away. The index 0 is
    /// the card of the post that was opened.
    /// </summary>
    InteractableCard OpenLive(string game)
    {
        var card = FeedScene.CardAt(feed.Open(game), 0);
        feed.StepUntilLive(card);
        return card;
    }

    /// <summary>
    /// Single makes the lookup fail when a card carries no such prop, or two of them.
    /// </summary>
    static T Prop<T>(InteractableCard card) where T : ContentUIBase => card.contentProps.OfType<T>().Single();

    /// <summary>
    /// Taps a control that may still be moving, by stepping until two successive readings of its
    /// screen centre agree. Tapping earlier could land where the control no longer is.
    /// </summary>
    void TapSettled(Engine.Component control)
    {
        // NaN equals no real coordinate, so the first reading can't pass as settled and at least
        // two are taken.
        var last = new Vector2(float.NaN, 0f);
        // The tuple captures the old position before last is overwritten, so the comparison is
        // between the previous reading and the current one.
        feed.Hub.StepUntil(() => (last, FeedScene.ScreenCentreOf(control)) is var (before, now) && (last = now) == before, $"{control.name} to settle");
        feed.Tap(last);
    }

    /// <summary>
    /// Steps frames until the simulated clock has moved on by the given seconds; the last frame may
    /// overshoot slightly.
    /// </summary>
    void Wait(float seconds)
    {
        float end = Time.time + seconds;
        feed.Hub.StepUntil(() => Time.time >= end, $"{seconds} s to pass");
    }

    int Likes() => feed.Backend.Server.Requests.To(LikeEndpoint).Count;

    /// <summary>
    /// Each tap flips the like. Two taps end where they began, so nothing is sent; three end on
    /// liked, so one request goes out and the count reads 1.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(3, 1, true)]
    public void Quick_taps_send_only_the_state_a_second_after_the_last(int taps, int sent, bool liked)
    {
        feed.Backend.SignIn(feed.Hub, "liker");
        var card = OpenLive("spinner");
        var like = Prop<LikeButton>(card);
        Wait(0.5f);

        for (int i = 0; i < taps; i++) TapSettled(like);
        // Nothing may have been sent yet, since the second of quiet after the last tap has not
        // passed. The 1.5 s wait below then crosses it.
        Assert.Equal(0, Likes());
        Wait(1.5f);

        Assert.Equal(sent, Likes());
        Assert.Equal(liked, like.IsLiked);
        Assert.Equal(liked ? "1" : LikeButton.NoLikesText, like.likeCountText!.text);
    }

    [Fact]
    public void Signed_out_a_like_says_why_and_the_backend_state_comes_back()
    {
        var card = OpenLive("spinner");
        var like = Prop<LikeButton>(card);
        Wait(0.5f);

        // No SignIn came before this tap. The button turns liked at once and the notice appears,
        // and within the next second the state falls back without a request having been made.
        TapSettled(like);
        Assert.True(like.IsLiked);
        CardActionsTests.AssertSignInNotice(feed);
        Wait(1f);

        Assert.False(like.IsLiked);
        Assert.Equal(0, Likes());
    }

    [Fact]
    public void A_deep_link_post_hides_the_like_button()
    {
        var card = OpenLive("spinner");
        var like = Prop<LikeButton>(card);

        // The id alone marks the post as a deep link; the path is that of an ordinary sample.
        like.OnContentSet(new PostInfo(AppData.DeepLinkPostId, "samples/spinner"));

        Assert.False(like.gameObject.activeSelf);
    }

    /// <summary>
    /// Counts below 2, zero and negatives included, read as one user; the plural starts at 2.
    /// </summary>
    [Theory]
    [InlineData(-1, "1 user")]
    [InlineData(0, "1 user")]
    [InlineData(1, "1 user")]
    [InlineData(2, "2 users")]
    public void Online_users_read_as_people(int users, string text) => Assert.Equal(text, OnlineUsersProp.UsersText(users));

    [Fact]
    public void Play_counts_and_online_users_keep_refreshing_while_shown_in_one_chain_for_the_new_post()
    {
        var card = OpenLive("spinner");
        var plays = Prop<PlayCountProp>(card);
        Wait(0.5f);
        Assert.Equal("0", plays.countText!.text);
        Assert.NotEqual("", Prop<OnlineUsersProp>(card).countText!.text);

        // A press and release on the game itself is what turns the play count from 0 to 1. The 8 s
        // wait gives the refresh time to fetch the new number.
        feed.Hub.Host.Input.PointerDown(1, new Vector2(270f, 700f));
        feed.Hub.Step();
        feed.Hub.Host.Input.PointerUp(1, new Vector2(270f, 700f));
        Wait(8f);
        Assert.Equal("1", plays.countText.text);

        // Changing the post twice in a row must not leave several refresh chains running. Over 11
        // s the lower bound of 2 shows that refreshing goes on, and the upper bound of 4 catches
        // extra chains adding their own requests.
        int before = feed.Backend.Server.Requests.To("korvaneapp/get_play_count").Count;
        plays.OnContentSet(feed.Posts["tap-rush"]);
        plays.OnContentSet(feed.Posts["spinner"]);
        Wait(11f);
        int asked = feed.Backend.Server.Requests.To("korvaneapp/get_play_count").Count - before;
        Assert.InRange(asked, 2, 4);
    }

    [Fact]
    public void Share_copies_the_web_player_link_with_the_title_escaped_and_says_so()
    {
        var card = OpenLive("spinner");
        var share = Prop<ShareButton>(card);
        var post = new PostInfo(5, "/acme/racer/") { title = "Cats & Dogs" };
        share.OnContentSet(post);

        TapSettled(share);

        // The post's path starts with a slash, so the one ending PlayerURL is trimmed to avoid a
        // double slash. The title is joined with & because the address already has a query, and
        // its own & becomes %26 so that it can't end the parameter.
        Assert.Equal(ShareButton.PlayerURL.TrimEnd('/') + "/acme/racer/&title=Cats+%26+Dogs", Clipboard.Text);
        Assert.EndsWith("play?url=bundles/acme/racer/&title=Cats+%26+Dogs", Clipboard.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A space becomes a plus, reserved characters become lower-case hex, and other letters are
    /// escaped by their UTF-8 bytes, so ü gives two escapes. Hyphen, underscore, dot and tilde pass
    /// through.
    /// </summary>
    [Theory]
    [InlineData("Fast Cars", "Fast+Cars")]
    [InlineData("a/b?c=d", "a%2fb%3fc%3dd")]
    [InlineData("ü", "%c3%bc")]
    [InlineData("x-y_z.~", "x-y_z.~")]
    public void Titles_are_form_escaped(string title, string escaped) => Assert.Equal(escaped, ShareButton.EscapeTitle(title));

    /// <summary>
    /// Finds the arguments of the first page, in PageSystem's order, that was opened with type T;
    /// pages with other arguments are passed over. It throws when there is none, so a tap that
    /// opened nothing fails here with a clear message.
    /// </summary>
    static T OpenedPage<T>() where T : PageArgs
    {
        T? found = null;
        PageSystem.ForeachPage(page => found ??= page.pageArgs as T);
        return found ?? throw new InvalidOperationException($"no page with {typeof(T).Name} opened");
    }

    [Fact]
    public void The_category_chip_names_the_posts_category_searches_it_when_tapped_and_ignores_one_the_catalogue_lacks()
    {
        int category = feed.Posts["spinner"].category_id;
        // The name is registered before the card opens, so the chip finds it when it is given its
        // post.
        AppData.Categories[category] = new KorvaneCategory { name = "Arcade" };
        var card = OpenLive("spinner");
        var chip = Prop<ContentGenreProp>(card);
        Assert.Equal("Arcade", chip.categoryName!.text);

        TapSettled(chip);
        var search = OpenedPage<SearchPageArgs>();
        Assert.Equal((category, "", true), (search.currentCategoryID, search.queryText, search.showCategories));

        // An id 1000 above the known one is missing from the catalogue, so the chip keeps the name
        // it already shows.
        chip.OnContentSet(new PostInfo(77, "acme/unlisted") { category_id = category + 1000 });
        Assert.Equal("Arcade", chip.categoryName.text);
    }

    [Fact]
    public void The_author_chip_shows_the_author_from_the_backend_and_opens_the_profile_when_tapped()
    {
        var card = OpenLive("spinner");
        var chip = Prop<ContentUserProp>(card);
        // Taken before the author's data has been waited for, to compare with the picture
        // afterwards.
        var shown = chip.userPicture!.texture;
        feed.Hub.StepUntil(() => chip.userName!.text.Length > 0, "the author's name");
        Assert.Equal("samples", chip.userName!.text);
        // The author has no picture: the chip keeps the one it was made with.
        Assert.Same(shown, chip.userPicture.texture);

        TapSettled(chip);
        Assert.Equal("samples", OpenedPage<ProfilePageArgs>().publicUserData!.user_name);
    }
}

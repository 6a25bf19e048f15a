/*
 * Drives the search page through a real scene and a local backend, from the request it sends to
 * the cards it shows. xUnit builds a new instance for each test case, so each case starts from the
 * three posts the constructor seeds. Search opens the page and can wait for a number of cards, and
 * Titles then reads the live cards in grid order. Tests that change the backend do so around that
 * call: faults go in before the page opens, a late post after it.
 */
using Engine;
using Engine.UI;
using KorvaneHub.Data;
using KorvaneHub.Tests.Navigation;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Account;

public sealed class SearchTests : IDisposable
{
    readonly SocialScene social = new();
    readonly Korvane.DevServer.Data.UserRow bob;

    public SearchTests()
    {
        bob = social.User("bob");
        // Posting order matters: the three posts share one default creation time, and the expected
        // lists below are the reverse of this order.
        social.Post(bob, "Rocket Race", category: 1);
        social.Post(bob, "Rocket Garden", category: 2);
        social.Post(bob, "Quiet Pond", category: 2);
    }

    public void Dispose() => social.Dispose();

    /// <summary>
    /// A negative expected count skips the wait, so the page comes back settled but with no promise
    /// that results arrived. The failing-backend test relies on that, as its grid never fills.
    /// </summary>
    SearchPage Search(string query = "", int category = 0, int expected = -1)
    {
        var page = social.Open<SearchPage>(PageType.SEARCH, new SearchPageArgs { queryText = query, currentCategoryID = category });
        if (expected >= 0) social.Until(() => page.feedGridView!.feedCards.Count == expected, "the results");
        return page;
    }

    /// <summary>
    /// Leaves out destroyed cards, so a grid that is being refilled is judged by its live cards
    /// only.
    /// </summary>
    static string[] Titles(SearchPage page) => [.. page.feedGridView!.feedCards.Where(card => !card.IsDestroyed).Select(card => card.postInfo!.title)];

    /// <summary>
    /// Category 0 stands for no category filter. The lower-case query finds the capitalised titles,
    /// and "rocket" with category 2 leaves only Rocket Garden, the one post that meets both
    /// conditions.
    /// </summary>
    public static TheoryData<string, int, string[]> Searches => new()
    {
        { "", 0, ["Quiet Pond", "Rocket Garden", "Rocket Race"] },
        { "rocket", 0, ["Rocket Garden", "Rocket Race"] },
        { "", 2, ["Quiet Pond", "Rocket Garden"] },
        { "rocket", 2, ["Rocket Garden"] },
    };

    [Theory, MemberData(nameof(Searches))]
    public void A_search_shows_the_posts_of_its_text_and_category_newest_first(string query, int category, string[] titles)
    {
        var page = Search(query, category, titles.Length);

        Assert.Equal(titles, Titles(page));
        Assert.Equal(query, page.queryField!.text);
        var sent = social.Backend.Server.Requests.To("korvaneapp/get_contents").Last().BodyText;
        // A filter that is not in use must be missing from the request body altogether, not sent
        // with an empty or zero value.
        Assert.Equal(query.Length > 0, sent.Contains("query=", StringComparison.Ordinal));
        Assert.Equal(category > 0, sent.Contains("category_id=", StringComparison.Ordinal));
    }

    [Fact]
    public void The_category_strip_offers_all_then_the_backends_categories_and_a_tap_filters_in_place()
    {
        var page = Search(expected: 3);
        var categories = social.Backend.Server.Backend.Posts.Categories();
        // One button more than there are categories, because the strip begins with the entry for
        // all.
        social.Until(() => page.feedSelector!.buttons.Count == categories.Count + 1, "the categories");
        Assert.Equal([SearchPage.AllCategories, .. categories.Select(category => category.Name)], page.feedSelector!.buttons.Select(button => button.gameObject.GetComponentInChildren<Text>()!.text));
        // Pins what the tap below depends on: button 0 is the entry for all, so button 1 is the
        // first category, which must be category 1 for Rocket Race to be its only post.
        Assert.Equal(1, categories[0].Id);

        social.Scene.Tap(page.feedSelector.buttons[1]);
        social.Until(() => Titles(page).Length == 1, "the category's posts");

        Assert.Equal(["Rocket Race"], Titles(page));
        Assert.Equal(1, page.currentCategoryID);
    }

    [Fact]
    public void Submitting_a_new_text_opens_a_new_search_and_the_same_or_no_text_opens_nothing()
    {
        var page = Search("rocket", expected: 2);
        var stack = PageSystem.GetFocusedPageStack()!;
        int pages = stack.Count;

        // The page already shows "rocket", so neither empty nor repeated text may change the depth
        // of the stack.
        page.OnSubmit("");
        page.OnSubmit("rocket");
        Assert.Equal(pages, stack.Count);

        page.OnSubmit("pond");
        social.Scene.Settle();
        var next = Assert.IsType<SearchPage>(stack.LastPage);
        social.Until(() => next.feedGridView!.feedCards.Count == 1, "the new search");
        Assert.Equal(["Quiet Pond"], Titles(next));
        // The earlier search stays beneath the new one with its own two results.
        Assert.Equal(2, Titles(page).Length);
    }

    [Fact]
    public void Pulling_the_results_down_past_their_top_loads_them_again()
    {
        var page = Search(expected: 3);
        social.Post(bob, "Late Arrival");

        social.PullDown(page.scrollRect!);
        // The grid already holds three cards, so only a fourth live one proves that the pull
        // fetched again.
        social.Until(() => Titles(page).Length == 4, "the refreshed results");

        Assert.Equal("Late Arrival", Titles(page)[0]);
    }

    [Fact]
    public void With_the_backend_down_only_all_is_offered_and_the_grid_stays_empty()
    {
        // Both faults must be in place before the page opens, since opening it sends these
        // requests.
        social.Backend.Server.Faults.Fail("korvaneapp/categories", 500);
        social.Backend.Server.Faults.Fail("korvaneapp/get_contents", 500);
        var page = Search();
        social.Until(() => social.Backend.Server.Requests.To("korvaneapp/categories").Count > 0 && social.Backend.Server.Requests.To("korvaneapp/get_contents").Count > 0, "the requests");
        // The wait above ends once the server has seen both requests; these steps give the page
        // time to handle the failed answers.
        social.Scene.Step(10);

        Assert.Equal([SearchPage.AllCategories], page.feedSelector!.buttons.Select(button => button.gameObject.GetComponentInChildren<Text>()!.text));
        Assert.True(page.feedGridView!.IsEmpty());
    }

    [Fact]
    public void Tapping_a_result_opens_its_post_in_the_results_list_and_the_grid_ignores_touches_until_it_closes()
    {
        var page = Search("rocket", expected: 2);
        // Results are Rocket Garden, then Rocket Race, so index 1 is Rocket Race. Tapping the
        // second card also shows that the focused post need not be the first in the list.
        var card = page.feedGridView!.feedCards[1];

        social.Scene.Tap(card.thumbnailImage!);
        social.Scene.Settle();

        var opened = Assert.IsType<RecordingPage>(PageSystem.GetFocusedPageStack()!.LastPage);
        var args = Assert.IsType<InteractablePageArgs>(opened.pageArgs);
        Assert.Equal("Rocket Race", args.focusedPostInfo!.title);
        Assert.Equal(["Rocket Garden", "Rocket Race"], args.postInfoList.Select(post => post.title));
        Assert.False(args.isInfinite);
        Assert.False(args.isRefreshable);
        Assert.All(page.feedGridView.feedCards, each => Assert.False(each.thumbnailImage!.raycastTarget));

        // Closing the opened page is what gives the cards their touches back, once the transition
        // has settled.
        opened.DestroyPage(true);
        social.Scene.Settle();
        Assert.All(page.feedGridView.feedCards, each => Assert.True(each.thumbnailImage!.raycastTarget));
    }
}

/*
 * Tests how a page's bundle cache divides downloaded bundles between a forward and a backward
 * buffer around the focused post, and which posts it picks to fetch next. Results are handed
 * straight to OnDownloadResult through File, so a test controls index, interactable and size
 * exactly. The order is usually to set the focus, file bundles, then compare the held indexes and
 * sizes. The feed list is shared by the pages and read through callbacks, so posts may be added
 * after a page is set up. Event names are collected in raised as they occur.
 */
using Korvane;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;

namespace KorvaneHub.Tests.Cache;

/// <summary>The buffers' rules, with results filed directly: no bundle is downloaded here.</summary>
public sealed class BufferRulesTests : IDisposable
{
    const float MB = 1048576f;
    readonly HubHost hub = new();
    readonly CachedBundleUtility cache;
    readonly List<PostInfo> feed = [];
    readonly List<string> raised = [];

    public BufferRulesTests()
    {
        // With this budget the forward side takes 14 MB: 8 + 6 still fits, while 12 + 4 does not.
        // The sizes in the tests below are chosen around that limit.
        AppData.UseBudget(new BundleBudget(9, 20f));
        cache = Page();
        foreach (var name in new[] { "OnInteractableDownloadComplete", "OnInteractableDownloadFailed", CachedBundleUtility.ForwardBufferChange })
            Events.AddEvent(name, _ => raised.Add(name));
    }

    public void Dispose()
    {
        hub.Dispose();
    }

    CachedBundleUtility Page()
    {
        var page = new CachedBundleUtility(hub.Runner);
        // The callbacks look at the feed on each call, and an index past its end gives null. Post
        // ids must be unique in the feed, or building the dictionary throws.
        page.Setup(() => feed.ToDictionary(post => post.id), () => feed, index => index < feed.Count ? feed[index] : null);
        return page;
    }

    /// <summary>
    /// The id is the index plus 100, so index 0 has id 100 and a mix-up of post id, index and
    /// interactable id shows up.
    /// </summary>
    static PostInfo Post(int index, uint interactable) => new(index + 100, $"acme/game{interactable}") { index = index };

    /// <summary>
    /// The size is cut to whole bytes, so 0.1 MB becomes 104857.
    /// </summary>
    static BundleInfo Bundle(uint interactable, float megabytes) => new()
    {
        interactableInfo = new InteractableInfo { id = interactable },
        downloadedBytes = (long)(megabytes * MB),
        url = $"http://127.0.0.1:1/bundles/acme/game{interactable}",
    };

    static void File(CachedBundleUtility page, int index, uint interactable, float megabytes) =>
        page.OnDownloadResult(Bundle(interactable, megabytes), Post(index, interactable), BundleDownloadResponse.Success, cleanup: false);

    [Fact]
    public void A_bundle_beyond_every_entry_is_dropped_when_full_and_a_nearer_one_evicts_the_farthest()
    {
        cache.FocusedPostInfoIndex = 5;
        File(cache, 5, 1, 6f);
        File(cache, 8, 2, 6f);

        // Holding 12 MB, another 4 would make 16. Index 9 lies farther from the focus than 5 and
        // 8, so it is dropped itself.
        File(cache, 9, 3, 4f);
        Assert.Equal([5, 8], cache.ForwardBuffer.Keys);
        // Also 4 MB too many to fit, but index 7 is nearer than 8, so 8 goes and 6 + 4 = 10 MB
        // remain.
        File(cache, 7, 4, 4f);

        Assert.Equal([5, 7], cache.ForwardBuffer.Keys);
        Assert.Equal(10f, cache.ForwardCacheSize, 0.001f);
    }

    /// <summary>
    /// A second size of 0 files one bundle only. The 25 MB bundle is larger than the whole budget,
    /// yet it is kept because its side holds nothing else.
    /// </summary>
    [Theory]
    [InlineData(8f, 6f, new[] { 0, 1 })]
    [InlineData(25f, 0f, new[] { 1 })]
    public void A_bundle_that_fits_exactly_or_lands_on_an_empty_side_is_kept(float first, float second, int[] kept)
    {
        if (second > 0f)
        {
            File(cache, 0, 1, first);
            File(cache, 1, 2, second);
        }
        else File(cache, 1, 2, first);

        Assert.Equal(kept, cache.ForwardBuffer.Keys);
    }

    [Fact]
    public void Entries_change_sides_only_when_the_next_result_is_filed()
    {
        cache.FocusedPostInfoIndex = 5;
        foreach (var index in new[] { 5, 6, 7 }) File(cache, index, (uint)index, 1f);

        // Moving the focus leaves the buffers alone; filing index 8 is what sends 5, 6 and 7
        // behind, along with their 3 MB.
        cache.FocusedPostInfoIndex = 8;
        Assert.Empty(cache.BackwardBuffer);
        File(cache, 8, 8, 1f);

        Assert.Equal([5, 6, 7], cache.BackwardBuffer.Keys);
        Assert.Equal([8], cache.ForwardBuffer.Keys);
        Assert.Equal((3f, 1f), (cache.BackwardCacheSize, cache.ForwardCacheSize));
    }

    [Fact]
    public void An_index_already_held_changes_nothing_and_evicts_nothing()
    {
        File(cache, 0, 1, 7f);
        File(cache, 1, 2, 7f);
        // The two filings above have raised events of their own, which must not count below.
        raised.Clear();

        // The side is full at 14 MB, so the check for a held index has to come before any
        // eviction; otherwise this would push an entry out for nothing.
        File(cache, 1, 3, 7f);

        Assert.Equal([0, 1], cache.ForwardBuffer.Keys);
        Assert.Equal(14f, cache.ForwardCacheSize, 0.001f);
        Assert.DoesNotContain(CachedBundleUtility.ForwardBufferChange, raised);
    }

    [Fact]
    public void A_refresh_removes_the_interactable_from_every_page_with_its_size()
    {
        var other = Page();
        var post = Post(0, 7);
        AppData.PostIdIntIdDict.TryAdd(post.id, 7);
        File(cache, 0, 7, 2f);
        File(cache, 1, 8, 2f);
        File(other, 3, 7, 2f);

        Events.InvokeEvent(PlatformEvents.OnUpdateBundleRequest, post);
        cache.Enable();
        other.Enable();
        // The second page holds interactable 7 at index 3 rather than 0, so the removal has to go
        // by interactable, not by index. The sizes drop from 4 to 2 MB and from 2 to 0.
        Events.InvokeEvent(PlatformEvents.OnUpdateBundleRequest, post);

        Assert.Equal([1], cache.ForwardBuffer.Keys);
        Assert.Empty(other.ForwardBuffer);
        Assert.Equal((2f, 0f), (cache.ForwardCacheSize, other.ForwardCacheSize));
    }

    [Fact]
    public void The_deep_link_post_is_buffered_but_never_mapped_to_its_interactable()
    {
        cache.OnDownloadResult(Bundle(9, 1f), new PostInfo(AppData.DeepLinkPostId, "acme/game9"), BundleDownloadResponse.Success, false);

        // The reserved post is buffered like others, but its id must not enter the map from posts
        // to interactables.
        Assert.Single(cache.ForwardBuffer);
        Assert.False(AppData.PostIdIntIdDict.ContainsKey(AppData.DeepLinkPostId));
        Assert.Equal(["OnInteractableDownloadComplete"], raised.Where(name => name.StartsWith("OnInteractable")));
    }

    [Fact]
    public void A_first_failure_is_retried_once_and_later_ones_are_counted_until_a_success()
    {
        var post = Post(0, 1);
        // The post has to be in the feed, since a later success reaches its failure count through
        // the page's callbacks.
        feed.Add(post);

        cache.OnDownloadResult(null, post, BundleDownloadResponse.DownloadFail, false);
        cache.OnDownloadResult(null, post, BundleDownloadResponse.DownloadFail, false);
        cache.OnDownloadResult(null, post, BundleDownloadResponse.LoadFail, false);
        // The post counts all three failures, whichever kind they are, while the page's counter
        // leaves out the first and ends at 2.
        Assert.Equal((3, 2), (post.failedDownloadCounter, cache.PostInfoTryCounter));
        // A success for a different post is enough to set both counters back to zero.
        File(cache, 1, 2, 1f);

        Assert.Equal((0, 0), (post.failedDownloadCounter, cache.PostInfoTryCounter));
        Assert.Equal(3, raised.Count(name => name == "OnInteractableDownloadFailed"));
    }

    /// <summary>
    /// Held posts are passed over: with focus 4 and 3 and 2 held, the answer is 1. When 1 and 2
    /// have both failed twice, index 1 is still given while 0 is not held, and null once it is.
    /// </summary>
    public static TheoryData<int, int[], int[], int?> PreviousPosts => new()
    {
        // focus, held behind, failed twice → index fetched behind (none: null)
        { 1, [], [], null },
        { 3, [], [1, 2], 1 },
        { 3, [], [2], 1 },
        { 4, [3, 2], [], 1 },
        { 3, [2, 1], [], null },
        { 3, [0], [1, 2], null },
    };

    [Theory]
    [MemberData(nameof(PreviousPosts))]
    public void The_post_to_fetch_behind_is_the_nearest_unheld_one_that_has_not_failed_twice_and_never_index_0(int focus, int[] held, int[] failed, int? expected)
    {
        for (int index = 0; index < 6; index++) feed.Add(Post(index, (uint)index));
        // With the focus at 0 the held posts are filed ahead. Moving the focus and filing its own
        // bundle then shifts those before it to the backward side, and at 0.1 MB each nothing is
        // evicted.
        cache.FocusedPostInfoIndex = 0;
        foreach (var index in held) File(cache, index, (uint)index, 0.1f);
        cache.FocusedPostInfoIndex = focus;
        File(cache, focus, 50, 0.1f);
        // A filed success starts every failure count over, so the failures come last.
        foreach (var index in failed) feed[index].failedDownloadCounter = 2;

        Assert.Equal(expected, cache.GetPreviousUnloadedPostInfoInQueue()?.index);
    }

    [Fact]
    public void The_post_to_fetch_ahead_skips_what_is_held_and_what_failed_twice()
    {
        for (int index = 0; index < 6; index++) feed.Add(Post(index, (uint)index));
        cache.FocusedPostInfoIndex = 1;
        File(cache, 1, 1, 0.1f);
        File(cache, 2, 2, 0.1f);
        // Set after the filings, because a success would clear it. From focus 1, index 2 is held
        // and 3 has failed twice, which leaves 4.
        feed[3].failedDownloadCounter = 2;

        Assert.Equal(4, cache.GetNextUnloadedPostInfoInQueue()?.index);
    }
}

/*
 * Drives a CachedBundleUtility against a local content host and checks which bundles it requests,
 * in what order, and which it keeps, evicts or frees. The constructor starts the backend, reads
 * its catalogue into a dictionary by game name and records download events as text lines in
 * results. A test then lists its posts with Feed, sets a budget, enables the cache and runs Settle
 * until caching stops. After that it compares the host's request log, the recorded events and the
 * forward and backward buffers. AppData, Events and the downloader's loaded bundles are reached
 * through static members, so setup and Dispose matter to each test.
 */
using Engine.Content.Serialization;
using Korvane;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;
using KorvaneHub.Utility;
using Backend = KorvaneHub.Tests.Support.Backend;

namespace KorvaneHub.Tests.Cache;

/// <summary>
/// One feed page's cache over the packed samples, served by the local content host: a focus that moves,
/// the downloads it causes in order, the two budgets, eviction and freeing, failures and local files.
/// </summary>
public sealed class FeedCacheTests : IClassFixture<SampleContent>, IDisposable
{
    /// <summary>
    /// Bytes in one megabyte as the budgets count it, 1024 × 1024. It is a float so that dividing a
    /// byte count keeps the fraction.
    /// </summary>
    const float MB = 1048576f;
    readonly HubHost hub = new();
    readonly Backend backend;
    /// <summary>
    /// The cache reads this same list through the delegates given in Feed, so a post added later is
    /// visible to it without another Setup.
    /// </summary>
    readonly List<PostInfo> feed = [];
    readonly Dictionary<string, PostInfo> posts;
    readonly CachedBundleUtility cache;
    /// <summary>
    /// One line for each completed or failed download event, in the order they were raised; a test
    /// clears it to look only at what follows.
    /// </summary>
    readonly List<string> results = [];

    public FeedCacheTests(SampleContent samples)
    {
        // Interactable resolves to the class in this test namespace, which wins over the one
        // imported from Korvane, so it is the test assembly that gets registered.
        ContentTypes.Register(typeof(Interactable).Assembly);
        backend = new Backend(samples.Root);
        var author = backend.Server.Backend.Users.FindByName("samples")!;
        // This post is listed by the backend but has no packed bundle behind it, so its downloads
        // fail. It has to be added before the catalogue is fetched below, or posts would have no
        // "missing" entry.
        backend.Server.Backend.Posts.Upsert(9999, "Missing", "", author.Id, 1, "samples/missing", "1.0.0", "2025-01-01T00:00:00Z");
        PostInfo[]? catalogue = null;
        hub.RunToEnd(BackendFunctions.GetAllPostInfos(all => catalogue = all, null, 3));
        // The key is the second path segment, so "samples/spinner" is found as "spinner". Two
        // posts with the same game name would make ToDictionary throw.
        posts = catalogue!.ToDictionary(post => post.path.Split('/')[1]);
        foreach (var post in catalogue!) AppData.PostInfos[post.id] = post;
        cache = new CachedBundleUtility(hub.Runner);
        Events.AddEvent(PlatformEvents.OnInteractableDownloadComplete, payload => results.Add(Describe(payload, "complete")));
        Events.AddEvent(PlatformEvents.OnInteractableDownloadFailed, payload => results.Add(Describe(payload, "failed")));
    }

    public void Dispose()
    {
        // The cache goes first because it was built on the hub's runner and downloads from the
        // backend; both must still exist while it shuts down.
        cache.Dispose();
        backend.Dispose();
        hub.Dispose();
    }

    /// <summary>
    /// Converts bytes to the unit of the budget and the cache sizes: 2048 bytes become 2048 /
    /// 1048576 = 0.001953125.
    /// </summary>
    static float Megabytes(long bytes) => bytes / MB;

    /// <summary>
    /// Appends the named posts in feed order and connects the cache to them; call it before Enable.
    /// The lookup is finite and has an empty template, so an index past the last post gives null
    /// and the prefetch has an end.
    /// </summary>
    void Feed(params string[] games)
    {
        feed.AddRange(games.Select(game => posts[game]));
        cache.Setup(() => AppData.PostInfos, () => feed, index => PostInfo.GetPostInfo(feed, [], index, isInfinite: false, shuffleOnEnd: false));
    }

    /// <summary>Lets the routine run to its end, the downloads taking real time.</summary>
    void Settle() => hub.StepUntil(() => !cache.IsCaching, "the cache to settle");

    /// <summary>
    /// Takes the next-to-last path segment of every content request, so a path ending in "spinner/"
    /// plus a file name counts as "spinner". A repeated request is listed again, which lets tests
    /// count retries and prove that nothing was fetched twice.
    /// </summary>
    List<string> Downloaded() => [.. backend.Server.Requests.To("content").Select(request => request.Path.Split('/')[^2])];

    /// <summary>
    /// Builds lines such as "complete spinner Success" from the last segment of the record's url. A
    /// payload of any other type becomes "complete ?" or "failed ?", which matches no expected line
    /// and so fails the test.
    /// </summary>
    static string Describe(object? payload, string what) =>
        payload is ValueTuple<BundleInfo?, BundleDownloadResponse> (var record, var response)
            ? $"{what} {record?.url?.Split('/')[^1]} {response}" : $"{what} ?";

    static bool Loaded(string game) => InteractableDownloader.IsAlreadyLoaded("samples/" + game);

    long Size(string game) => new FileInfo(Path.Combine(KorvaneSettings.LocalBundleDirectory, "samples", game)).Length;

    [Fact]
    public void Prefetch_goes_ahead_one_post_at_a_time_until_the_forward_share_is_full()
    {
        Feed("spinner", "gift-box", "tap-rush");
        // The forward share is 0.7 of the whole cache, so dividing by 0.7 makes that share 2048 +
        // 2048 + 6000 = 10096 bytes. The buffer count of 5 exceeds the three posts, which leaves
        // size as the only limit that can bite.
        AppData.UseBudget(new BundleBudget(5, Megabytes(2048 + 2048 + 6000) / 0.7f));

        cache.Enable();
        Settle();

        Assert.Equal(["spinner", "gift-box", "tap-rush"], Downloaded());
        Assert.Equal(["complete spinner Success", "complete gift-box Success", "complete tap-rush Success"], results);
        // The third did not fit: beyond every entry, it was not kept, though it stays loaded.
        Assert.Equal([0, 1], cache.ForwardBuffer.Keys);
        Assert.True(Loaded("tap-rush"));
        Assert.True(cache.ForwardCacheSize <= AppData.MaxBundleForwardCacheSize);
        Assert.Equal(1001u, AppData.PostIdIntIdDict.GetValue(posts["spinner"].id));
    }

    [Fact]
    public void A_moving_focus_moves_entries_behind_evicts_the_farthest_there_and_frees_its_bundle()
    {
        Feed("gift-box", "spinner", "tap-rush");
        // The factor 0.9 leaves about 9086 bytes ahead and, at 0.3 of the total, about 3894
        // behind. Two bundles of 2048 bytes need 4096, so only one of that size can stay behind
        // the focus.
        AppData.UseBudget(new BundleBudget(5, Megabytes(2048 + 2048 + 6000) / 0.7f * 0.9f));
        cache.Enable();
        Settle();
        Assert.Equal([0, 1], cache.ForwardBuffer.Keys);

        // Moving the focus to 2 puts indexes 0 and 1 behind it. Index 0 is two steps away and
        // index 1 only one, so gift-box is the one to be evicted.
        cache.FocusedPostInfoIndex = 2;
        Events.InvokeEvent(PlatformEvents.OnInteractableCardDownloadRequest, (feed[2], true));
        Settle();

        Assert.Equal([1], cache.BackwardBuffer.Keys);
        Assert.Equal([2], cache.ForwardBuffer.Keys);
        Assert.False(Loaded("gift-box"));
        Assert.True(Loaded("spinner") && Loaded("tap-rush"));
        Assert.True(cache.BackwardCacheSize <= AppData.MaxBundleBackwardCacheSize);
        // Matching the size of this single file shows that the sizes of the entries that moved
        // behind were taken off the forward total. The tolerance of 1e-6 MB is about one byte.
        Assert.Equal(Megabytes(Size("tap-rush")), cache.ForwardCacheSize, 1e-6f);
        // There is still one request per game: tap-rush stayed loaded when the first round did not
        // keep it, so filing it now needs no second download.
        Assert.Equal(["gift-box", "spinner", "tap-rush"], Downloaded());
    }

    [Fact]
    public void A_card_request_goes_first_then_ahead_then_behind_and_index_0_is_never_fetched_behind()
    {
        Feed("gift-box", "spinner", "tap-rush");
        AppData.UseBudget(new BundleBudget(9, 20f));
        cache.FocusedPostInfoIndex = 2;

        cache.Enable();
        // The request comes after Enable but before any stepping, and tap-rush must still be the
        // first download.
        Events.InvokeEvent(PlatformEvents.OnInteractableCardDownloadRequest, (feed[2], true));
        Settle();

        // With room for 9 bundles and 20 MB the budget excludes nothing here, so gift-box is
        // missing only because of its index.
        Assert.Equal(["tap-rush", "spinner"], Downloaded());
        Assert.False(Loaded("gift-box"));
        Assert.Equal([1], cache.BackwardBuffer.Keys);
    }

    /// <summary>
    /// The missing post fails, is retried once, then counts and is passed over; the next success starts
    /// every count over, which gives it one more round before the prefetch runs out of posts.
    /// </summary>
    [Fact]
    public void A_failed_download_is_retried_once_counted_and_announced()
    {
        Feed("missing", "spinner");
        AppData.UseBudget(new BundleBudget(9, 20f));

        cache.Enable();
        Settle();

        Assert.Equal(["missing", "missing", "spinner", "missing", "missing"], Downloaded());
        Assert.Equal(["failed missing DownloadFail", "failed missing DownloadFail", "complete spinner Success",
            "failed missing DownloadFail", "failed missing DownloadFail"], results);
        // Four requests failed, yet the post's counter reads 2, because the success of spinner
        // cleared the two failures before it.
        Assert.Equal((2, 1), (posts["missing"].failedDownloadCounter, cache.PostInfoTryCounter));
    }

    [Fact]
    public void A_card_request_for_a_loaded_bundle_is_answered_at_once_and_one_for_a_loading_bundle_waits()
    {
        Feed("spinner", "gift-box");
        AppData.UseBudget(new BundleBudget(9, 20f));
        cache.Enable();
        Settle();
        // Drops the two prefetch completions so that the next assertion sees only the answer to
        // the card request.
        results.Clear();

        Events.InvokeEvent(PlatformEvents.OnInteractableCardDownloadRequest, (feed[0], true));
        // No step is run between the event and this check, so the answer has to be raised inside
        // InvokeEvent itself.
        Assert.Equal(["complete spinner AlreadyLoaded"], results);

        // Another downloader is loading the third post's bundle: its result is that downloader's to file.
        var tapRush = posts["tap-rush"];
        AppData.PostIdIntIdDict.TryAdd(tapRush.id, 1003);
        // The cache has already settled on two posts; this makes the third reachable at index 2
        // through the shared list.
        feed.Add(tapRush);
        // The separate downloader must be started before the card request, so that the cache finds
        // the bundle loading rather than absent.
        hub.Start(new InteractableDownloader(false, false).DownloadInteractable(tapRush.PostLink, (_, _) => { }, false, tapRush.version));
        Events.InvokeEvent(PlatformEvents.OnInteractableCardDownloadRequest, (feed[2], true));
        Settle();

        // The list is unchanged: the cache raises no event of its own for a bundle that another
        // downloader was loading.
        Assert.Equal(["complete spinner AlreadyLoaded"], results);
        Assert.DoesNotContain(2, cache.ForwardBuffer.Keys);
    }

    [Fact]
    public void Filing_with_clean_up_deletes_stray_bundle_files_and_keeps_loaded_favourite_and_last_ones()
    {
        var local = KorvaneSettings.LocalBundleDirectory;
        // Writes a 2048-byte file of zeros below the local bundle folder, creating its
        // directories. These are only files on disk and never loaded bundles, so what saves one is
        // its role and not its being in use.
        void Put(params string[] parts) { var file = Path.Combine([local, .. parts]); Directory.CreateDirectory(Path.GetDirectoryName(file)!); File.WriteAllBytes(file, new byte[2048]); }
        Put("samples", "old-game");
        Put("elsewhere", "thing");
        Put("samples", "favourite");
        Put("samples", "last");
        Put("samples", "Thumbnails", "1.png");
        AppData.FavoritePostInfos.Add(new PostInfo(76, "samples/favourite"));
        // The last post is found through two stored things, the record saved under its id and the
        // id set on the next line; both are needed to protect its file.
        PostInfo.Save(new PostInfo(77, "samples/last"));
        AppData.LastLoadedPostId = 77;
        Feed("spinner");
        AppData.UseBudget(new BundleBudget(9, 20f));

        cache.Enable();
        // Clean-up happens while spinner is being filed, so the stray files must exist before
        // Enable and a download has to complete.
        Settle();

        Assert.False(File.Exists(Path.Combine(local, "samples", "old-game")));
        Assert.False(File.Exists(Path.Combine(local, "elsewhere", "thing")));
        Assert.All(new[] { "favourite", "last", "spinner", Path.Combine("Thumbnails", "1.png") },
            kept => Assert.True(File.Exists(Path.Combine(local, "samples", kept)), kept));
    }

    [Fact]
    public void A_child_asset_of_a_loaded_interactable_is_fetched_for_its_post_and_an_unknown_one_is_refused()
    {
        Feed("gift-box");
        AppData.UseBudget(new BundleBudget(9, 20f));
        cache.Enable();
        Settle();
        var giftBox = InteractableDownloader.GetAlreadyLoadedBundleInfo("samples/gift-box")!.prefab!;
        object? asset = null;
        using var log = Engine.Log.Capture();

        // A script's request arrives on the bus.
        Events.InvokeEvent(DownloadableAssetParam.EventName, new DownloadableAssetParam(giftBox, "Confetti", loaded => asset = loaded, () => asset = "failed"));
        // The failure callback also sets a value, so a failed load ends the wait and is caught by
        // the type check below instead of running into the step limit.
        hub.StepUntil(() => asset is not null, "the child asset");
        // No post has the id 4242. Either callback would overwrite asset with "wrong", so the type
        // check below also proves that neither one ran.
        cache.LoadAsset(new InteractableInfo { id = 4242 }, "Confetti", _ => asset = "wrong", () => asset = "wrong");
        // Gives a late callback a few frames in which to show itself before the assertions.
        hub.Step(3);

        Assert.IsType<Engine.SceneObject>(asset);
        Assert.Contains(log.At(Engine.LogLevel.Error), entry => entry.Message == "Post Info could not be found!");
    }
}

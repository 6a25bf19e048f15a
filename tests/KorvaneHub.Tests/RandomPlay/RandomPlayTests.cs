using Engine;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Core;
using KorvaneHub.Data;
using KorvaneHub.Tests.Cache;

namespace KorvaneHub.Tests.RandomPlay;

/// <summary>Random play's chain of loader, slot and shell over the local backend: first game, picks, cancels, failures and Randoms.</summary>
public sealed class RandomPlayTests(SampleContent samples) : IClassFixture<SampleContent>, IDisposable
{
    readonly RandomPlayScene scene = new(samples);

    public void Dispose() => scene.Dispose();

    /// <summary>The last game played runs at once (no pick), and a next game is preloaded behind it.</summary>
    [Fact]
    public void A_relaunch_plays_the_last_post_at_once_and_preloads_the_next()
    {
        scene.Catalogue("spinner", "tap-rush");
        AppData.LastLoadedPostId = scene.Posts["spinner"].id;
        scene.StartAll();

        scene.CatalogueArrives();
        scene.StepUntilRunning("spinner");
        scene.StepUntilPreloaded();

        Assert.Equal(scene.Posts["tap-rush"], AppData.BundleInfoQueue.Last().Post);
        Assert.Equal(0, UserData.RandomPlayCount);
    }

    /// <summary>Two posts of one interactable: the second plays as itself, and its post (not the first's) becomes current.</summary>
    [Fact]
    public void A_second_post_of_the_same_interactable_plays_as_its_own_post()
    {
        var spinner = scene.Posts["spinner"];
        var twin = new PostInfo(4242, spinner.path);
        scene.Catalogue("spinner");
        AppData.PostInfos[twin.id] = twin;
        AppData.LastLoadedPostId = spinner.id;
        var shell = scene.StartAll();
        scene.CatalogueArrives();
        scene.StepUntilRunning("spinner");
        scene.StepUntilPreloaded();
        var first = scene.Running;

        shell.randomGameButton!.onClick.Invoke();
        scene.Hub.StepUntil(() => scene.Running is { IsStreamCompleted: true } running && running != first, "the twin to run");

        Assert.Same(twin, AppData.CurrentPostInfo);
    }

    /// <summary>A fresh install picks at random; with one post that post plays, and it is picked again every time.</summary>
    [Fact]
    public void A_fresh_install_picks_at_random_and_a_catalogue_of_one_post_always_gives_it()
    {
        scene.Catalogue("spinner");
        scene.StartAll();

        scene.CatalogueArrives();
        scene.StepUntilRunning("spinner");

        Assert.Empty(scene.Loader!.History);
    }

    /// <summary>A pick starts the preloaded game, spends one Random and counts one play; a cancelled pick keeps the game and costs nothing.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pick_swaps_in_the_preloaded_game_and_a_cancel_during_the_wait_keeps_the_current_one(bool cancel)
    {
        scene.Catalogue("spinner", "tap-rush");
        AppData.LastLoadedPostId = scene.Posts["spinner"].id;
        var shell = scene.StartAll();
        scene.CatalogueArrives();
        scene.StepUntilRunning("spinner");
        scene.StepUntilPreloaded();
        var first = scene.Running;
        SetRandoms(5);

        shell.randomGameButton!.onClick.Invoke();
        scene.Hub.Host.Advance(0.5);
        if (cancel)
        {
            shell.gameLoadCancelButton!.onClick.Invoke();
            scene.Hub.Host.Advance(2.0);
            Assert.Same(first, scene.Running);
            Assert.True(first!.isFocused);
            Assert.Equal((5, 0), (UserData.Randoms, UserData.RandomPlayCount));
            Assert.Equal(scene.Posts["spinner"], AppData.CurrentPostInfo);
            return;
        }
        scene.StepUntilRunning("tap-rush", replacing: first);
        Assert.True(first!.IsDestroyed);
        Assert.Equal((4, 1), (UserData.Randoms, UserData.RandomPlayCount));
    }

    /// <summary>
    /// A pick while the next game is still downloading waits for it instead of starting the empty record
    /// held in its place; the finished download then starts it.
    /// </summary>
    [Fact]
    public void A_pick_while_the_next_game_still_downloads_starts_it_when_it_lands()
    {
        var loader = scene.StartLoader();
        scene.Hub.Step();
        var (spinner, tapRush) = (scene.Posts["spinner"], scene.Posts["tap-rush"]);
        var playing = new BundleInfo { url = spinner.PostLink };
        AppData.BundleInfoQueue.Enqueue((playing, spinner));
        var placeholder = new BundleInfo();
        AppData.BundleInfoQueue.Enqueue((placeholder, tapRush));

        Events.InvokeEvent(PlatformEvents.OnDownloadBundleRequest, true);
        Assert.DoesNotContain(scene.Raised, notice => notice.StartsWith("OnInteractableDownloadComplete"));
        Assert.True(loader.autoLoadNextGame);

        var game = new SceneObject("Downloaded");
        game.SetActive(false);
        var downloaded = new BundleInfo { url = tapRush.PostLink, prefab = game.AddComponent<Korvane.Interactable>() };
        loader.OnDownloadResult(downloaded, tapRush, BundleDownloadResponse.Success);

        Assert.Equal([$"OnInteractableDownloadComplete {tapRush.PostLink}"], scene.Raised);
        Assert.Same(downloaded, AppData.BundleInfoQueue.Last().Bundle);
    }

    /// <summary>A late result for a post the queue no longer holds leaves the next game alone.</summary>
    [Fact]
    public void A_result_for_a_post_no_longer_queued_does_not_replace_the_next_game()
    {
        var loader = scene.StartLoader();
        var (spinner, tapRush) = (scene.Posts["spinner"], scene.Posts["tap-rush"]);
        var next = new BundleInfo { url = tapRush.PostLink };
        AppData.BundleInfoQueue.Enqueue((new BundleInfo(), spinner));
        AppData.BundleInfoQueue.Enqueue((next, tapRush));

        loader.OnDownloadResult(new BundleInfo { url = scene.Posts["walker"].PostLink }, scene.Posts["walker"], BundleDownloadResponse.Success);

        Assert.Same(next, AppData.BundleInfoQueue.Last().Bundle);
        Assert.Empty(scene.Raised);
    }

    /// <summary>A first game that fails to download asks to retry; once its bundle can be had, Retry plays it.</summary>
    [Fact]
    public void A_failed_first_download_shows_the_connection_popup_and_retry_plays_the_game()
    {
        var missing = scene.Posts["missing"];
        scene.Catalogue("missing");
        AppData.LastLoadedPostId = missing.id;
        scene.StartAll();
        using var log = Log.Capture();

        scene.CatalogueArrives();
        scene.Hub.StepUntil(() => RandomPlayScene.Popup() is not null, "the connection popup");
        Assert.Equal(BundleManager.ConnectionMessage, RandomPlayScene.Popup()!.popupArgs?.OptionalMessage);
        Assert.Null(scene.Running);

        missing.path = scene.Posts["spinner"].path;
        RandomPlayScene.Popup()!.Retry();
        scene.Hub.StepUntil(() => scene.Running is { IsStreamCompleted: true }, "the retried game to run");
        Assert.Equal(missing, AppData.CurrentPostInfo);
    }

    /// <summary>A background preload that fails while a game plays only warns; the queue keeps the game in play.</summary>
    [Fact]
    public void A_failed_preload_during_play_warns_without_a_popup()
    {
        scene.Catalogue("spinner");
        AppData.LastLoadedPostId = scene.Posts["spinner"].id;
        scene.StartAll();
        scene.CatalogueArrives();
        scene.StepUntilRunning("spinner");
        scene.StepUntilPreloaded();
        AppData.BundleInfoQueue.Dequeue();
        using var log = Log.Capture();

        scene.Loader!.Load(scene.Posts["missing"]);
        scene.Hub.StepUntil(() => log.At(LogLevel.Warning).Any(), "the warning");

        Assert.Null(RandomPlayScene.Popup());
        Assert.Contains(log.At(LogLevel.Warning), entry => entry.Message.Contains("Bundle Download Failed->False : False:Path->", StringComparison.Ordinal));
        Assert.Equal([(AppData.CurrentBundleInfo!, scene.Posts["missing"])], AppData.BundleInfoQueue);
    }

    /// <summary>With no Randoms the random button offers a rewarded ad; a watched ad refills, and no pick begins.</summary>
    [Fact]
    public void With_no_randoms_the_random_button_shows_an_ad_that_refills_them()
    {
        scene.Catalogue("spinner");
        var shell = scene.StartAll();
        SetRandoms(0);
        scene.Hub.Host.Advance(0.3);

        shell.randomGameButton!.onClick.Invoke();
        scene.Hub.Host.Advance(1.0);

        Assert.Equal(PlatformManager.RandomRefill, UserData.Randoms);
        Assert.Empty(AppData.BundleInfoQueue);
    }

    static void SetRandoms(int count)
    {
        UserData.SpendRandoms(UserData.Randoms);
        UserData.AddRandoms(count);
    }

    static PostInfo[] Posts(int count) => [.. Enumerable.Range(1, count).Select(id => new PostInfo(id, $"samples/game{id}"))];

    public static TheoryData<int, int[], int[], int> Picks => new()
    {
        // pool size, pool (ids in pool order), history (oldest first), the id picked
        { 3, [1, 2, 3], [], 1 },
        { 3, [1, 2, 3], [1], 2 },
        { 3, [3, 1, 2], [1, 2], 3 },
        { 12, [.. Enumerable.Range(1, 12)], [.. Enumerable.Range(1, 11)], 12 },
        // The catalogue shrank: every pool post is recent, so the oldest recent one comes back.
        { 3, [2, 3], [3, 2], 3 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void The_pick_is_the_first_pool_post_not_played_lately_else_the_oldest_played(int size, int[] pool, int[] history, int picked)
    {
        var posts = Posts(size);
        Assert.Equal(picked, BundleManager.PickUnique(pool.Select(id => posts[id - 1]), history.Select(id => posts[id - 1])).id);
    }

    public static TheoryData<int, int[], int[]> Histories => new()
    {
        // pool size, posts loaded in order, the history after them
        { 1, [1, 1, 1], [] },
        { 3, [1, 2, 3], [2, 3] },
        { 3, [1, 1, 2], [1, 2] },
        { 12, [.. Enumerable.Range(1, 12)], [.. Enumerable.Range(2, 11)] },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void The_history_keeps_at_most_one_post_fewer_than_the_pool(int size, int[] loads, int[] remembered)
    {
        var posts = Posts(size);
        var history = new Queue<PostInfo>();
        foreach (var id in loads) BundleManager.Remember(history, posts[id - 1], size);
        Assert.Equal(remembered, history.Select(post => post.id));
    }
}

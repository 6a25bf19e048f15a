/*
 * Checks the static application state in AppData: the bundle budget, what booting resets, what
 * survives a restart and when changes are announced. Each test has its own HubHost, and Boot
 * creates the component that initialises the state. A restart is played by pausing, ending the run
 * and opening a second host on the same folder. Since the state is static, tests can also fill it
 * before Boot to see what booting clears.
 */
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;

namespace KorvaneHub.Tests.Data;

public sealed class AppDataTests : IDisposable
{
    readonly HubHost hub = new();

    public void Dispose() => hub.Dispose();

    /// <summary>
    /// Each call adds a component on a new scene object, so calling it twice produces the competing
    /// instances that one test needs.
    /// </summary>
    static AppData Boot() => new SceneObject("AppData").AddComponent<AppData>();

    [Theory]
    [InlineData(3072, 9, 20f)]
    [InlineData(2049, 7, 15f)]
    [InlineData(2048, 5, 10f)]
    [InlineData(512, 5, 10f)]
    public void The_bundle_budget_follows_the_memory_size(int megabytes, int buffer, float cache)
    {
        // The steps lie just above 2048: 2049 already gives 7 bundles and 15 MB, while 2048 and
        // everything tested below it give 5 and 10.
        AppData.SetupQuality(megabytes);

        Assert.Equal((buffer, cache), (AppData.MaxBundleBufferSize, AppData.MaxBundleCacheSize));
        // The total is split 70 to 30 between ahead and behind, so 20 MB become 14 and 6.
        Assert.Equal((cache * 0.7f, cache * 0.3f), (AppData.MaxBundleForwardCacheSize, AppData.MaxBundleBackwardCacheSize));
    }

    [Fact]
    public void Boot_takes_the_budget_from_the_machine_starts_analytics_and_keeps_the_first_instance()
    {
        var first = Boot();
        var second = Boot();
        // The second component is checked for destruction only after a frame has run.
        hub.Step();

        Assert.Same(first, AppData.Instance);
        Assert.True(second.IsDestroyed);
        // The expected value is computed from the memory of the machine running the test, so the
        // result does not depend on where it runs.
        Assert.Equal(BundleBudget.For(Engine.Services.DeviceMemory.TotalMegabytes).MaxBundleCacheSize, AppData.MaxBundleCacheSize);
        Assert.True(hub.Sink.IsInitialized);
    }

    [Fact]
    public void Boot_forgets_what_was_in_play_and_with_nothing_in_play_analytics_name_none()
    {
        // These values are set before Boot to play the leftovers of an earlier session; booting
        // has to drop them all.
        AppData.PostInfos[1] = new PostInfo(1, "acme/rocket");
        AppData.CurrentBundleInfo = new Korvane.Runtime.BundleInfo();
        var leftOver = new SceneObject("left over");
        leftOver.SetActive(false);
        AppData.CurrentLoadedInteractable = leftOver.AddComponent<Korvane.Interactable>();

        Boot();

        Assert.Empty(AppData.PostInfos);
        Assert.Null(AppData.CurrentBundleInfo);
        Assert.Null(AppData.CurrentLoadedInteractable);
        Assert.Equal(("Undefined", 0f), (AppData.CurrentInteractableName, AppData.CurrentInteractableTime));
    }

    [Fact]
    public void Favourites_their_images_the_balances_play_time_and_the_last_post_survive_a_restart()
    {
        Boot();
        var rocket = new PostInfo(1, "acme/rocket") { title = "Rocket" };
        var arena = new PostInfo(2, "acme/arena") { title = "Arena" };
        AppData.PostInfos[1] = rocket;
        AppData.PostInfos[2] = arena;
        AppData.FavoritePostInfos.Add(rocket);
        AppData.FavoritePostInfos.Add(arena);
        var image = new Texture2D(3, 2);
        // Two opposite corners of an image that is not square get different colours, so a flipped
        // or transposed restore would be noticed.
        image.SetPixel(0, 0, Color.red);
        image.SetPixel(2, 1, Color.blue);
        AppData.LoadedThumbnails[1] = Sprite.Create(image, new Rect(0, 0, 3, 2), new Vector2(0.5f, 0.5f));
        AppData.CurrentPostInfo = arena;
        CurrencyManager.AddCoins(5, "", Utility.Analytics.ResourceItemTypes.None);
        hub.Step(30);
        // Taken before the pause, because the value must be compared after the second host has
        // replaced this run.
        float playTime = AppData.TotalTime;
        // Pausing is what makes the application write its state; the run ends right after it.
        hub.Host.Loop.SendApplicationPause(true);
        hub.EndRun();

        // The second host gets the first one's folder, and so finds the stored preferences and
        // images.
        using var next = new HubHost(hub.Folder);
        Boot();
        AppData.LoadFavoritePostIds();

        // Sorting and then reversing gives Rocket, Arena whatever order the favourites were loaded
        // in, so only their presence is checked.
        Assert.Equal(["Rocket", "Arena"], AppData.FavoritePostInfos.Select(post => post.title).Order().Reverse());
        var restored = AppData.LoadedThumbnails[1];
        Assert.Equal((3, 2, Color.red, Color.blue), (restored.texture.width, restored.texture.height, restored.texture.GetPixel(0, 0), restored.texture.GetPixel(2, 1)));
        // The sprite was created with a relative pivot of 0.5 by 0.5 but reports it in pixels:
        // half of 3 × 2 is 1.5 and 1.
        Assert.Equal(new Vector2(1.5f, 1f), restored.pivot);
        // Arena is a favourite too, but it never had an image, so none may appear for it.
        Assert.False(AppData.LoadedThumbnails.ContainsKey(2));
        Assert.Equal("Arena", AppData.LastLoadedPostInfo!.title);
        Assert.Equal(5, UserData.Coins);
        Assert.Equal(playTime, AppData.TotalTime);
        Assert.True(playTime > 0);
    }

    [Fact]
    public void A_favourite_is_listed_once_and_its_image_file_is_never_rewritten()
    {
        Boot();
        var post = new PostInfo(1, "acme/rocket");
        AppData.FavoritePostInfos.Add(post);
        // The same id with another title: the favourites compare by id, so this one is not added.
        AppData.FavoritePostInfos.Add(new PostInfo(1, "acme/rocket") { title = "later" });
        var file = Path.Combine(post.LocalThumbnailFolder!, "1.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Three bytes that are no picture stand where the image would be written; any rewrite
        // during the pause would change them.
        File.WriteAllBytes(file, [1, 2, 3]);
        AppData.LoadedThumbnails[1] = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));

        hub.Host.Loop.SendApplicationPause(true);

        Assert.Equal("1", Prefs.GetString("FavoritePosts"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(file));
    }

    [Fact]
    public void The_last_post_is_the_one_of_the_stored_id_and_never_a_deep_linked_one()
    {
        Boot();
        PostInfo.Save(new PostInfo(3, "acme/three") { title = "three" });
        PostInfo.Save(new PostInfo(4, "acme/four") { title = "four" });
        PostInfo.Save(new PostInfo(-1, "acme/minus") { title = "minus" });

        // No last id has been set yet, so the result is null even though a record with the id -1
        // is stored.
        Assert.Null(AppData.LastLoadedPostInfo);
        AppData.LastLoadedPostId = 3;
        Assert.Equal("three", AppData.LastLoadedPostInfo!.title);
        AppData.LastLoadedPostId = 4;
        Assert.Equal("four", AppData.LastLoadedPostInfo!.title);

        // Both properties get the same post, so the current post is the deep-linked one when
        // saving is asked for, and the stored id must stay 4.
        AppData.DeepLinkPostInfo = AppData.CurrentPostInfo = new PostInfo(AppData.DeepLinkPostId, "acme/linked");
        AppData.SaveLastLoadedPostInfo();
        Assert.Equal(4, AppData.LastLoadedPostId);
    }

    [Fact]
    public void Full_screen_is_announced_only_when_it_changes()
    {
        var heard = new List<object?>();
        Events.AddEvent("FullScreenChanged", heard.Add);

        // Full screen starts as off, so this assignment changes nothing and must stay silent; the
        // repeated true below is the other silent case.
        AppData.IsFullScreen = false;
        AppData.IsFullScreen = true;
        AppData.IsFullScreen = true;

        Assert.Equal([true], heard);
    }
}

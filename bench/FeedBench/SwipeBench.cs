using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Hosting;
using Korvane.Runtime;
using Korvane.Utilities.SnapScroll;
using KorvaneHub.UI;

namespace FeedBench;

/// <summary>
/// From the end of a swipe (the release, when the feed starts to snap) to the first frame in which the
/// next card shows its running interactable. Prefetched, the next card's interactable was made while the
/// card before it was in view; cold, the next card's bundle is neither in memory nor on disk when the
/// swipe ends. The app's scene runs once, against its in-process local backend serving the packed
/// samples, and every iteration swipes one card further along its endless feed. <see cref="DownloadBench"/>
/// gives the yardstick of the cold case. The value returned is the number of frames the next card stayed
/// blank after the snap had ended (0 is the goal when prefetched).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 12)]
public class SwipeBench
{
    [Params(false, true)]
    public bool Cold;

    App.Services? services;
    HeadlessHost? host;
    SnapScroll? pager;
    InteractableCard? next;
    string dataFolder = "";
    readonly List<int> blankFrames = [];

    [GlobalSetup]
    public void OpenFeed()
    {
        dataFolder = Directory.CreateTempSubdirectory("feed-bench-").FullName;
        Environment.SetEnvironmentVariable("KORVANE_DATA_DIR", dataFolder);
        services = App.Services.Start(new App.LaunchOptions());
        host = new HeadlessHost();
        // After the host: a new host starts from a fresh process's state.
        services.PointRuntimeAtThem();
        App.MainScene.Build(localServices: true);
        StepUntil(() => FocusedCard() is { } first && IsLive(first));
        pager = FocusedCard()!.gameObject.GetComponentInParent<SnapScroll>()!;
    }

    [GlobalCleanup]
    public void CloseFeed()
    {
        Console.WriteLine($"// {(Cold ? "cold" : "prefetched")}: frames the next card stayed blank after the snap ended: {string.Join(", ", blankFrames)}");
        host?.Dispose();
        services?.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    [IterationSetup]
    public void ReadyNextCard()
    {
        int index = pager!.CurrentCardIndex + 1;
        StepUntil(() => CardAt(index) is not null);
        next = CardAt(index)!;
        if (Cold)
        {
            // Its bundle gone from memory and disk, the next card asks for it again, as a card recycled by the swipe does.
            ForgetBundlesBut(FocusedCard()!.PostInfo!.PostLink);
            next.ResetIndex();
            next.OnIndexChange(index);
        }
        else
            // Made while the card before it is in view; it wakes as the swipe brings its card into play.
            StepUntil(() => next.Interactable is not null);
    }

    [Benchmark]
    public int NextCardRuns()
    {
        pager!.MoveContentToNext();
        int blankAfterSnap = 0;
        StepUntil(() =>
        {
            if (IsLive(next!)) return true;
            if (!pager.IsContentMoving) blankAfterSnap++;
            return false;
        });
        blankFrames.Add(blankAfterSnap);
        return blankAfterSnap;
    }

    static InteractableCard? FocusedCard() => SceneObject.FindObjectsOfType<InteractableCard>().FirstOrDefault(card => card.IsFocused);

    static InteractableCard? CardAt(int index) =>
        SceneObject.FindObjectsOfType<InteractableCard>().FirstOrDefault(card => card.Index == index && card.PostInfo is not null);

    static bool IsLive(InteractableCard card) =>
        card.Interactable is { IsStreamCompleted: true, isActive: true } running && running.GetRenderTexture() is { } texture && card.ShownTexture == texture;

    /// <summary>Steps frames (giving the loopback transfers their turn) until the condition holds; a run that never gets there stops with an error.</summary>
    void StepUntil(Func<bool> condition)
    {
        const int MaxFrames = 100_000;
        for (int frame = 0; !condition(); frame++)
        {
            if (frame == MaxFrames) throw new InvalidOperationException($"the feed did not get there in {MaxFrames} frames");
            host!.Step();
            Thread.Yield();
        }
    }

    /// <summary>Frees every loaded bundle but the one in view, and deletes their files.</summary>
    static void ForgetBundlesBut(string kept)
    {
        var downloader = new InteractableDownloader(overrideBundle: false, unloadUnusedBundles: false);
        foreach (var record in downloader.GetLoadedBuffer().ToList())
            if (record.url is { } url && url != kept) downloader.FreeLoadedBundle(url, deleteLocal: true);
    }
}

using Engine;
using Engine.Services;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Core;
using KorvaneHub.Data;
using KorvaneHub.Tests.Cache;
using KorvaneHub.Tests.Feed;
using KorvaneHub.Tests.Support;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.RandomPlay;

/// <summary>
/// Random play headless over the local backend and the packed samples: the hub of the feed tests with
/// its mode flag off, the catalogue stored, rewarded ads that load at once, and the random-play loader,
/// slot and shell, each made on demand so a test can leave out what it does not need.
/// </summary>
sealed class RandomPlayScene : IDisposable
{
    readonly FeedScene feed;
    public readonly List<string> Raised = [];

    public RandomPlayScene(SampleContent samples)
    {
        feed = new FeedScene(samples);
        AppData.Instance!._isInfScroll = false;
        foreach (var post in feed.Posts.Values) AppData.PostInfos[post.id] = post;
        var ads = new SceneObject("Ads");
        var service = ads.AddComponent<LocalAdService>();
        (service.LoadDelaySeconds, service.WatchSeconds) = (0.1f, 0.5f);
        Ads.Service = service;
        ads.AddComponent<Ads>();
        foreach (var name in new[] { PlatformEvents.OnInteractableDownloadComplete, PlatformEvents.OnInteractableLoadBegin, PlatformEvents.OnInteractableLoadComplete, PlatformEvents.OnSelectionDecided })
            Events.AddEvent(name, payload => Raised.Add($"{name} {Describe(payload)}"));
    }

    public HubHost Hub => feed.Hub;
    public Dictionary<string, PostInfo> Posts => feed.Posts;
    /// <summary>A full-screen panel of the hub's canvas, for pages to open on.</summary>
    public Transform Panel => feed.Panel;
    public BundleManager? Loader { get; private set; }
    public InteractableManager? Slot { get; private set; }
    public PlatformManager? Shell { get; private set; }
    public RawImage? GameView { get; private set; }

    static string Describe(object? payload) => payload switch
    {
        null => "",
        Korvane.Runtime.BundleInfo bundle => bundle.url ?? "(empty)",
        _ => payload.ToString()!,
    };

    /// <summary>Only the posts of these games make up the catalogue.</summary>
    public void Catalogue(params string[] games)
    {
        AppData.PostInfos.Clear();
        foreach (var game in games) AppData.PostInfos[Posts[game].id] = Posts[game];
    }

    public BundleManager StartLoader()
    {
        Loader = new SceneObject("Bundle Loader").AddComponent<BundleManager>();
        return Loader;
    }

    /// <summary>The loader, the slot (showing its game in a raw image) and the shell with its random and cancel buttons.</summary>
    public PlatformManager StartAll()
    {
        StartLoader();
        var canvas = new SceneObject("Game Canvas");
        var root = canvas.AddComponent<Canvas>().rectTransform;
        GameView = UiKit.Add<RawImage>(root, "Game View", Box.Full);
        var slot = new SceneObject("Slot");
        slot.SetActive(false);
        Slot = slot.AddComponent<InteractableManager>();
        Slot.renderTextureImage = GameView;
        Slot.interactableParent = new SceneObject("Interactables").transform;
        slot.SetActive(true);
        var shell = new SceneObject("Shell");
        shell.SetActive(false);
        Shell = shell.AddComponent<PlatformManager>();
        var look = new UiLook();
        Shell.randomGameButton = UiKit.Button(root, "Random", new Box(0f, 0f, 0.5f, 0.1f), "Random", look.Accent, look.Text, null, 20);
        Shell.gameLoadCancelButton = UiKit.Button(root, "Cancel", new Box(0.5f, 0f, 1f, 0.1f), "Cancel", look.Accent, look.Text, null, 20);
        shell.SetActive(true);
        Hub.Step();
        return Shell;
    }

    /// <summary>The catalogue arrives as the catalogue loader announces it.</summary>
    public void CatalogueArrives(bool asked = false) => Events.InvokeEvent(PlatformEvents.PostInfosDownloaded, asked);

    public Korvane.Interactable? Running => AppData.CurrentLoadedInteractable;

    /// <summary>Steps until the game runs in the slot, shown in the game view, in place of the one it replaces.</summary>
    public void StepUntilRunning(string game, Korvane.Interactable? replacing = null) =>
        Hub.StepUntil(() => Running is { IsStreamCompleted: true } running && running != replacing && AppData.CurrentPostInfo == Posts[game] && running.GetRenderTexture() == GameView?.texture, $"{game} to run in the slot");

    /// <summary>The queue once its next game has downloaded.</summary>
    public void StepUntilPreloaded() =>
        Hub.StepUntil(() => AppData.BundleInfoQueue.Count == 2 && AppData.BundleInfoQueue.Last().Bundle.prefab is not null, "the next game to preload");

    public static ConnectionErrorPopup? Popup() => SceneObject.FindObjectOfType<ConnectionErrorPopup>();

    public void Dispose() => feed.Dispose();
}

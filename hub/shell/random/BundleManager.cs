using Engine;
using Korvane;
using Korvane.API;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Core;

/// <summary>
/// Downloads the bundles of random play. It picks posts at random while avoiding recent repeats, keeps a
/// queue of at most two bundles (the game in play or being loaded, and the next one preloaded), hands a
/// ready bundle to the slot, keeps the local bundle folder down to what may still be needed, and reports
/// failed downloads with a retry dialog. It also serves the scripts' child-asset requests.
/// </summary>
public sealed class BundleManager : ScriptBase
{
    public const int PoolSize = 12;
    public const string ConnectionMessage = "PLEASE CHECK YOUR CONNECTION!";
    const string PreloadFailedWarning = "Tumblewick:BundleLoader:DownloadInteractable:Bundle Download Failed->";

    static BundleManager? _instance;

    static BundleManager() => ProcessState.Register(typeof(BundleManager), () => _instance = null);

    /// <summary>Posts recently loaded, oldest first.</summary>
    readonly Queue<PostInfo> postInfoHistory = new();

    /// <summary>Start the next game as soon as its download completes.</summary>
    public bool autoLoadNextGame;

    /// <summary>When set, replaces the bundle path of every post this loader loads.</summary>
    public string overridePath = "";

    InteractableDownloader interactableDownloader = null!;

    /// <summary>The scene's loader, found on first use.</summary>
    public static BundleManager? instance
    {
        get
        {
            if (_instance is { IsDestroyed: false }) return _instance;
            return _instance = SceneObject.FindObjectOfType<BundleManager>();
        }
    }

    /// <summary>The progress of the newest download: 1 when nothing is loading.</summary>
    public static float Progress() => instance?.interactableDownloader.Progress() ?? 1f;

    public IReadOnlyCollection<PostInfo> History => postInfoHistory;

    protected override void Awake() =>
        interactableDownloader = new InteractableDownloader(overrideBundle: !KorvaneSettings.UseCache, unloadUnusedBundles: true);

    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(PlatformEvents.OnFirstInteractableLoad, OnFirstInteractableLoad);
        AddEvent(PlatformEvents.OnDownloadBundleRequest, OnDownloadBundleRequest);
        AddEvent(PlatformEvents.OnInteractableLoadCancelRequest, OnInteractableLoadCancelRequest);
        AddEvent(DownloadableAssetParam.EventName, LoadAsset);
    }

    /// <summary>A new pool of up to 12 catalogue posts, and a load of the first one not played lately.</summary>
    public void LoadRandom()
    {
        if (AppData.PostInfos.Count == 0) return;
        var pool = Extensions.GetRandomElements(AppData.PostInfos, PoolSize);
        AppData.RandomPostInfosPool = pool.ToDictionary();
        Load(PickUnique(pool));
    }

    /// <summary>The first pool post, in pool order, missing from the history; when all are in it, the oldest history post.</summary>
    public PostInfo PickUnique(IEnumerable<KeyValuePair<int, PostInfo>> postInfos) => PickUnique(postInfos.Select(pair => pair.Value), postInfoHistory);

    internal static PostInfo PickUnique(IEnumerable<PostInfo> pool, IEnumerable<PostInfo> history) =>
        pool.FirstOrDefault(post => !history.Contains(post)) ?? history.First();

    /// <summary>Records a load: at most pool size − 1 recent posts are avoided (none with a pool of one).</summary>
    internal static void Remember(Queue<PostInfo> history, PostInfo post, int poolSize)
    {
        if (!history.Contains(post)) history.Enqueue(post);
        if (poolSize > 0 && history.Count > poolSize - 1) history.Dequeue();
    }

    public void Load(PostInfo postInfo)
    {
        if (AppData.IsInfScroll || AppData.BundleInfoQueue.Count > 1) return;
        Remember(postInfoHistory, postInfo, AppData.RandomPostInfosPool.Count);
        AppData.BundleInfoQueue.Enqueue((new BundleInfo(), postInfo));
        if (AppData.PostInfos.Count > 0) ClearUnneededBundles();
        if (!string.IsNullOrEmpty(overridePath)) postInfo.path = overridePath;
        Download(postInfo);
    }

    void Download(PostInfo postInfo) =>
        StartCoroutine(interactableDownloader.DownloadInteractable(postInfo.PostLink,
            (bundle, response) => OnDownloadResult(bundle, postInfo, response), downloadWithJson: true, ""));

    /// <summary>Every bundle file but those of the favourites, the queued posts and the post in play goes.</summary>
    static void ClearUnneededBundles()
    {
        var kept = AppData.FavoritePostInfos
            .Concat(AppData.BundleInfoQueue.Select(pair => pair.Post))
            .Append(AppData.CurrentBundleInfo is not null ? AppData.CurrentPostInfo : null)
            .Select(post => post?.LocalPath)
            .OfType<string>()
            .ToArray();
        LocalBundleUtility.ClearAllExcept(KorvaneSettings.LocalBundleDirectory, kept);
    }

    public void OnDownloadResult(BundleInfo? bundleInfo, PostInfo postInfo, BundleDownloadResponse response)
    {
        if (response is BundleDownloadResponse.Success or BundleDownloadResponse.AlreadyLoaded && bundleInfo is not null)
            Downloaded(bundleInfo, postInfo);
        else
            Failed(postInfo, response);
    }

    void Downloaded(BundleInfo bundleInfo, PostInfo postInfo)
    {
        // Two posts may carry the same interactable: the pair is added only when both sides are new.
        if (postInfo.id != AppData.DeepLinkPostId && bundleInfo.interactableInfo is { } info)
            AppData.PostIdIntIdDict.TryAdd(postInfo.id, info.id);
        // A result files only into the pair of its own post: a late answer to a request the queue has
        // since dropped would otherwise replace the next game with another post's bundle.
        if (!UpdateBundleInfo(bundleInfo, postInfo)) return;
        if (AppData.BundleInfoQueue.Count == 1) StartInteractable(bundleInfo);
        else if (autoLoadNextGame) InvokeEvent(PlatformEvents.OnDownloadBundleRequest, true);
        Analytics.InteractableDownloadComplete(bundleInfo.prefab?.interactableName ?? "", AppData.SessionTime);
    }

    void Failed(PostInfo postInfo, BundleDownloadResponse response)
    {
        Analytics.InteractableDownloadFailed(response.ToString(), AppData.SessionTime);
        Log.Info("FAIL" + response);
        AppData.BundleInfoQueue.Clear();
        AppData.BundleInfoQueue.Enqueue((AppData.CurrentBundleInfo ?? new BundleInfo(), postInfo));
        bool nothingLoaded = AppData.CurrentLoadedInteractable is null;
        if (autoLoadNextGame || nothingLoaded)
        {
            PopupSystem.SendPopup(PopupType.ConnectionError, new ConnectionErrorPopupArgs
            {
                OptionalMessage = ConnectionMessage,
                OnRetry = () => Download(postInfo),
                OnCancel = () => InvokeEvent(PlatformEvents.OnInteractableLoadCancelRequest, null),
            }, PopupSystem.OverlayAllTransform());
            return;
        }
        Log.Warning($"{PreloadFailedWarning}{(autoLoadNextGame ? "True" : "False")} : {(nothingLoaded ? "True" : "False")}:Path->{postInfo.PostLink}", this);
    }

    /// <summary>Files the record into the queued pair of its post; false when no queued pair has that post.</summary>
    static bool UpdateBundleInfo(BundleInfo bundleInfo, PostInfo postInfo)
    {
        var pairs = AppData.BundleInfoQueue.ToArray();
        int at = Array.FindLastIndex(pairs, pair => ReferenceEquals(pair.Post, postInfo));
        if (at < 0) return false;
        pairs[at] = (bundleInfo, postInfo);
        AppData.BundleInfoQueue.Clear();
        foreach (var pair in pairs) AppData.BundleInfoQueue.Enqueue(pair);
        return true;
    }

    public void StartInteractable(BundleInfo bundleInfo) => InvokeEvent(PlatformEvents.OnInteractableDownloadComplete, bundleInfo);

    void OnFirstInteractableLoad(object? payload)
    {
        if (payload is PostInfo post)
        {
            AppData.BundleInfoQueue.Clear();
            Load(post);
        }
        else LoadRandom();
    }

    void OnDownloadBundleRequest(object? payload)
    {
        autoLoadNextGame = false;
        if (payload is false)
        {
            LoadRandom();
            return;
        }
        var queue = AppData.BundleInfoQueue;
        if (queue.Count > 1 && !ReferenceEquals(queue.Peek().Bundle, queue.Last().Bundle))
        {
            var next = queue.Last().Bundle;
            // The next game may still be downloading: its record is then the empty placeholder, which never
            // gets a template. It starts when its download lands instead.
            if (next.prefab is null)
            {
                autoLoadNextGame = true;
                return;
            }
            StartInteractable(next);
            LoadRandom();
            return;
        }
        if (AppData.CurrentLoadedInteractable is not null && queue.Count <= 1) autoLoadNextGame = true;
        LoadRandom();
    }

    void OnInteractableLoadCancelRequest(object? payload)
    {
        if (payload is not true) return;
        // A cancelled pick must not start the next game by itself once it arrives.
        autoLoadNextGame = false;
        AppData.BundleInfoQueue.Clear();
        if (AppData.CurrentBundleInfo is { } current && AppData.CurrentPostInfo is { } post)
            AppData.BundleInfoQueue.Enqueue((current, post));
        LoadRandom();
    }

    void LoadAsset(object? payload)
    {
        if (payload is not DownloadableAssetParam { interactable.info: { } info } request) return;
        if (PostOf(info.id) is not { } post)
        {
            Log.Error("Post ID should match!", this);
            return;
        }
        StartCoroutine(interactableDownloader.DownloadAsset(request.bundleName, post.PostLink, info.version, request.onComplete,
            () => request.onFail?.Invoke()));
    }

    static PostInfo? PostOf(uint interactableId)
    {
        if (AppData.PostIdIntIdDict.TryGetKeyFromValue(interactableId, out int postId))
        {
            if (AppData.PostInfos.TryGetValue(postId, out var post)) return post;
            if (AppData.FavoritePostInfos.FirstOrDefault(favorite => favorite.id == postId) is { } favorite) return favorite;
        }
        return AppData.DeepLinkPostInfo;
    }
}

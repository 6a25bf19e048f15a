using System.Collections;
using Engine;
using Korvane;
using Korvane.Runtime;
using Korvane.Utilities;

namespace KorvaneHub.Data;

/// <summary>
/// Keeps the bundles around the post in view of one feed page loaded: downloads what the page's cards
/// ask for, prefetches the posts ahead of the focus and behind it, and files what it loaded in a forward
/// and a backward buffer keyed by feed index, each within its share of the budget (70 % and 30 % of
/// <see cref="AppData.MaxBundleCacheSize"/>, in downloaded megabytes). Bundles no page holds any more are
/// freed. Every finished download is announced on the bus. Main thread only; its routines run on the host.
/// </summary>
public sealed partial class CachedBundleUtility
{
    public const string ForwardCacheChange = "ForwardCacheChange", BackwardCacheChange = "BackwardCacheChange";
    public const string ForwardBufferChange = "ForwardBufferChange", BackwardBufferChange = "BackwardBufferChange";
    const int maxPostInfoDownloadAttempt = 5;

    // Every cache that is set up and not disposed: a bundle is freed only when none of them holds it.
    static readonly List<CachedBundleUtility> caches = [];

    static CachedBundleUtility() => ProcessState.Register(typeof(CachedBundleUtility), caches.Clear);

    readonly Behaviour mono;
    readonly SortedDictionary<int, BundleInfo> backwardBuffer = [];
    readonly SortedDictionary<int, BundleInfo> forwardBuffer = [];
    readonly Queue<IEnumerator> cardDownloadCoroutines = new();
    readonly Queue<IEnumerator> failedDownloadQueue = new();
    readonly InteractableDownloader interactableDownloader = new(overrideBundle: !KorvaneSettings.UseCache, unloadUnusedBundles: false);
    readonly Action<object?> onCardDownloadRequest, onUpdateBundleRequest, onLoadAssetRequest;

    Func<IReadOnlyDictionary<int, PostInfo>> GetPostInfos = () => new Dictionary<int, PostInfo>();
    Func<List<PostInfo>> GetInfinitePostInfos = () => [];
    Func<int, PostInfo?> GetPostInfo = _ => null;
    bool caching;
    float backwardCacheSize, forwardCacheSize;
    int postInfoTryCounter;
    bool isEnabled;

    /// <summary>A cache whose routines run on <paramref name="mono"/> (the hub state component).</summary>
    public CachedBundleUtility(Behaviour mono)
    {
        this.mono = mono ?? throw new ArgumentNullException(nameof(mono));
        onCardDownloadRequest = CardDownloadRequest;
        onUpdateBundleRequest = UpdateBundleRequest;
        onLoadAssetRequest = LoadAssetRequest;
    }

    /// <summary>Feed index of the post in view; the page sets it whenever its target card changes.</summary>
    public int FocusedPostInfoIndex { get; set; }

    public IReadOnlyDictionary<int, BundleInfo> ForwardBuffer => forwardBuffer;
    public IReadOnlyDictionary<int, BundleInfo> BackwardBuffer => backwardBuffer;
    public float ForwardCacheSize => forwardCacheSize;
    public float BackwardCacheSize => backwardCacheSize;
    public bool IsCaching => caching;

    /// <summary>Failed downloads counted since the last success (a post's first failure is not counted).</summary>
    public int PostInfoTryCounter => postInfoTryCounter;

    /// <summary>The buffers' megabytes over the budget's bundle count, limited to 0..1.</summary>
    public float BufferFullRatio =>
        AppData.MaxBundleBufferSize == 0 ? 0f : Math.Clamp((backwardCacheSize + forwardCacheSize) / AppData.MaxBundleBufferSize, 0f, 1f);

    /// <summary>Registers the cache with the other pages' and keeps the page's lookups: its catalogue, its post list and its post at a feed index.</summary>
    public void Setup(Func<IReadOnlyDictionary<int, PostInfo>> getPostInfos, Func<List<PostInfo>> getInfinitePostInfos, Func<int, PostInfo?> getPostInfoMethod)
    {
        GetPostInfos = getPostInfos ?? throw new ArgumentNullException(nameof(getPostInfos));
        GetInfinitePostInfos = getInfinitePostInfos ?? throw new ArgumentNullException(nameof(getInfinitePostInfos));
        GetPostInfo = getPostInfoMethod ?? throw new ArgumentNullException(nameof(getPostInfoMethod));
        if (!caches.Contains(this)) caches.Add(this);
    }

    /// <summary>Listens to the cards and prefetches; called when the page is shown.</summary>
    public void Enable()
    {
        isEnabled = true;
        Events.AddEvent(PlatformEvents.OnInteractableCardDownloadRequest, onCardDownloadRequest);
        Events.AddEvent(PlatformEvents.OnUpdateBundleRequest, onUpdateBundleRequest);
        Events.AddEvent(DownloadableAssetParam.EventName, onLoadAssetRequest);
        EnsureCaching();
    }

    /// <summary>Stops listening; a running routine ends at its next pass. Called when the page is hidden.</summary>
    public void Disable()
    {
        isEnabled = false;
        Events.RemoveEvent(PlatformEvents.OnInteractableCardDownloadRequest, onCardDownloadRequest);
        Events.RemoveEvent(PlatformEvents.OnUpdateBundleRequest, onUpdateBundleRequest);
        Events.RemoveEvent(DownloadableAssetParam.EventName, onLoadAssetRequest);
    }

    /// <summary>Called when the page is destroyed.</summary>
    public void Dispose()
    {
        Disable();
        caches.Remove(this);
    }

    /// <summary>Empties both buffers and the counters; raises and frees nothing.</summary>
    public void Clear()
    {
        backwardBuffer.Clear();
        forwardBuffer.Clear();
        backwardCacheSize = forwardCacheSize = 0f;
        postInfoTryCounter = 0;
    }

    /// <summary>No cache is registered, as in a fresh process; for tests.</summary>
}

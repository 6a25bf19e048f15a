using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Content.Serialization;
using Korvane.Utilities;

namespace Korvane.Runtime;

/// <summary>
/// Turns bundle addresses into loaded bundles whose "Interactable" template is ready to instantiate,
/// keeps the files on this device so the next start needs no network, loads the child bundles that
/// scripts ask for and frees bundles. The loading and loaded buffers are process-wide and shared by
/// every downloader; a bundle is keyed by the last two segments of its address, "company/game", and a
/// key is in at most one buffer. Main thread only.
/// </summary>
public sealed partial class InteractableDownloader(bool overrideBundle, bool unloadUnusedBundles)
{
    public const string TemplateName = "Interactable";
    const string MissingInfoMessage = "Info of prefab should not be null! There might be error in build";

    static readonly OrderedDictionary<string, BundleInfo> loadingBuffer = new(StringComparer.Ordinal);
    static readonly Dictionary<string, BundleInfo> loadedBuffer = new(StringComparer.Ordinal);

    static InteractableDownloader()
    {
        RegisterContentTypes();
        ProcessState.Register(typeof(InteractableDownloader), Reset);
    }

    /// <summary>The runtime's component and record types, and the networking library's, for templates to name.</summary>
    public static void RegisterContentTypes()
    {
        ContentTypes.Register(typeof(InteractableDownloader).Assembly);
        ContentTypes.Register(typeof(Engine.Net.NetObject).Assembly);
    }

    /// <summary>Raised with every bundle this class has just loaded, main and child bundles alike.</summary>
    public static event Action<ContentBundle>? OnBundleDownload;

    /// <summary>Delete the local file before loading, so that every load downloads anew.</summary>
    public bool overrideBundle { get; } = overrideBundle;

    public bool unloadUnusedBundles { get; } = unloadUnusedBundles;

    public static bool IsAlreadyLoading(string interactablePath) => loadingBuffer.ContainsKey(interactablePath);

    public static bool IsAlreadyLoaded(string interactablePath) => loadedBuffer.ContainsKey(interactablePath);

    /// <summary>A copy of the loaded record; it shares the live record's child assets.</summary>
    public static BundleInfo? GetAlreadyLoadedBundleInfo(string interactablePath) =>
        loadedBuffer.GetValueOrDefault(interactablePath)?.Copy();

    public static BundleInfo? GetAlreadyLoadingBundleInfo(string interactablePath) => loadingBuffer.GetValueOrDefault(interactablePath);

    public static BundleInfo? GetBundleInfo(string interactablePath) =>
        GetAlreadyLoadingBundleInfo(interactablePath) ?? GetAlreadyLoadedBundleInfo(interactablePath);

    public IEnumerable<BundleInfo> GetLoadedBuffer() => loadedBuffer.Values;

    public IEnumerable<BundleInfo> GetLoadingBuffer() => loadingBuffer.Values;

    /// <summary>The progress of the bundle that started loading last: 1 when none is loading, 0 before its download starts.</summary>
    public float Progress()
    {
        if (loadingBuffer.Count == 0)
            return 1f;
        return loadingBuffer.GetAt(loadingBuffer.Count - 1).Value.request?.downloadProgress ?? 0f;
    }

    /// <summary>
    /// Unloads a loaded bundle and its child bundles; what was loaded or instantiated from them stays.
    /// A bundle that is still loading is left alone. Optionally deletes its local file.
    /// </summary>
    public void FreeLoadedBundle(string url, bool deleteLocal)
    {
        string key = KorvaneSettings.GetInteractablePath(url);
        if (loadingBuffer.ContainsKey(key) || !loadedBuffer.Remove(key, out var record))
            return;
        if (record.bundle is not { IsLoaded: true } bundle)
            Log.Error($"unloading in FreeLoadedBundle: {url} Bundle: {record.bundle}");
        else
        {
            bundle.Unload();
            foreach (var (child, _) in record.childAssets.Values)
                child.Unload();
        }
        record.request?.Dispose();
        if (deleteLocal && record.localPath is not null)
            LocalBundleUtility.DeleteBundle(record.localPath);
    }

    /// <summary>The folder bundles are fetched from: the address, under "debug" while that switch is on.</summary>
    internal static string GetDownloadLocation(string link) => Link.Combine(link, KorvaneSettings.UseDebugVersion ? "debug" : "");

    /// <summary>The link of a bundle file: the platform's segment with the version as its query; no version means the time, to the second.</summary>
    internal static string GetLinkWithVersion(string bundleLink, string? postVersion)
    {
        string version = string.IsNullOrEmpty(postVersion)
            ? DateTime.Now.ToString("yyyy/MM/dd-HH:mm:ss", CultureInfo.InvariantCulture)
            : postVersion;
        return Link.Combine(bundleLink, $"{KorvaneSettings.CurrentPlatform}?{version}");
    }

    /// <summary>A fresh process's buffers.</summary>
    static void Reset()
    {
        loadingBuffer.Clear();
        loadedBuffer.Clear();
        OnBundleDownload = null;
    }

    static void Raise(ContentBundle bundle) => OnBundleDownload?.Invoke(bundle);
}

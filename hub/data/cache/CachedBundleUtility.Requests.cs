using System.Collections;
using Engine;
using Korvane;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Utility;

namespace KorvaneHub.Data;

public sealed partial class CachedBundleUtility
{
    /// <summary>
    /// A card asks for its post's bundle (payload: the pair post, clean-up flag). A bundle that is loaded
    /// is answered at once; one that is loading is awaited (its result will be announced); anything else
    /// is queued, ahead of the prefetch. Then the prefetch goes on from wherever the focus now is.
    /// </summary>
    void CardDownloadRequest(object? payload)
    {
        if (payload is not ValueTuple<PostInfo, bool> (var post, var cleanup)) return;
        post.failedDownloadCounter = 0;
        if (AppData.PostIdIntIdDict.ContainsKey(post.id))
        {
            string key = KorvaneSettings.GetInteractablePath(post.PostLink);
            if (InteractableDownloader.IsAlreadyLoaded(key))
                OnDownloadResult(InteractableDownloader.GetAlreadyLoadedBundleInfo(key), post, BundleDownloadResponse.AlreadyLoaded, false);
            else if (!InteractableDownloader.IsAlreadyLoading(key))
                cardDownloadCoroutines.Enqueue(Download(post, cleanup));
        }
        else cardDownloadCoroutines.Enqueue(Download(post, cleanup));
        EnsureCaching();
    }

    /// <summary>
    /// A card's post gets a new bundle (payload: the post): every page's entries of its interactable go,
    /// with their sizes, and the bundle is freed with its local file.
    /// </summary>
    void UpdateBundleRequest(object? payload)
    {
        if (payload is not PostInfo post || !AppData.PostIdIntIdDict.TryGetValueFromKey(post.id, out var interactableId)) return;
        BundleInfo? lastRemoved = null;
        foreach (var cache in caches.ToList())
            lastRemoved = cache.RemoveEntriesOf(interactableId) ?? lastRemoved;
        if (lastRemoved?.url is { } url) interactableDownloader.FreeLoadedBundle(url, deleteLocal: true);
    }

    /// <summary>
    /// A script's (or a network call's) request for a child asset of a loaded interactable: the post is
    /// looked up in the page's catalogue, then among the favourites, then as the deep-linked post, and the
    /// asset is fetched from under its address. With no such post the error is logged and neither callback runs.
    /// </summary>
    public void LoadAsset(InteractableInfo info, string bundleName, Action<object>? onComplete, Action? onFail)
    {
        ArgumentNullException.ThrowIfNull(info);
        int postId = AppData.PostIdIntIdDict.TryGetKeyFromValue(info.id, out var id) ? id : 0;
        var post = GetPostInfos().GetValueOrDefault(postId)
            ?? AppData.FavoritePostInfos.FirstOrDefault(favourite => favourite.id == postId)
            ?? (GetPostInfos().ContainsKey(AppData.DeepLinkPostId) ? AppData.DeepLinkPostInfo : null);
        if (post is null)
        {
            Log.Error("Post Info could not be found!", mono);
            return;
        }
        mono.StartCoroutine(interactableDownloader.DownloadAsset(bundleName, post.PostLink, info.version, onComplete, onFail));
    }

    /// <summary>A script's request for a child asset of its interactable (payload: <see cref="DownloadableAssetParam"/>).</summary>
    void LoadAssetRequest(object? payload)
    {
        if (payload is not DownloadableAssetParam { interactable.info: { } info } request) return;
        LoadAsset(info, request.bundleName, request.onComplete, request.onFail);
    }

    /// <summary>A download of the post's bundle that files its result here when it ends.</summary>
    IEnumerator Download(PostInfo post, bool cleanup, Action<BundleInfo?, BundleDownloadResponse>? after = null) =>
        interactableDownloader.DownloadInteractable(post.PostLink, (bundleInfo, response) =>
        {
            OnDownloadResult(bundleInfo, post, response, cleanup);
            after?.Invoke(bundleInfo, response);
        }, downloadWithJson: false, post.version);

    /// <summary>Files a download's result: on success the bundle goes into the buffers; a first failure is retried once.</summary>
    internal void OnDownloadResult(BundleInfo? bundleInfo, PostInfo postInfo, BundleDownloadResponse response, bool cleanup)
    {
        switch (response)
        {
            case BundleDownloadResponse.AlreadyLoading:
                return;
            case BundleDownloadResponse.DownloadFail or BundleDownloadResponse.LoadFail:
                Analytics.InteractableDownloadFailed(bundleInfo?.request?.result.ToString() ?? response.ToString(), AppData.SessionTime);
                if (++postInfo.failedDownloadCounter == 1) failedDownloadQueue.Enqueue(Download(postInfo, cleanup));
                else postInfoTryCounter++;
                Events.InvokeEvent(PlatformEvents.OnInteractableDownloadFailed, (bundleInfo, response));
                return;
        }
        if (bundleInfo is null) return;
        if (postInfo.id != AppData.DeepLinkPostId && bundleInfo.interactableInfo is { } info)
            AppData.PostIdIntIdDict.TryAdd(postInfo.id, info.id);
        InsertToBuffers(postInfo.index, bundleInfo, deleteOverflow: false);
        UpdateForwardBuffer();
        UpdateBackwardBuffer();
        Events.InvokeEvent(PlatformEvents.OnInteractableDownloadComplete, (bundleInfo, response));
        if (cleanup) CleanLocalFiles();
        ResetFailedDownloadCounters();
    }

    // Keeps the files of every bundle loaded or loading, of the favourites and of the post played last.
    void CleanLocalFiles()
    {
        var kept = interactableDownloader.GetLoadedBuffer().Concat(interactableDownloader.GetLoadingBuffer())
            .Select(record => record.localPath)
            .Concat(AppData.FavoritePostInfos.Select(post => post.LocalPath));
        if (AppData.LastLoadedPostId != -1 && AppData.LastLoadedPostInfo is { } last) kept = kept.Append(last.LocalPath);
        LocalBundleUtility.ClearAllExcept(KorvaneSettings.LocalBundleDirectory, [.. kept.OfType<string>()]);
    }

    void ResetFailedDownloadCounters()
    {
        postInfoTryCounter = 0;
        foreach (var post in GetInfinitePostInfos()) post.failedDownloadCounter = 0;
    }
}

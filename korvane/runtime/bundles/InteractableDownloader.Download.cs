using System.Collections;
using Engine;
using Engine.Content;
using Engine.Web;
using Korvane.Utilities;

namespace Korvane.Runtime;

public sealed partial class InteractableDownloader
{
    /// <summary>A download must bring at least this many bytes in every window of <see cref="StallWindowSeconds"/>.</summary>
    public const long StallMinimumBytes = 10240;
    public const float StallWindowSeconds = 5f;

    /// <summary>
    /// A routine that loads the interactable at <paramref name="url"/> and calls <paramref name="OnComplete"/>
    /// exactly once (not at all for an empty address): from the local file when it is a good bundle,
    /// else downloaded to it; with <paramref name="downloadWithJson"/> the published metadata is fetched
    /// first and its version picks the bundle.
    /// </summary>
    public IEnumerator DownloadInteractable(string url, Action<BundleInfo?, BundleDownloadResponse> OnComplete, bool downloadWithJson, string? version)
    {
        if (string.IsNullOrEmpty(url))
            yield break;
        string key = KorvaneSettings.GetInteractablePath(url);
        if (loadedBuffer.ContainsKey(key))
        {
            OnComplete(GetAlreadyLoadedBundleInfo(key), BundleDownloadResponse.AlreadyLoaded);
            yield break;
        }
        if (loadingBuffer.ContainsKey(key))
        {
            OnComplete(null, BundleDownloadResponse.AlreadyLoading);
            yield break;
        }
        var record = new BundleInfo { url = url, localPath = LocalBundleUtility.GetLocalPath(url) };
        if (record.localPath is null)
        {
            OnComplete(record, BundleDownloadResponse.LoadFail);
            yield break;
        }

        // The key is claimed before the metadata is fetched, so a second call for it in the meantime
        // answers "already loading" instead of downloading the same file a second time.
        loadingBuffer.Add(key, record);
        try
        {
            InteractableInfo? metadata = null;
            if (downloadWithJson)
            {
                yield return InteractableInfo.GetInteractableInfo(url, (info, _) => metadata = info);
                version = metadata?.version ?? version;
            }
            record.interactableInfo = metadata;
            if (overrideBundle)
                LocalBundleUtility.DeleteBundle(record.localPath);

            ContentBundle? bundle = null;
            yield return LoadLocal(record.localPath, loaded => bundle = loaded);
            if (bundle is null)
            {
                using var request = WebRequest.Get(GetLinkWithVersion(GetDownloadLocation(url), version));
                request.DownloadToFile(record.localPath);
                record.request = request;
                MainDispatcher.StartSafeCoroutine(CheckTimeout(record));
                yield return request.Send();
                if (request.result != WebRequestResult.Success)
                {
                    Fail(key, record, OnComplete, BundleDownloadResponse.DownloadFail, $"{request.url}: {request.error}");
                    yield break;
                }
                yield return LoadLocal(record.localPath, loaded => bundle = loaded);
                if (bundle is null)
                {
                    Fail(key, record, OnComplete, BundleDownloadResponse.LoadFail, null);
                    yield break;
                }
            }

            record.downloadedBytes = LocalBundleUtility.GetSize(record.localPath);
            record.bundle = bundle;
            Raise(bundle);
            yield return LoadPrefab(record);
            if (record.prefab is null || !TakeMetadata(record, metadata))
            {
                bundle.Unload();
                Fail(key, record, OnComplete, BundleDownloadResponse.LoadFail, null);
                yield break;
            }
            loadingBuffer.Remove(key);
            loadedBuffer.Add(key, record);
            OnComplete(record, BundleDownloadResponse.Success);
        }
        finally
        {
            // However the routine ends (an exception, or stopped by its owner), the key must not stay
            // "loading" for ever.
            if (loadingBuffer.TryGetValue(key, out var claimed) && claimed == record)
                loadingBuffer.Remove(key);
        }
    }

    /// <summary>Loads the local file, sharing a load already running for it; gives null for a missing, short or bad file.</summary>
    static IEnumerator LoadLocal(string path, Action<ContentBundle?> onDone)
    {
        var request = LocalBundleUtility.LoadBundle(path);
        yield return request;
        LocalBundleUtility.RemoveRequest(path);
        if (request is { Error: { } error })
            Log.Warning($"The local bundle {path} does not load: {error}");
        onDone(request?.Result);
    }

    /// <summary>Loads the "Interactable" template, keeps it inactive so its copies are born inactive, and finds its root component.</summary>
    static IEnumerator LoadPrefab(BundleInfo record)
    {
        var request = record.bundle!.LoadAssetAsync(TemplateName);
        yield return request;
        if (request.Result is not SceneObject template)
        {
            Log.Error($"The bundle of {record.url} has no \"{TemplateName}\" template: {request.Error ?? "it is not an object"}");
            yield break;
        }
        template.SetActive(false);
        record.prefab = template.GetComponent<Interactable>();
        if (record.prefab is null)
            Log.Error($"The \"{TemplateName}\" template of {record.url} has no {TemplateName} component", template);
        else
            record.prefab.ContentPath = KorvaneSettings.GetInteractablePath(record.url);
    }

    /// <summary>The downloaded metadata replaces the template's own; without it the template's is used, and a template without one fails.</summary>
    static bool TakeMetadata(BundleInfo record, InteractableInfo? metadata)
    {
        var root = record.prefab!;
        if (metadata is not null)
        {
            record.interactableInfo = metadata;
            root.info = metadata;
            return true;
        }
        record.interactableInfo = root.info;
        if (record.interactableInfo is null)
            Log.Error(MissingInfoMessage, record.prefab);
        return record.interactableInfo is not null;
    }

    static void Fail(string key, BundleInfo record, Action<BundleInfo?, BundleDownloadResponse> onComplete, BundleDownloadResponse response, string? why)
    {
        if (why is not null)
            Log.Warning($"Downloading {record.url} failed: {why}");
        loadingBuffer.Remove(key);
        onComplete(record, response);
    }

    /// <summary>
    /// The stall watchdog: every few seconds of wall time (not frame time, which a headless run may step far
    /// faster), aborts the download unless it brought enough bytes since the last check. It ends with the
    /// request, so it never outlives the download it watches.
    /// </summary>
    static IEnumerator CheckTimeout(BundleInfo record)
    {
        var request = record.request;
        var clock = FrameLoop.Current?.WallClock ?? TimeProvider.System;
        long windowStart = clock.GetTimestamp();
        while (request is not null)
        {
            yield return null;
            if (record.request != request || request.isDone || request.downloadProgress >= 1f)
                yield break;
            if (clock.GetElapsedTime(windowStart).TotalSeconds < StallWindowSeconds)
                continue;
            windowStart = clock.GetTimestamp();
            long gained = request.downloadedBytes - record.downloadedBytes;
            record.downloadedBytes = request.downloadedBytes;
            if (gained < StallMinimumBytes)
            {
                Log.Warning($"Aborting {request.url}: {gained} bytes in the last {StallWindowSeconds} seconds");
                request.Abort();
                yield break;
            }
        }
    }
}

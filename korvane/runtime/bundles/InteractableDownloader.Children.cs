using System.Collections;
using Engine;
using Engine.Content;
using Engine.Web;
using Korvane.Utilities;

namespace Korvane.Runtime;

public sealed partial class InteractableDownloader
{
    /// <summary>
    /// A routine that hands <paramref name="onComplete"/> the asset of the child bundle
    /// <paramref name="bundleName"/> of the interactable at <paramref name="url"/>: from the ones loaded
    /// before, else fetched into memory (never stored). It calls <paramref name="onFail"/> instead when
    /// the name is not a plain name, the interactable is not loaded or the child cannot be fetched or loaded.
    /// </summary>
    public IEnumerator DownloadAsset(string bundleName, string url, string? version, Action<object>? onComplete, Action? onFail)
    {
        string key = KorvaneSettings.GetInteractablePath(url);
        var loaded = GetAlreadyLoadedBundleInfo(key);
        // The name comes from a script and becomes part of the link: a name such as "../../other/game"
        // would reach another creator's files.
        if (SafeName.Problem(bundleName) is { } problem)
        {
            Log.Error($"The downloadable \"{bundleName}\" of {url} is refused: {problem}");
            onFail?.Invoke();
            yield break;
        }
        if (loaded is null)
        {
            Log.Error($"The downloadable \"{bundleName}\" was asked for, but {url} is not loaded");
            onFail?.Invoke();
            yield break;
        }
        if (loaded.childAssets.TryGetValue(bundleName, out var known))
        {
            onComplete?.Invoke(known.Asset);
            yield break;
        }

        ContentBundle? child;
        using (var request = WebRequest.Get(GetLinkWithVersion(Link.Combine(GetDownloadLocation(url), bundleName), version)))
        {
            yield return request.Send();
            if (request.result != WebRequestResult.Success)
            {
                Log.Warning($"Downloading {request.url} failed: {request.error}");
                onFail?.Invoke();
                yield break;
            }
            var load = ContentBundle.LoadFromMemoryAsync(request.data);
            yield return load;
            child = load.Result;
            if (child is null)
            {
                Log.Warning($"The downloadable {request.url} does not load: {load.Error}");
                onFail?.Invoke();
                yield break;
            }
        }

        var assetLoad = child.LoadAssetAsync(bundleName);
        yield return assetLoad;
        if (assetLoad.Result is not { } asset || loadedBuffer.GetValueOrDefault(key)?.childAssets != loaded.childAssets)
        {
            Log.Warning(assetLoad.Error ?? $"{url} was freed while its downloadable \"{bundleName}\" loaded");
            child.Unload();
            onFail?.Invoke();
            yield break;
        }
        // Two requests for one child may both fetch it; the first to finish is kept, so the map holds one entry per name.
        if (loaded.childAssets.TryGetValue(bundleName, out var first))
        {
            child.Unload();
            onComplete?.Invoke(first.Asset);
            yield break;
        }
        loaded.childAssets.Add(bundleName, (child, asset));
        Raise(child);
        onComplete?.Invoke(asset);
    }
}

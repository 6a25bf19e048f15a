using System.Collections;
using Engine;
using Engine.Content;
using Korvane.Runtime;

namespace Korvane.GameServer;

/// <summary>
/// Brings the interactable's "Interactable" template in: from a bundle file as it stands (it is only read,
/// never replaced or deleted), or from a content host through the same downloader and local bundle folder
/// the app uses.
/// </summary>
static class InteractableLoader
{
    /// <summary>A routine that calls <paramref name="done"/> once: with the inactive template, or with none and why.</summary>
    public static IEnumerator Load(GameServerOptions options, Action<Interactable?, string?> done) =>
        options.BundlePath is { } file ? FromFile(file, done) : FromLink(options.Link!, done);

    static IEnumerator FromFile(string file, Action<Interactable?, string?> done)
    {
        if (!File.Exists(file))
        {
            done(null, $"there is no bundle file {Path.GetFullPath(file)}");
            yield break;
        }
        var loading = ContentBundle.LoadFromFileAsync(file);
        yield return loading;
        if (loading.Result is not { } bundle)
        {
            done(null, $"{file} is not a bundle: {loading.Error}");
            yield break;
        }
        var asset = bundle.LoadAssetAsync(InteractableDownloader.TemplateName);
        yield return asset;
        if (asset.Result is not SceneObject template || template.GetComponent<Interactable>() is not { } root)
        {
            done(null, $"{file} holds no \"{InteractableDownloader.TemplateName}\" template with its component");
            yield break;
        }
        template.SetActive(false);
        // The bundler's layout, bundles/<company>/<game>/<file>, names the interactable as the content host does.
        var folder = new FileInfo(file).Directory;
        if (folder?.Parent is { } company) root.ContentPath = $"{company.Name}/{folder.Name}";
        done(root, null);
    }

    static IEnumerator FromLink(string link, Action<Interactable?, string?> done)
    {
        var downloader = new InteractableDownloader(overrideBundle: false, unloadUnusedBundles: false);
        BundleInfo? loaded = null;
        BundleDownloadResponse response = BundleDownloadResponse.DownloadFail;
        yield return downloader.DownloadInteractable(link, (info, result) => (loaded, response) = (info, result), downloadWithJson: true, version: null);
        if (loaded?.prefab is { } root && response is BundleDownloadResponse.Success or BundleDownloadResponse.AlreadyLoaded)
            done(root, null);
        else
            done(null, $"the interactable at {link} could not be loaded ({response})");
    }
}

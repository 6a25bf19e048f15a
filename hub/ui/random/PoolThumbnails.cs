using Engine;
using Engine.Rendering;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// Loads the card images of random play's pool, which the pick wheel shows: nothing else in random play
/// fetches them, and the wheel waits for the picked post's image and one other before it spins.
/// </summary>
public sealed class PoolThumbnails : ScriptBase
{
    const int MaxHeight = 512;
    readonly HashSet<int> requested = [];

    protected override void HandleEnable()
    {
        base.HandleEnable();
        // The pool is drawn by the loader as it handles a request; the request raised next is the one that shows the wheel.
        AddEvent(PlatformEvents.OnDownloadBundleRequest, _ => LoadPool());
        AddEvent(PlatformEvents.OnFirstInteractableLoad, _ => LoadPool());
    }

    protected override void Update()
    {
        if (AppData.RandomPostInfosPool.Keys.Any(id => !requested.Contains(id))) LoadPool();
    }

    void LoadPool()
    {
        foreach (var post in AppData.RandomPostInfosPool.Values.Concat(AppData.BundleInfoQueue.Select(pair => pair.Post)))
        {
            if (AppData.LoadedThumbnails.ContainsKey(post.id) || !requested.Add(post.id)) continue;
            int id = post.id;
            ResourceDownloader.DownloadTexture(this, post.ThumbnailLink, texture =>
            {
                if (texture is null)
                {
                    // Tried again with the next pool that holds it.
                    requested.Remove(id);
                    return;
                }
                AppData.LoadedThumbnails[id] = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
            }, true, 1f, MaxHeight);
        }
    }
}

using Engine.Rendering;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.Core;

/// <summary>
/// Files downloaded post thumbnails in <see cref="AppData.LoadedThumbnails"/>. It listens for the
/// catalogue but fetches nothing itself: the screens that show thumbnails download them as they need them.
/// </summary>
public sealed class ThumbnailLoader : ScriptBase
{
    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(PlatformEvents.PostInfosDownloaded, PostInfosDownloaded);
    }

    /// <summary>A new catalogue: nothing to fetch here.</summary>
    public void PostInfosDownloaded(object? _) { }

    /// <summary>Keeps the sprite as the post's thumbnail unless the post has one already.</summary>
    public void OnSpriteDownloaded(int postID, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        AppData.LoadedThumbnails.TryAdd(postID, sprite);
    }
}

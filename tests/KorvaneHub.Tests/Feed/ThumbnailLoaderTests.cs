/*
 * Checks, on a fresh hub, that the first sprite delivered for a post id stays in
 * AppData.LoadedThumbnails and that a later one for the same id is dropped.
 */
using Engine;
using Engine.Rendering;
using KorvaneHub.Core;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;

namespace KorvaneHub.Tests.Feed;

public sealed class ThumbnailLoaderTests : IDisposable
{
    readonly HubHost hub = new();

    public void Dispose() => hub.Dispose();

    [Fact]
    public void A_downloaded_thumbnail_is_kept_unless_the_post_has_one_already()
    {
        var loader = new SceneObject("Thumbnails").AddComponent<ThumbnailLoader>();
        Sprite first = Thumbnail("first"), second = Thumbnail("second");

        loader.OnSpriteDownloaded(5, first);
        loader.OnSpriteDownloaded(5, second);
        // The same sprite is accepted under another id, so the refusal goes by post and not by
        // sprite.
        loader.OnSpriteDownloaded(6, second);

        Assert.Same(first, AppData.LoadedThumbnails[5]);
        Assert.Same(second, AppData.LoadedThumbnails[6]);
    }

    static Sprite Thumbnail(string name) =>
        Sprite.Create(new Texture2D(2, 2) { name = name }, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
}

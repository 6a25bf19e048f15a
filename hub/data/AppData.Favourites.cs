using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Korvane.Utilities;

namespace KorvaneHub.Data;

public sealed partial class AppData
{
    /// <summary>Rebuilds the favourites from the saved id list (the catalogue's record, else the stored one), then their card images.</summary>
    public static void LoadFavoritePostIds()
    {
        FavoritePostInfos.Clear();
        foreach (var id in favoritePostIDSaver?.GetIDList() ?? [])
        {
            var post = PostInfos.TryGetValue(id, out var listed) ? listed : PostInfo.Load(id);
            if (post is not null) FavoritePostInfos.Add(post);
        }
        LoadLocalThumbnails();
    }

    /// <summary>
    /// Stores every favourite's record and the list of their ids, then the card images not written yet.
    /// The new list replaces the old in one write, so the favourites are never missing from the store,
    /// even when the app is killed while saving.
    /// </summary>
    static void SaveFavoritePostIds()
    {
        if (favoritePostIDSaver is null) return;
        foreach (var stale in favoritePostIDSaver.GetIDList()) favoritePostIDSaver.RemoveID(stale);
        foreach (var post in FavoritePostInfos)
        {
            favoritePostIDSaver.AddID(post.id);
            PostInfo.Save(post);
        }
        favoritePostIDSaver.SaveIDList();
        SaveLocalThumbnails();
    }

    // An image already on disk is never rewritten.
    static void SaveLocalThumbnails()
    {
        foreach (var post in FavoritePostInfos)
        {
            if (ThumbnailFile(post) is not { } file || File.Exists(file) || !LoadedThumbnails.TryGetValue(post.id, out var image)) continue;
            try
            {
                AtomicFile.WriteAllBytes(file, image.texture.DeCompress().EncodeToPNG());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The card image of post {post.id} was not saved: {e.Message}");
            }
        }
    }

    static void LoadLocalThumbnails()
    {
        foreach (var post in FavoritePostInfos)
        {
            if (ThumbnailFile(post) is not { } file || !File.Exists(file) || LoadedThumbnails.ContainsKey(post.id)) continue;
            try
            {
                var texture = Texture2D.Decode(File.ReadAllBytes(file), post.id.ToString(CultureInfo.InvariantCulture));
                LoadedThumbnails[post.id] = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The card image of post {post.id} was skipped: {e.Message}");
            }
        }
    }

    static string? ThumbnailFile(PostInfo post) =>
        post.LocalThumbnailFolder is { } folder ? Path.Combine(folder, post.id.ToString(CultureInfo.InvariantCulture) + ".png") : null;
}

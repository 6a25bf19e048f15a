namespace KorvaneHub.Data;

public sealed partial class AppData
{
    /// <summary>
    /// The post played last: the catalogue's record when the catalogue has it, else the stored record.
    /// None when no post was played. The stored record is kept for its own id only, so it never stands in
    /// for another post.
    /// </summary>
    public static PostInfo? LastLoadedPostInfo
    {
        get
        {
            int id = LastLoadedPostId;
            if (id == -1) return null;
            if (PostInfos.TryGetValue(id, out var listed)) return _lastLoadedPostInfo = listed;
            if (_lastLoadedPostInfo?.id != id) _lastLoadedPostInfo = PostInfo.Load(id);
            return _lastLoadedPostInfo;
        }
    }

    /// <summary>Remembers the post in play; a deep-linked post is never remembered.</summary>
    public static void SaveLastLoadedPostInfo()
    {
        if (CurrentPostInfo is not { } post || ReferenceEquals(post, DeepLinkPostInfo)) return;
        LastLoadedPostId = post.id;
        PostInfo.Save(post);
    }
}

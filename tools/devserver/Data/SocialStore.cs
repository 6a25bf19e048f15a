/*
 * Keeps likes, follows and play counts as rows keyed by user and post ids. A like or follow exists
 * exactly when its row does, so setting one twice or clearing a missing one changes nothing. The
 * follower lists join to users and borrow UserStore's column list and reader, which must agree in
 * order. These tables reference users and posts, so a new row needs ids that exist.
 */
namespace Korvane.DevServer.Data;

/// <summary>Who likes and follows what, and how often each post was played.</summary>
public sealed class SocialStore
{
    readonly BackendDatabase database;

    internal SocialStore(BackendDatabase database) => this.database = database;

    public void SetLike(int userId, int postId, bool liked)
    {
        // OR IGNORE covers the duplicate key only; an unknown user or post still fails the foreign
        // key and throws.
        if (liked)
            database.Execute("INSERT OR IGNORE INTO likes (user_id, post_id) VALUES ($user, $post)", ("$user", userId), ("$post", postId));
        else
            database.Execute("DELETE FROM likes WHERE user_id = $user AND post_id = $post", ("$user", userId), ("$post", postId));
    }

    /// <summary>
    /// COUNT gives one row even without likes, so the result is 0 and never null.
    /// </summary>
    public int LikeCount(int postId) =>
        Convert.ToInt32(database.Scalar("SELECT COUNT(*) FROM likes WHERE post_id = $post", ("$post", postId)));

    public bool Likes(int userId, int postId) =>
        database.Scalar("SELECT 1 FROM likes WHERE user_id = $user AND post_id = $post", ("$user", userId), ("$post", postId)) is not null;

    /// <summary>
    /// The direction matters: the first id is the one who follows, and the reverse pair is a
    /// separate row.
    /// </summary>
    public void Follow(int followerId, int followingId) =>
        database.Execute("INSERT OR IGNORE INTO follows (follower_id, following_id) VALUES ($follower, $following)",
            ("$follower", followerId), ("$following", followingId));

    public void Unfollow(int followerId, int followingId) =>
        database.Execute("DELETE FROM follows WHERE follower_id = $follower AND following_id = $following",
            ("$follower", followerId), ("$following", followingId));

    public bool IsFollowing(int followerId, int followingId) =>
        database.Scalar("SELECT 1 FROM follows WHERE follower_id = $follower AND following_id = $following",
            ("$follower", followerId), ("$following", followingId)) is not null;

    /// <summary>The users who follow <paramref name="userId"/>.</summary>
    public List<UserRow> Followers(int userId) => database.ReadAll(
        $"SELECT {UserStore.ColumnsOf("u")} FROM users u JOIN follows f ON f.follower_id = u.id WHERE f.following_id = $user ORDER BY u.id",
        UserStore.Read, ("$user", userId));

    /// <summary>The users whom <paramref name="userId"/> follows.</summary>
    public List<UserRow> Following(int userId) => database.ReadAll(
        $"SELECT {UserStore.ColumnsOf("u")} FROM users u JOIN follows f ON f.following_id = u.id WHERE f.follower_id = $user ORDER BY u.id",
        UserStore.Read, ("$user", userId));

    /// <summary>Counts one more play and returns the new count.</summary>
    public int IncreasePlayCount(int postId)
    {
        // The first play inserts a row with 1; later ones hit the post_id key and add one to the
        // stored count, so a third play leaves 3.
        database.Execute("INSERT INTO play_counts (post_id, play_count) VALUES ($post, 1) "
            + "ON CONFLICT(post_id) DO UPDATE SET play_count = play_count + 1", ("$post", postId));
        return PlayCount(postId);
    }

    /// <summary>
    /// A post never played has no row, so Scalar returns null and the count falls back to 0.
    /// </summary>
    public int PlayCount(int postId) =>
        Convert.ToInt32(database.Scalar("SELECT play_count FROM play_counts WHERE post_id = $post", ("$post", postId)) ?? 0L);
}

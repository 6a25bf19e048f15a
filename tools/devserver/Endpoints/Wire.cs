/*
 * Shapes database rows into anonymous objects whose property names serve as the reply's keys, so
 * renaming a property here changes what the app receives.
 */
using Korvane.DevServer.Data;

namespace Korvane.DevServer.Endpoints;

/// <summary>The records the app reads, with its key names.</summary>
static class Wire
{
    public static object Post(PostRow post) => new
    {
        id = post.Id,
        interactable_id = post.InteractableId,
        title = post.Title,
        description = post.Description,
        user_id = post.UserId,
        category_id = post.CategoryId,
        path = post.Path,
        version = post.Version,
        created_at = post.CreatedAt,
    };

    /// <summary>
    /// Leaves out the e-mail and real_user_status, because any request can ask for any user's
    /// record.
    /// </summary>
    public static object PublicUser(UserRow user) => new
    {
        id = user.Id,
        user_name = user.UserName,
        full_name = user.FullName,
        picture = user.Picture,
        created_at = user.CreatedAt,
    };

    /// <summary>
    /// Meant for the account's owner: its one route resolves the caller first.
    /// </summary>
    public static object AuthenticatedUser(UserRow user) => new
    {
        id = user.Id,
        user_name = user.UserName,
        full_name = user.FullName,
        picture = user.Picture,
        created_at = user.CreatedAt,
        email = user.Email,
        real_user_status = user.RealUserStatus,
    };

    /// <summary>
    /// Shared by the list of all users and both follow lists.
    /// </summary>
    public static object FollowEntry(UserRow user) => new { id = user.Id, user_name = user.UserName, picture = user.Picture };

    public static object Category(CategoryRow category) => new { id = category.Id, name = category.Name, icon = category.Icon };

    /// <summary>
    /// The count covers the post, while is_liked concerns only the caller.
    /// </summary>
    public static object LikeInfo(int postId, int likeCount, bool isLiked) => new { content_id = postId, like_count = likeCount, is_liked = isLiked };
}

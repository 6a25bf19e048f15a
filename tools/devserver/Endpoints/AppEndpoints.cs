/*
 * Answers the app's calls by reading the request, looking up the rows it names and then reading or
 * changing the shared Backend. Handlers that act for a user resolve the caller with Caller.Require
 * and take the id to change from that row; the field in the request only names the target. A
 * handler refuses by throwing RequestRefused, which the filter on the route group is there to
 * handle, so checks must come before the write. Rows leave through the Wire shapes, and small
 * results as inline objects. The class holds no state of its own.
 */
using Korvane.DevServer.Data;
using Korvane.DevServer.Http;
using static Korvane.DevServer.Http.RequestReading;

namespace Korvane.DevServer.Endpoints;

/// <summary>
/// The app API ("korvaneapp"): catalogue, users, follows, likes, plays, reports and the account. Calls
/// that act for a user take that user from "Provider-ID" and only ever change that user's own data: no
/// request names another account to update or delete.
/// </summary>
static class AppEndpoints
{
    /// <summary>
    /// Counted after trimming, and applied to the user name only; 32 characters pass and 33 are
    /// refused.
    /// </summary>
    const int MaxNameLength = 32;
    /// <summary>
    /// Shared by the full name and e-mail, measured after trimming, and by the report description,
    /// measured as sent.
    /// </summary>
    const int MaxTextLength = 1000;

    /// <summary>
    /// Runs once before the server starts listening. The lambdas capture the one backend, so
    /// concurrent requests work on the same state.
    /// </summary>
    public static void Map(IEndpointRouteBuilder routes, Backend backend)
    {
        // The filter belongs to the group, so a route mapped directly on the outer builder would
        // not get it and its refusals would go unhandled here.
        var app = routes.MapGroup(Http.Endpoints.BackendPrefix + "/korvaneapp").AddEndpointFilter(Reply.Refusals);
        app.MapPost("get_contents", (HttpRequest request) => GetContents(request, backend));
        app.MapPost("authenticated_user", (HttpRequest request) => Reply.Json(Wire.AuthenticatedUser(Caller.Require(request, backend.Users))));
        app.MapPost("public_user", (HttpRequest request) => PublicUser(request, backend));
        app.MapPost("like", (HttpRequest request) => Like(request, backend));
        app.MapPost("like_count", (HttpRequest request) => LikeCount(request, backend));
        app.MapGet("categories", () => Reply.Json(backend.Posts.Categories().Select(Wire.Category)));
        app.MapPost("follow", (HttpRequest request) => Follow(request, backend, follow: true));
        app.MapPost("unfollow", (HttpRequest request) => Follow(request, backend, follow: false));
        app.MapPost("get_all_users", () => Reply.Json(backend.Users.All().Select(Wire.FollowEntry)));
        app.MapPost("get_followers", (HttpRequest request) => FollowList(request, backend, backend.Social.Followers));
        app.MapPost("get_following", (HttpRequest request) => FollowList(request, backend, backend.Social.Following));
        app.MapPost("is_following", (HttpRequest request) => IsFollowing(request, backend));
        // Despite the route's name the request carries no count: it names a post, and the delegate
        // passed here decides whether the count goes up or is only read.
        app.MapPost("set_play_count", (HttpRequest request) => PlayCount(request, backend, backend.Social.IncreasePlayCount));
        app.MapPost("get_play_count", (HttpRequest request) => PlayCount(request, backend, backend.Social.PlayCount));
        app.MapPost("delete_account", (HttpRequest request) => DeleteAccount(request, backend));
        app.MapPost("update_account", (HttpRequest request) => UpdateAccount(request, backend));
        app.MapPost("report_game", (HttpRequest request) => ReportGame(request, backend));
    }

    // The following feed is told apart by the "Provider-ID" header alone; the form is the same.
    static async Task<IResult> GetContents(HttpRequest request, Backend backend)
    {
        var form = await Form(request);
        // The value is not used; reading it with Text instead of OptionalText treats it as a
        // required field.
        Text(form, "api_version");
        // Null means no following filter. A request that does claim a user must resolve to one
        // through Require.
        int? followedBy = Caller.Claims(request) ? Caller.Require(request, backend.Users).Id : null;
        // The filters are independent: user_id 0 with category_id 3 reaches the query as null and
        // 3.
        var posts = backend.Posts.Query(OptionalText(form, "query"), Positive(OptionalInt(form, "user_id")),
            Positive(OptionalInt(form, "category_id")), followedBy);
        return Reply.Json(posts.Select(Wire.Post));
    }

    /// <summary>
    /// Needs no caller, so the reply uses the shape without the e-mail address.
    /// </summary>
    static async Task<IResult> PublicUser(HttpRequest request, Backend backend)
    {
        var user = backend.Users.Find(Int(await JsonObject(request), "user_id")) ?? throw RequestRefused.NotFound("No user has that id.");
        return Reply.Json(Wire.PublicUser(user));
    }

    /// <summary>
    /// The body states the wanted result, not a toggle, so sending is_liked true twice asks for the
    /// same state twice.
    /// </summary>
    static async Task<IResult> Like(HttpRequest request, Backend backend)
    {
        var user = Caller.Require(request, backend.Users);
        var body = await JsonObject(request);
        var post = ExistingPost(backend, Int(body, "content_id"));
        backend.Social.SetLike(user.Id, post.Id, Bool(body, "is_liked"));
        // Both values are read back after the write, so the reply includes this change.
        return Reply.Json(Wire.LikeInfo(post.Id, backend.Social.LikeCount(post.Id), backend.Social.Likes(user.Id, post.Id)));
    }

    /// <summary>
    /// The caller is optional here: Find gives null instead of refusing, and is_liked is then false
    /// while the count is still reported.
    /// </summary>
    static async Task<IResult> LikeCount(HttpRequest request, Backend backend)
    {
        var post = ExistingPost(backend, Int(await JsonObject(request), "content_id"));
        var user = Caller.Find(request, backend.Users);
        return Reply.Json(Wire.LikeInfo(post.Id, backend.Social.LikeCount(post.Id), user is not null && backend.Social.Likes(user.Id, post.Id)));
    }

    static async Task<IResult> Follow(HttpRequest request, Backend backend, bool follow)
    {
        var user = Caller.Require(request, backend.Users);
        var target = ExistingUser(backend, Int(await Form(request), "following_id"));
        // Only following is barred for one's own id; unfollowing oneself goes on to the store.
        if (follow && target.Id == user.Id) throw RequestRefused.BadRequest("You cannot follow yourself.");
        if (follow) backend.Social.Follow(user.Id, target.Id);
        else backend.Social.Unfollow(user.Id, target.Id);
        // Echoes the requested direction instead of reading the relation again.
        return Reply.Json(new { is_following = follow });
    }

    /// <summary>
    /// The list belongs to the user named in the form, not to the caller, and the delegate chooses
    /// followers or following.
    /// </summary>
    static async Task<IResult> FollowList(HttpRequest request, Backend backend, Func<int, List<UserRow>> list)
    {
        var user = ExistingUser(backend, Int(await Form(request), "user_id"));
        return Reply.Json(list(user.Id).Select(Wire.FollowEntry));
    }

    /// <summary>
    /// Both ids come from the form and neither is looked up first, unlike in the handlers that go
    /// through ExistingUser.
    /// </summary>
    static async Task<IResult> IsFollowing(HttpRequest request, Backend backend)
    {
        var form = await Form(request);
        return Reply.Json(new { is_following = backend.Social.IsFollowing(Int(form, "follower_id"), Int(form, "following_id")) });
    }

    /// <summary>
    /// The post is checked before the delegate runs, so no play is counted for an unknown id.
    /// </summary>
    static async Task<IResult> PlayCount(HttpRequest request, Backend backend, Func<int, int> count)
    {
        var post = ExistingPost(backend, Int(await JsonObject(request), "content_id"));
        return Reply.Json(new { play_count = count(post.Id) });
    }

    /// <summary>
    /// The id comes from the caller alone and no body is read, which is why this handler is
    /// synchronous.
    /// </summary>
    static IResult DeleteAccount(HttpRequest request, Backend backend)
    {
        backend.Users.Delete(Caller.Require(request, backend.Users).Id);
        return Reply.Empty();
    }

    /// <summary>
    /// Replaces all three fields together. The trimmed values are both the ones checked and the
    /// ones stored, so " ann " is saved as "ann".
    /// </summary>
    static async Task<IResult> UpdateAccount(HttpRequest request, Backend backend)
    {
        var user = Caller.Require(request, backend.Users);
        var body = await JsonObject(request);
        var userName = Text(body, "user_name").Trim();
        var fullName = Text(body, "full_name").Trim();
        var email = Text(body, "email").Trim();
        // IsLetterOrDigit also accepts letters outside ASCII. "a.b-1" passes, while "a b" fails on
        // the space and a name of blanks fails with length 0 after the trim.
        if (userName.Length is 0 or > MaxNameLength || !userName.All(c => char.IsLetterOrDigit(c) || c is '.' or '_' or '-'))
            throw RequestRefused.BadRequest($"A user name has 1 to {MaxNameLength} letters, digits, dots, dashes or underscores.");
        if (fullName.Length > MaxTextLength || email.Length > MaxTextLength)
            throw RequestRefused.BadRequest("The name or e-mail is too long.");
        // An empty e-mail is allowed; otherwise only the presence of "@" is checked.
        if (email.Length > 0 && !email.Contains('@'))
            throw RequestRefused.BadRequest("That is not an e-mail address.");
        // Update returning false is reported as a conflict with another user's name.
        if (!backend.Users.Update(user.Id, userName, fullName, email))
            throw new RequestRefused(StatusCodes.Status409Conflict, "That user name is taken.");
        return Reply.Empty();
    }

    /// <summary>
    /// An interactable id of 4294967295 arrives as -1, and the unchecked cast turns it back. The
    /// existence check uses the converted id and comes before the report is stored.
    /// </summary>
    static async Task<IResult> ReportGame(HttpRequest request, Backend backend)
    {
        var user = Caller.Require(request, backend.Users);
        var body = await JsonObject(request);
        // The report carries the id as a signed 32-bit number: the same bits as the unsigned id.
        var interactableId = unchecked((uint)Int(body, "interactable_id"));
        var description = Text(body, "description");
        if (description.Length > MaxTextLength) throw RequestRefused.BadRequest("The report is too long.");
        if (!backend.Posts.HasInteractable(interactableId)) throw RequestRefused.NotFound("No interactable has that id.");
        backend.Reports.Add(user.Id, interactableId, description);
        return Reply.Empty();
    }

    /// <summary>
    /// Turns a missing post into a 404, so callers can use the result without a null check.
    /// </summary>
    static PostRow ExistingPost(Backend backend, int postId) =>
        backend.Posts.Find(postId) ?? throw RequestRefused.NotFound("No post has that id.");

    /// <summary>
    /// Does the same for a user named in a request, as opposed to the caller, who is resolved by
    /// Caller.
    /// </summary>
    static UserRow ExistingUser(Backend backend, int userId) =>
        backend.Users.Find(userId) ?? throw RequestRefused.NotFound("No user has that id.");

    // The app sends ids of 0 or less for "no filter" only by leaving the field out, but a stray one filters nothing.
    static int? Positive(int? id) => id > 0 ? id : null;
}

/*
 * Describes calls of BackendFunctions as data, so that the theories in BackendFunctionsTests can
 * run the same checks over each entry. An entry's Start builds the coroutine and flattens whatever
 * the callback receives into one string, which is then compared with Success or Failure. The
 * remaining members state the expected request and which time-out and body-reading rules apply.
 * The expected strings rely on the users, posts, follows, like and plays that the
 * BackendFunctionsTests constructor creates, so the two must change together.
 */
using System.Collections;
using Korvane.DevServer.Data;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Services;

/// <summary>The backend state each call is made against: a signed-in user, another user and two posts by a third.</summary>
sealed record BackendScene(UserRow Me, UserRow Other, UserRow Author, PostRow Rocket, PostRow Arena);

/// <summary>
/// One operation of the REST client with what it must send and what its callback must get. Results are
/// compared as short descriptions; a null description means the callback must not be called at all.
/// </summary>
sealed record BackendCall(
    Func<BackendScene, Action<string>, IEnumerator> Start,
    string Method,
    string Endpoint,
    Func<BackendScene, string> Body,
    string? ContentType,
    bool SendsIdentity,
    bool LongTimeout,
    bool ReadsBody,
    Func<BackendScene, string>? Success,
    string? Failure)
{
    /// <summary>
    /// The refusal theory sends this as the error field of its reply. Only calls whose callback
    /// takes a reason repeat it in Failure, and TimedOut recognises those calls by comparing
    /// Failure with "False: " plus this exact text.
    /// </summary>
    public const string FailureText = "Backend says no.";

    /// <summary>
    /// Success and Failure are both null where the operation has no callback, as with ContentLike.
    /// CheckLoginSession has only Success null: an open session stays silent, while a refused
    /// request reports "none". Failure is whatever the callback really gets, so GetPlayCount
    /// expects "0" and not "none". A false ReadsBody means a malformed reply with status 200 still
    /// counts as success. Follow and Unfollow start the same method with a different flag and
    /// expect different endpoints. The seeded scene explains the values: three plays give "3", and
    /// one like by Me gives a count of 1 with True.
    /// </summary>
    public static readonly Dictionary<string, BackendCall> All = new()
    {
        ["GetAllPostInfos"] = new((_, done) => BackendFunctions.GetAllPostInfos(posts => done(Paths(posts)), () => done("failed"), 99),
            "POST", "korvaneapp/get_contents", _ => "api_version=0.0.773&app_version=2.1.0", Form, false, false, true,
            _ => "acme/rocket acme/arena", "failed"),
        ["GetPostInfos"] = new((s, done) => BackendFunctions.GetPostInfos(posts => done(Paths(posts)), s.Author.Id, 2, "rocket", false),
            "POST", "korvaneapp/get_contents", s => $"api_version=0.0.773&app_version=2.1.0&query=rocket&user_id={s.Author.Id}&category_id=2", Form, false, false, true,
            _ => "acme/rocket", "none"),
        ["GetFollowingPosts"] = new((_, done) => BackendFunctions.GetFollowingPosts(posts => done(Paths(posts))),
            "POST", "korvaneapp/get_contents", _ => "api_version=0.0.773&app_version=2.1.0", Form, true, false, true,
            _ => "acme/rocket acme/arena", "none"),
        ["GetAuthenticatedUserData"] = new((_, done) => BackendFunctions.GetAuthenticatedUserData(user => done(user is null ? "none" : $"{user.id} {user.real_user_status}")),
            "POST", "korvaneapp/authenticated_user", _ => "", null, true, true, true,
            s => $"{s.Me.Id} 1", "none"),
        ["GetPublicUserData"] = new((s, done) => BackendFunctions.GetPublicUserData(s.Other.Id, user => done(user?.user_name ?? "none")),
            "POST", "korvaneapp/public_user", s => $$"""{"user_id":{{s.Other.Id}}}""", Json, false, true, true,
            _ => "other", "none"),
        ["ContentLike"] = new((s, _) => BackendFunctions.ContentLike(s.Rocket.Id, true),
            "POST", "korvaneapp/like", s => $$"""{"content_id":{{s.Rocket.Id}},"is_liked":true}""", Json, true, true, false,
            null, null),
        ["GetLikeCount"] = new((s, done) => BackendFunctions.GetLikeCount(s.Rocket.Id, info => done(info is null ? "none" : $"{info.content_id} {info.like_count} {info.is_liked}")),
            "POST", "korvaneapp/like_count", s => $$"""{"content_id":{{s.Rocket.Id}}}""", Json, true, true, true,
            s => $"{s.Rocket.Id} 1 True", "none"),
        ["GetCategories"] = new((_, done) => BackendFunctions.GetCategories(categories => done(categories is null ? "none" : string.Join(" ", categories.Select(c => c.name)))),
            "GET", "korvaneapp/categories", _ => "", null, false, false, true,
            _ => "Arcade Puzzle Toys Action", "none"),
        ["Follow"] = new((s, done) => BackendFunctions.Follow(s.Author.Id, true, ok => done($"{ok}")),
            "POST", "korvaneapp/follow", s => $"following_id={s.Author.Id}", Form, true, false, false,
            _ => "True", "False"),
        ["Unfollow"] = new((s, done) => BackendFunctions.Follow(s.Other.Id, false, ok => done($"{ok}")),
            "POST", "korvaneapp/unfollow", s => $"following_id={s.Other.Id}", Form, true, false, false,
            _ => "True", "False"),
        ["GetAllUsers"] = new((_, done) => BackendFunctions.GetAllUsers(users => done(Names(users))),
            "POST", "korvaneapp/get_all_users", _ => "", Form, false, false, true,
            _ => "acme me other", "none"),
        ["GetFollowers"] = new((s, done) => BackendFunctions.GetFollowers(s.Author.Id, users => done(Names(users))),
            "POST", "korvaneapp/get_followers", s => $"user_id={s.Author.Id}", Form, false, false, true,
            _ => "me", "none"),
        ["GetFollowing"] = new((s, done) => BackendFunctions.GetFollowing(s.Me.Id, users => done(Names(users))),
            "POST", "korvaneapp/get_following", s => $"user_id={s.Me.Id}", Form, false, false, true,
            _ => "acme other", "none"),
        ["IsFollowing"] = new((s, done) => BackendFunctions.IsFollowing(s.Me.Id, s.Other.Id, yes => done($"{yes}")),
            "POST", "korvaneapp/is_following", s => $"follower_id={s.Me.Id}&following_id={s.Other.Id}", Form, false, false, true,
            _ => "True", "False"),
        ["GetOnlineUsers"] = new((s, done) => BackendFunctions.GetOnlineUsers(s.Rocket.InteractableId, online => done(online is null ? "none" : $"{online.interactable_id} {online.online_users}")),
            "GET", "korvaneserver/get_online_users", _ => "", null, false, false, true,
            s => $"{s.Rocket.InteractableId} 0", "none"),
        ["IncreasePlayCount"] = new((s, _) => BackendFunctions.IncreasePlayCount(s.Rocket.Id),
            "POST", "korvaneapp/set_play_count", s => $$"""{"content_id":{{s.Rocket.Id}}}""", Json, false, false, false,
            null, null),
        ["GetPlayCount"] = new((s, done) => BackendFunctions.GetPlayCount(s.Rocket.Id, count => done($"{count.play_count}")),
            "POST", "korvaneapp/get_play_count", s => $$"""{"content_id":{{s.Rocket.Id}}}""", Json, false, false, true,
            _ => "3", "0"),
        ["CheckLoginSession"] = new((_, done) => BackendFunctions.CheckLoginSession("0b7e1c2d-1111-4222-8333-444455556666", data => done(data is null ? "none" : data.status)),
            "POST", "signinwithgoogle/check_session", _ => "session_token=0b7e1c2d-1111-4222-8333-444455556666", Form, false, false, true,
            null, "none"),
        ["DeleteAuthenticatedUser"] = new((_, done) => BackendFunctions.DeleteAuthenticatedUser(ok => done($"{ok}")),
            "POST", "korvaneapp/delete_account", _ => "", null, true, true, false,
            _ => "True", "False"),
        ["UpdateAuthenticatedUser"] = new((_, done) => BackendFunctions.UpdateAuthenticatedUser("me2", "Me Two", "me2@example.test", (ok, why) => done($"{ok}: {why}")),
            "POST", "korvaneapp/update_account", _ => """{"user_name":"me2","full_name":"Me Two","email":"me2@example.test"}""", Json, true, true, false,
            _ => "True: ", $"False: {FailureText}"),
        ["ReportGame"] = new((s, done) => BackendFunctions.ReportGame(PostOf(s.Rocket), "broken", (ok, why) => done($"{ok}: {why}")),
            "POST", "korvaneapp/report_game", s => $$"""{"interactable_id":{{s.Rocket.InteractableId}},"description":"broken"}""", Json, true, true, false,
            _ => "True: ", $"False: {FailureText}"),
    };

    /// <summary>
    /// Form and Json are constants, so the entries in All can use them although they are declared
    /// after it.
    /// </summary>
    const string Form = "application/x-www-form-urlencoded";
    /// <summary>
    /// Compared with the part of the header before any semicolon, so a charset suffix makes no
    /// difference.
    /// </summary>
    const string Json = "application/json";

    /// <summary>
    /// Theories receive only the keys, since an entry holds delegates that xUnit cannot serialise;
    /// the test looks the entry up in All again. A new entry is therefore picked up by all three
    /// theories without further wiring.
    /// </summary>
    public static TheoryData<string> CallNames() => [.. All.Keys];

    /// <summary>
    /// A null array becomes "none" and an empty one becomes "", so a failure cannot pass for an
    /// empty result. The order is kept, which makes "acme/rocket acme/arena" a check of the order
    /// too.
    /// </summary>
    static string Paths(PostInfo[]? posts) => posts is null ? "none" : string.Join(" ", posts.Select(post => post.path));

    /// <summary>
    /// Follows the same null rule as Paths and also keeps the order, so "acme me other" would not
    /// match the same users in another sequence.
    /// </summary>
    static string Names(FollowData[]? users) => users is null ? "none" : string.Join(" ", users.Select(user => user.user_name));

    /// <summary>
    /// The interactable id has to be set separately, because the constructor takes only the row's
    /// own id and path. ReportGame is expected to send the interactable id, which is 41 for the
    /// rocket, and a post built without it would not match the expected body.
    /// </summary>
    static PostInfo PostOf(PostRow row) => new(row.Id, row.Path) { interactable_id = row.InteractableId };
}

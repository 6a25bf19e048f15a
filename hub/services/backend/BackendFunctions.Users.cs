using System.Collections;
using System.Text.Json;
using Engine.Web;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.Utility;

public static partial class BackendFunctions
{
    public const string NotAuthenticatedMessage = "User is not authenticated!";

    public static IEnumerator GetAuthenticatedUserData(Action<AuthenticatedUserData?>? onRequestComplete) =>
        ForRecord(WebRequest.Post(Address("korvaneapp", "authenticated_user")), AccountTimeout, true, onRequestComplete);

    public static IEnumerator GetPublicUserData(int user_id, Action<PublicUserData?>? onRequestComplete) =>
        ForRecord(WebRequest.PostJson(Address("korvaneapp", "public_user"), $$"""{"user_id":{{Decimal(user_id)}}}"""), AccountTimeout, false, onRequestComplete);

    /// <summary>Follows or unfollows; following oneself is refused at once with false.</summary>
    public static IEnumerator Follow(int followingID, bool follow, Action<bool>? onRequestComplete)
    {
        if (follow && followingID == AuthenticationManager.AuthenticatedUserID) return AtOnce(onRequestComplete, false);
        var request = WebRequest.PostForm(Address("korvaneapp", follow ? "follow" : "unfollow"), [new("following_id", Decimal(followingID))]);
        return ForSuccess(request, StandardTimeout, true, onRequestComplete);
    }

    public static IEnumerator GetAllUsers(Action<FollowData[]?>? onRequestComplete) =>
        ForArray(WebRequest.PostForm(Address("korvaneapp", "get_all_users"), []), StandardTimeout, false, onRequestComplete);

    public static IEnumerator GetFollowers(int userID, Action<FollowData[]?>? onRequestComplete) =>
        ForArray(WebRequest.PostForm(Address("korvaneapp", "get_followers"), [new("user_id", Decimal(userID))]), StandardTimeout, false, onRequestComplete);

    public static IEnumerator GetFollowing(int userID, Action<FollowData[]?>? onRequestComplete) =>
        ForArray(WebRequest.PostForm(Address("korvaneapp", "get_following"), [new("user_id", Decimal(userID))]), StandardTimeout, false, onRequestComplete);

    /// <summary>True when the reply's text holds "true" in any letter case; false for any other reply or a failure.</summary>
    public static IEnumerator IsFollowing(int followerID, int followingID, Action<bool>? onRequestComplete)
    {
        var request = WebRequest.PostForm(Address("korvaneapp", "is_following"),
            [new("follower_id", Decimal(followerID)), new("following_id", Decimal(followingID))]);
        return Exchange(request, StandardTimeout, false, done =>
            onRequestComplete?.Invoke(Succeeded(done) && done.text.ToLowerInvariant().Contains("true")));
    }

    /// <summary>Deletes the signed-in user's account; false at once when nobody is signed in.</summary>
    public static IEnumerator DeleteAuthenticatedUser(Action<bool>? onRequestComplete) =>
        WhenSignedIn(() => ForSuccess(WebRequest.Post(Address("korvaneapp", "delete_account")), AccountTimeout, true, onRequestComplete),
            () => onRequestComplete?.Invoke(false));

    /// <summary>
    /// Changes the signed-in user's name, full name and e-mail. The callback gets (true, "") or (false, the
    /// reason for the user). The backend takes no picture, so none is asked for.
    /// </summary>
    public static IEnumerator UpdateAuthenticatedUser(string userName, string fullName, string newEmail, Action<bool, string>? onRequestComplete)
    {
        var body = new UpdateUserRequest { user_name = userName ?? "", full_name = fullName ?? "", email = newEmail ?? "" };
        return WithReason(Address("korvaneapp", "update_account"), body, onRequestComplete);
    }

    /// <summary>
    /// Reports a post's interactable (by its interactable id, not the post's id). The callback gets (true, "")
    /// or (false, the reason for the user).
    /// </summary>
    public static IEnumerator ReportGame(PostInfo post, string description, Action<bool, string>? onRequestComplete)
    {
        ArgumentNullException.ThrowIfNull(post);
        var body = new GameReport { interactable_id = unchecked((int)post.interactable_id), description = description ?? "" };
        return WithReason(Address("korvaneapp", "report_game"), body, onRequestComplete);
    }

    // The account changes of the signed-in user: refused at once when signed out; a refusal carries the
    // backend's {"error": …} text, or the transport's error when the body holds none.
    static IEnumerator WithReason(string address, object body, Action<bool, string>? onRequestComplete) =>
        WhenSignedIn(() => Exchange(WebRequest.PostJson(address, Engine.Json.Json.ToJson(body)), AccountTimeout, true, done =>
            {
                if (Succeeded(done)) onRequestComplete?.Invoke(true, "");
                else onRequestComplete?.Invoke(false, ReasonOf(done));
            }),
            () => onRequestComplete?.Invoke(false, NotAuthenticatedMessage));

    static string ReasonOf(WebRequest failed)
    {
        try
        {
            if (Engine.Json.Json.FromJson<ErrorResponse>(failed.text) is { error.Length: > 0 } response) return response.error;
        }
        catch (JsonException) { }
        return failed.error ?? "The request failed.";
    }
}

using System.Collections;
using Engine.Web;
using Korvane;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.Utility;

public static partial class BackendFunctions
{
    public static IEnumerator ContentLike(int contentID, bool isLiked) =>
        LoggingFailure(WebRequest.PostJson(Address("korvaneapp", "like"), $$"""{"content_id":{{Decimal(contentID)}},"is_liked":{{(isLiked ? "true" : "false")}}}"""),
            AccountTimeout, true, "Like request failed: ");

    public static IEnumerator GetLikeCount(int contentID, Action<PostInteractInfo?>? onRequestComplete) =>
        ForRecord(WebRequest.PostJson(Address("korvaneapp", "like_count"), ContentBody(contentID)), AccountTimeout, true, onRequestComplete);

    /// <summary>Players online in an interactable. The address is joined with "/" on every platform.</summary>
    public static IEnumerator GetOnlineUsers(uint interactableID, Action<OnlineUsersData?>? onRequestComplete) =>
        ForRecord(WebRequest.Get(Link.Combine(KorvaneSettings.KorvaneBackendURL, "korvaneserver", "get_online_users?interactable_id=" + Decimal(interactableID))),
            StandardTimeout, false, onRequestComplete);

    public static IEnumerator IncreasePlayCount(int contentID) =>
        LoggingFailure(WebRequest.PostJson(Address("korvaneapp", "set_play_count"), ContentBody(contentID)), StandardTimeout, false,
            "Increase play count request failed: ");

    /// <summary>The post's play count; a count of 0 when the request fails, never nothing.</summary>
    public static IEnumerator GetPlayCount(int contentID, Action<PlayCount>? onRequestComplete) =>
        ForRecord<PlayCount>(WebRequest.PostJson(Address("korvaneapp", "get_play_count"), ContentBody(contentID)), StandardTimeout, false,
            count => onRequestComplete?.Invoke(count ?? new PlayCount()));

    /// <summary>
    /// Asks whether the browser sign-in of <paramref name="sessionToken"/> is done. The callback gets the
    /// record when the reply carries "provider_id", none when the request fails; an open session's reply
    /// has no "provider_id" and calls nothing, so the poll asks again.
    /// </summary>
    public static IEnumerator CheckLoginSession(string sessionToken, Action<GoogleSigninData?>? onRequestComplete)
    {
        var request = WebRequest.PostForm(Address("signinwithgoogle", "check_session"), [new("session_token", sessionToken)]);
        return Exchange(request, StandardTimeout, false, done =>
        {
            if (!Succeeded(done)) onRequestComplete?.Invoke(null);
            else if (done.text.Contains("provider_id", StringComparison.Ordinal)) onRequestComplete?.Invoke(Parse(done, Engine.Json.Json.FromJson<GoogleSigninData>));
        });
    }

    static string ContentBody(int contentID) => $$"""{"content_id":{{Decimal(contentID)}}}""";
}

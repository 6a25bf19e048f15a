using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Web;
using Korvane.Utilities;

namespace Korvane.Multiplayer;

/// <summary>The backend's answer to a join.</summary>
public sealed class JoinedUser
{
    public uint session_id;
    public string user_name = "";
    public string status = "";
}

/// <summary>
/// The multiplayer side's HTTP client: a client's join, and a server's leaves and player-information
/// requests, posted to the backend's game-server service. Each returns a routine that sends one request,
/// waits for it across frames and calls back once on the main thread; nothing is retried here. Only the
/// join carries the signed-in user's "Provider-ID", and only while someone is signed in.
/// </summary>
public static class KorvaneBackend
{
    public const string Service = "korvaneserver";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    public static IEnumerator JoinServer(string? match_id, ulong client_id, Action<bool, JoinedUser?>? onRequestComplete) =>
        Exchange("join", match_id, client_id, sendIdentity: true, done =>
        {
            var user = Succeeded(done) ? Parse<JoinedUser>(done) : null;
            onRequestComplete?.Invoke(user is not null, user);
        });

    public static IEnumerator LeaveServer(string? match_id, ulong client_id, Action<bool>? onRequestComplete) =>
        Exchange("leave", match_id, client_id, sendIdentity: false, done => onRequestComplete?.Invoke(Succeeded(done)));

    public static IEnumerator FetchPlayerInfo(string? match_id, ulong client_id, Action<bool, PlayerInfo?>? onRequestComplete) =>
        Exchange("get_player_info", match_id, client_id, sendIdentity: false, done =>
        {
            var info = Succeeded(done) ? Parse<PlayerInfo>(done) : null;
            onRequestComplete?.Invoke(info is not null, info);
        });

    static IEnumerator Exchange(string endpoint, string? matchId, ulong clientId, bool sendIdentity, Action<WebRequest> finish)
    {
        var fields = new KeyValuePair<string, string>[]
        {
            new("match_id", string.IsNullOrEmpty(matchId) ? "-1" : matchId),
            new("client_id", clientId.ToString(CultureInfo.InvariantCulture)),
        };
        using var request = WebRequest.PostForm(Link.Combine(KorvaneSettings.KorvaneBackendURL, Service, endpoint), fields);
        request.timeout = Timeout;
        if (sendIdentity && AuthenticationManager.IsAuthenticated)
            request.SetRequestHeader("Provider-ID", AuthenticationManager.AuthenticatedProviderID);
        request.Send();
        yield return request;
        if (!Succeeded(request)) Log.Warning($"The match request {endpoint} failed: {request.error}");
        finish(request);
    }

    static bool Succeeded(WebRequest request) => request.result == WebRequestResult.Success;

    // A reply that is not the record counts as a failure, so that the caller still hears back.
    static T? Parse<T>(WebRequest request) where T : class
    {
        try
        {
            return Engine.Json.Json.FromJson<T>(request.text);
        }
        catch (JsonException e)
        {
            Log.Error($"The backend's reply to {request.url} is not valid JSON: {e.Message}");
            return null;
        }
    }
}

/// <summary>The session manager's backend: the calls above, run on the dispatcher so that they outlive whoever caused them.</summary>
public sealed class MatchBackend : IMatchBackend
{
    public void JoinServer(string? matchId, ulong clientId) =>
        MainDispatcher.StartSafeCoroutine(KorvaneBackend.JoinServer(matchId, clientId, null));

    public void LeaveServer(string? matchId, ulong clientId) =>
        MainDispatcher.StartSafeCoroutine(KorvaneBackend.LeaveServer(matchId, clientId, null));

    public void FetchPlayerInfo(string? matchId, ulong clientId, Action<PlayerInfo?> done) =>
        MainDispatcher.StartSafeCoroutine(KorvaneBackend.FetchPlayerInfo(matchId, clientId, (_, info) => done(info)));
}

/*
 * Runs the coroutines of KorvaneBackend against a local server and checks both ends of each call:
 * the form and headers that arrive, and the values the callback receives. A test first signs a
 * user in or sets a canned reply on the server, then has the hub run the call to its end, and only
 * then reads the recorded request or the captured callback arguments. The hub and server are
 * instance fields, so each theory row starts with fresh ones.
 */
using Engine;
using Korvane.DevServer.Http;
using Korvane.Multiplayer;
using KorvaneHub.Tests.Support;

namespace KorvaneHub.Tests.Multiplayer;

/// <summary>The multiplayer calls to the local backend: what they send, and what their callers hear back.</summary>
public sealed class MatchBackendTests : IDisposable
{
    readonly HubHost hub = new();
    readonly Backend backend = new();

    public void Dispose()
    {
        backend.Dispose();
        hub.Dispose();
    }

    /// <summary>
    /// A null match id and an empty one must both go out as "-1". The largest ulong has to arrive
    /// digit for digit, which a signed or floating conversion on the way would spoil.
    /// </summary>
    public static TheoryData<string, string?, ulong, bool, string> Requests => new()
    {
        // Operation, match id, client id, signed in: the form sent (an empty match is "-1"; the id in full).
        { "join", "", ulong.MaxValue, false, "match_id=-1&client_id=18446744073709551615" },
        { "join", "m1", 1, true, "match_id=m1&client_id=1" },
        { "leave", "m1", 2, true, "match_id=m1&client_id=2" },
        { "get_player_info", null, 3, true, "match_id=-1&client_id=3" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_call_posts_the_match_and_client_and_only_a_join_says_who_is_signed_in(string endpoint, string? matchId, ulong clientId, bool signedIn, string form)
    {
        var user = signedIn ? backend.SignIn(hub, "ada") : null;

        using (Log.Capture())
            hub.RunToEnd(endpoint switch
            {
                "join" => KorvaneBackend.JoinServer(matchId, clientId, null),
                "leave" => KorvaneBackend.LeaveServer(matchId, clientId, null),
                _ => KorvaneBackend.FetchPlayerInfo(matchId, clientId, null),
            });

        // Single throws unless exactly one request reached this endpoint, so a repeated or missing
        // post fails here.
        var sent = backend.Server.Requests.To("korvaneserver/" + endpoint).Single();
        Assert.Equal(("POST", form, "application/x-www-form-urlencoded"), (sent.Method, sent.BodyText, sent.ContentType));
        // The leave and get_player_info rows are signed in too, yet expect a null header; that is
        // what shows the header belongs to join alone.
        Assert.Equal(endpoint == "join" && signedIn ? user!.ProviderId : null, sent.Header("Provider-ID"));
    }

    /// <summary>
    /// "{}" counts as success with default values, which print as "|0|", and the unknown member
    /// "extra" is ignored. HTML sent with status 200 still fails, because it cannot be parsed.
    /// </summary>
    public static TheoryData<string, bool, string> Replies => new()
    {
        // The backend's reply to a player-information request, and what the caller hears.
        { "500", false, "" },
        { "{}", true, "|0|" },
        { """{"user_name":"ada","picture":"http://pictures/ada.png","user_id":7,"extra":1}""", true, "ada|7|http://pictures/ada.png" },
        { "<html>not json</html>", false, "" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_player_information_reply_is_read_as_a_record_and_anything_else_is_a_failure_the_caller_still_hears(string reply, bool succeeds, string record)
    {
        // "500" is a marker for a status, not a body. That reply carries valid JSON which would
        // otherwise pass like "{}", so the status alone has to make it fail.
        backend.Server.Faults.Set("korvaneserver/get_player_info",
            reply == "500" ? new Fault.Reply(500, """{"error":"down"}""") : new Fault.Reply(200, reply));
        (bool Ok, PlayerInfo? Info)? heard = null;

        using (Log.Capture()) hub.RunToEnd(KorvaneBackend.FetchPlayerInfo("m1", 1, (ok, info) => heard = (ok, info)));

        // A null here means the callback never ran, as distinct from running with ok set to false.
        Assert.NotNull(heard);
        Assert.Equal(succeeds, heard.Value.Ok);
        // Any record, even a blank one, prints at least "|0|", so an empty string proves that Info
        // was null.
        Assert.Equal(record, heard.Value.Info is { } info ? $"{info.user_name}|{info.user_id}|{info.picture}" : "");
    }

    [Fact]
    public void A_join_reply_names_the_session_and_user()
    {
        // 4000000000 is above int.MaxValue (2147483647) but within uint, so the session id must be
        // read as unsigned.
        backend.Server.Faults.Set("korvaneserver/join", new Fault.Reply(200, """{"session_id":4000000000,"user_name":"ada","status":"joined"}"""));
        JoinedUser? joined = null;

        hub.RunToEnd(KorvaneBackend.JoinServer("m1", 1, (ok, user) => joined = ok ? user : null));

        Assert.Equal((4000000000u, "ada", "joined"), (joined!.session_id, joined.user_name, joined.status));
    }
}

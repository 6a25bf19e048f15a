/*
 * Leads a player from a game link to a running server and keeps track of who is in which match.
 * The connection request asks GameServerProcesses for the server of a path and returns its address
 * and match id. Join, leave and player information then address a seat, the pair of match id and
 * client id, in the shared Matches. The online count joins three sources: posts give the paths,
 * GameServers gives the matches of each path, and Matches counts the players.
 */
using System.Globalization;
using Korvane.DevServer.Data;
using Korvane.DevServer.Http;
using Korvane.DevServer.Sessions;
using static Korvane.DevServer.Http.RequestReading;

namespace Korvane.DevServer.Endpoints;

/// <summary>The game-server API ("korvaneserver"): connection records, joins, leaves, player information and online counts.</summary>
static class GameServerEndpoints
{
    /// <summary>
    /// The processes object must have been built around this same servers instance, as
    /// DevServer.Start does, or the online count would look at a different registry than the one
    /// connections come from.
    /// </summary>
    public static void Map(IEndpointRouteBuilder routes, Backend backend, GameServers servers, GameServerProcesses processes, Matches matches)
    {
        var api = routes.MapGroup(Http.Endpoints.BackendPrefix + "/korvaneserver").AddEndpointFilter(Reply.Refusals);
        api.MapPost("server_getconnection", (HttpRequest request) => GetConnection(request, processes));
        api.MapPost("join", (HttpRequest request) => Join(request, backend, matches));
        api.MapPost("leave", (HttpRequest request) => Leave(request, matches));
        api.MapPost("get_player_info", (HttpRequest request) => PlayerInfo(request, matches));
        api.MapGet("get_online_users", (HttpRequest request) => OnlineUsers(request, backend, servers, matches));
    }

    // An interactable without a running server gets one started for it; a start that fails says why.
    static async Task<IResult> GetConnection(HttpRequest request, GameServerProcesses processes)
    {
        var form = await Form(request);
        var path = GameServers.InteractablePathOf(Text(form, "game_link")) ?? throw RequestRefused.BadRequest("The game link names no game.");
        // Parsed before a server is asked for, so an unreadable rate does not start a process
        // first.
        var requestedTickRate = ParseUInt(Text(form, "tick_rate"), "tick_rate");
        Text(form, "platform");
        GameServerEndpoint server;
        try
        {
            // May wait for a server to start. Only GameServerStartException becomes a 503 with its
            // message; other exceptions pass through.
            server = await processes.For(path);
        }
        catch (GameServerStartException e)
        {
            throw new RequestRefused(StatusCodes.Status503ServiceUnavailable, e.Message);
        }
        // The server's own tick rate wins over the requested one: with 60 on the server and 30
        // asked the reply says 60, and with none on the server it says 30.
        return Reply.Json(new
        {
            server_ip = server.ServerIp,
            port = server.Port,
            match_id = server.MatchId,
            path = server.Path,
            is_secure = server.IsSecure,
            use_websocket = true,
            tick_rate = server.TickRate ?? requestedTickRate,
        });
    }

    // A join may carry the player's "Provider-ID"; without one the player joins as a guest.
    static async Task<IResult> Join(HttpRequest request, Backend backend, Matches matches)
    {
        // A guest is stored with user id 0, an empty picture and a name made from the client id.
        var (matchId, clientId) = await Seat(request);
        var user = Caller.Claims(request) ? Caller.Require(request, backend.Users) : null;
        var (outcome, player) = matches.Join(matchId, clientId, user?.Id ?? 0, user?.UserName ?? GuestName(clientId), user?.Picture ?? "");
        if (outcome == Matches.JoinOutcome.SeatTaken)
            throw new RequestRefused(StatusCodes.Status409Conflict, "Another player holds that client id in this match.");
        // The null-forgiving operator relies on Join returning a player for every outcome other
        // than SeatTaken.
        return Reply.Json(new { session_id = player!.SessionId, user_name = player.UserName, status = "joined" });
    }

    static async Task<IResult> Leave(HttpRequest request, Matches matches)
    {
        var (matchId, clientId) = await Seat(request);
        return matches.Leave(matchId, clientId) ? Reply.Empty() : throw RequestRefused.NotFound("That client has not joined this match.");
    }

    /// <summary>
    /// Answers from what was recorded at the join, without consulting the backend, so a guest is
    /// reported with user_id 0.
    /// </summary>
    static async Task<IResult> PlayerInfo(HttpRequest request, Matches matches)
    {
        var (matchId, clientId) = await Seat(request);
        var player = matches.Find(matchId, clientId) ?? throw RequestRefused.NotFound("That client has not joined this match.");
        return Reply.Json(new { user_name = player.UserName, picture = player.Picture, user_id = player.UserId });
    }

    static IResult OnlineUsers(HttpRequest request, Backend backend, GameServers servers, Matches matches)
    {
        var interactableId = ParseUInt(request.Query["interactable_id"], "interactable_id");
        // Several posts may share an interactable, so the matches of all their paths are gathered;
        // paths with one and two matches give three ids. No matching post gives an empty sequence.
        var matchIds = backend.Posts.Query()
            .Where(post => post.InteractableId == interactableId)
            .SelectMany(post => servers.MatchesOf(post.Path));
        return Reply.Json(new { interactable_id = interactableId, online_users = matches.CountIn(matchIds) });
    }

    /// <summary>
    /// Client ids are unsigned 64-bit, wider than the int user ids, and must not be narrowed to
    /// them.
    /// </summary>
    static async Task<(string MatchId, ulong ClientId)> Seat(HttpRequest request)
    {
        var form = await Form(request);
        return (Text(form, "match_id"), ULong(form, "client_id"));
    }

    /// <summary>
    /// Client id 7 gives "Guest 7", whatever the machine's culture.
    /// </summary>
    static string GuestName(ulong clientId) => "Guest " + clientId.ToString(CultureInfo.InvariantCulture);
}

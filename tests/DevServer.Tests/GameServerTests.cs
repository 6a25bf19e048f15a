/*
 * Tests how the backend hands out game servers and keeps track of who is in a match. A connection
 * request names a game by its content link and is answered from the registered endpoint, or with
 * 503 and a reason when no server can be started. Players are held by match id and client id: join
 * adds them, get_player_info looks them up, leave removes them and get_online_users counts them
 * per interactable. The registered address on port 7777 is only data to be handed back; no test
 * connects to it.
 */
using System.Net;
using Korvane.DevServer.Sessions;

namespace Korvane.DevServer.Tests;

public class GameServerTests
{
    [Fact]
    public async Task A_connection_request_is_answered_from_the_registered_game_server()
    {
        using var content = new ContentFixture().AddGame("acme", "arena", 7);
        await using var server = DevServer.Start(0, content.Root);
        using var client = new Client(server);
        // The end of the link, acme/arena, is the key under which the endpoint is registered.
        var link = server.Addresses.ContentUrl + "bundles/acme/arena";

        // The fixture's bundle cannot be run, so the request can succeed only through this
        // registration, which has to come first.
        server.GameServers.Register("acme/arena", new GameServerEndpoint("127.0.0.1", 7777, "ws", false, "m1"));
        var (status, body) = await client.Form("korvaneserver/server_getconnection", null, ("game_link", link), ("tick_rate", "30"), ("platform", "Linux"));

        Assert.Equal(HttpStatusCode.OK, status);
        // Compared as raw text, so field names, their order and number formats all count. The tick
        // rate of 30 comes from the request, while address, port and match id come from the
        // registration.
        Assert.Equal("""{"server_ip":"127.0.0.1","port":7777,"match_id":"m1","path":"ws","is_secure":false,"use_websocket":true,"tick_rate":30}""", body);
    }

    public static TheoryData<string, string?, string> FailedStarts => new()
    {
        // What the request names, the game server program (null: the one the build put beside), and what the answer says.
        { "acme/arena", "/nowhere/GameServer.dll", "No game server program is set up (/nowhere/GameServer.dll does not exist)" },
        { "acme/missing", null, "There is no interactable acme/missing to run." },
        // The fixture's bundle is not a bundle: the server says so and ends before it listens.
        { "acme/arena", null, "is not a bundle" },
    };

    [Theory]
    [MemberData(nameof(FailedStarts))]
    public async Task A_game_server_that_cannot_start_is_answered_with_the_reason(string game, string? program, string reason)
    {
        using var content = new ContentFixture().AddGame("acme", "arena", 7);
        // A null program becomes the one beside this program, so only the first row fails for want
        // of a program file; the other two get as far as the game or its bundle.
        await using var server = DevServer.Start(new DevServerOptions
        {
            ContentRoot = content.Root,
            GameServerProgram = program ?? Sessions.GameServerProcesses.BesideThisProgram(),
        });
        using var client = new Client(server);

        var (status, body) = await client.Form("korvaneserver/server_getconnection", null,
            ("game_link", server.Addresses.ContentUrl + "bundles/" + game), ("tick_rate", "30"), ("platform", "Linux"));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Contains(reason, Client.Parse(body).GetProperty("error").GetString());
        // A failed start must leave no registration, or later requests would be sent to a server
        // that never came up.
        Assert.Null(server.GameServers.For(game));
    }

    [Fact]
    public async Task Players_join_are_looked_up_counted_online_and_leave()
    {
        using var content = new ContentFixture().AddGame("acme", "arena", 7);
        await using var server = DevServer.Start(0, content.Root);
        using var client = new Client(server);
        server.GameServers.Register("acme/arena", new GameServerEndpoint("127.0.0.1", 7777, "ws", false, "m1"));
        var ada = server.Backend.Users.Create("ada", "Ada", "");

        // Asked before anyone has joined, so the same lookup that succeeds further down gives 404
        // here.
        var (unknown, _) = await client.Form("korvaneserver/get_player_info", null, ("match_id", "m1"), ("client_id", "1"));
        var (_, joined) = await client.Form("korvaneserver/join", ada.ProviderId, ("match_id", "m1"), ("client_id", "1"));
        // The client id is the largest a ulong can hold. Without a provider id the player joins as
        // a guest, whose user id reads back as 0.
        await client.Form("korvaneserver/join", null, ("match_id", "m1"), ("client_id", "18446744073709551615"));
        var (_, info) = await client.Form("korvaneserver/get_player_info", null, ("match_id", "m1"), ("client_id", "1"));
        var (_, guest) = await client.Form("korvaneserver/get_player_info", null, ("match_id", "m1"), ("client_id", "18446744073709551615"));
        // In this setup, match m1 is linked to interactable 7 only through the registration for
        // acme/arena and the id in that game's metadata. Ada and the guest make 2, and Ada's
        // leaving makes it 1.
        var (_, online) = await client.Get(server.Addresses.BackendUrl + "korvaneserver/get_online_users?interactable_id=7");
        await client.Form("korvaneserver/leave", null, ("match_id", "m1"), ("client_id", "1"));
        var (_, after) = await client.Get(server.Addresses.BackendUrl + "korvaneserver/get_online_users?interactable_id=7");

        Assert.Equal(HttpStatusCode.NotFound, unknown);
        Assert.Equal("ada", Client.Parse(joined).GetProperty("user_name").GetString());
        Assert.Equal($$"""{"user_name":"ada","picture":"","user_id":{{ada.Id}}}""", info);
        Assert.Equal(0, Client.Parse(guest).GetProperty("user_id").GetInt32());
        Assert.Equal("""{"interactable_id":7,"online_users":2}""", online);
        Assert.Equal("""{"interactable_id":7,"online_users":1}""", after);
    }

    [Fact]
    public async Task A_client_id_held_by_one_player_cannot_be_claimed_by_another()
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);
        var ada = server.Backend.Users.Create("ada", "Ada", "");
        var bob = server.Backend.Users.Create("bob", "Bob", "");

        await client.Form("korvaneserver/join", ada.ProviderId, ("match_id", "m1"), ("client_id", "3"));
        // The same player may join again under the same client id, so repeating a join does no
        // harm; only another player's claim gets 409.
        var (again, _) = await client.Form("korvaneserver/join", ada.ProviderId, ("match_id", "m1"), ("client_id", "3"));
        var (claim, _) = await client.Form("korvaneserver/join", bob.ProviderId, ("match_id", "m1"), ("client_id", "3"));

        Assert.Equal(HttpStatusCode.OK, again);
        Assert.Equal(HttpStatusCode.Conflict, claim);
        // Read from the server's own state, because the 409 alone would not show that Ada's entry
        // survived the claim.
        Assert.Equal("ada", server.Matches.Find("m1", 3)!.UserName);
    }

    /// <summary>
    /// Client ids are plain unsigned 64-bit numbers: -1 is below the range, 18446744073709551616 is
    /// one past its top, and 1e3 uses an exponent instead of digits alone.
    /// </summary>
    [Theory]
    [InlineData("client_id", "-1")]
    [InlineData("client_id", "18446744073709551616")]
    [InlineData("client_id", "1e3")]
    public async Task Malformed_client_ids_are_refused(string field, string value)
    {
        await using var server = DevServer.Start(0, null);
        using var client = new Client(server);

        var (status, _) = await client.Form("korvaneserver/join", null, ("match_id", "m1"), (field, value));

        Assert.Equal(HttpStatusCode.BadRequest, status);
    }
}

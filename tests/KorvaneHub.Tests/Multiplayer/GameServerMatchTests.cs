/*
 * Follows a whole match from both ends, through what the peers hold and what the scripts print.
 * The constructor starts the backend and points the settings at it; the test then runs the
 * interactable, requests a connection, starts client 1, adds client 2 and finally lets client 2
 * leave. Nothing arrives within the call that causes it, so each effect is awaited by stepping the
 * hub. Events and local script output gather in clientLines, and the backend's log, which includes
 * the game server's lines, in serverLines.
 */
using System.Text.Json;
using Engine;
using Engine.Net;
using Korvane;
using Korvane.DevServer;
using Korvane.Multiplayer;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Tests.Cache;
using KorvaneHub.Tests.Support;

namespace KorvaneHub.Tests.Multiplayer;

/// <summary>
/// The tokens sample in a real match: the local backend starts its game-server process when this test asks
/// for a connection; the session manager in this process plays the sample as client 1, and a bare library
/// peer, which carries no scripts, stands for a second player's app.
/// </summary>
public sealed class GameServerMatchTests : IClassFixture<SampleContent>, IDisposable
{
    /// <summary>
    /// The second peer registers its template under this id, which must equal the id the sample's
    /// token has, or a token spawned by the server would find no template there.
    /// </summary>
    static readonly ulong TokenTemplateId = NetTemplate.StableId("Tokens", "Token");

    readonly HubHost hub = new();
    readonly DevServer backend;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };
    /// <summary>
    /// Written by the backend's log callback while the test reads it, so each access locks the list
    /// itself.
    /// </summary>
    readonly List<string> serverLines = [];
    readonly List<string> clientLines = [];
    readonly IDisposable logListener;
    NetworkManager? otherPlayer;

    public GameServerMatchTests(SampleContent samples)
    {
        // Started first, because the addresses written to the settings below are known only once
        // it runs.
        backend = DevServer.Start(new DevServerOptions { ContentRoot = samples.Root, Log = line => { lock (serverLines) serverLines.Add(line); } });
        KorvaneSettings.KorvaneBackendURL = backend.Addresses.BackendUrl;
        KorvaneSettings.KorvaneURL = backend.Addresses.ContentUrl;
        RuntimeInitializer.Initialize();
        KorvaneNetworkManager.Backend = new MatchBackend();
        foreach (var name in new[] { EventName.NetworkStart, EventName.NetworkStop, EventName.OnClientConnect, EventName.OnClientDisconnect })
            Events.AddEvent(name, payload => clientLines.Add(payload is null ? name.ToString() : $"{name} {payload}"));
        // Script output goes into the same list as the network events, so their order relative to
        // each other can be asserted.
        logListener = Log.AddListener(entry =>
        {
            if (entry.Message.StartsWith("Lua:", StringComparison.Ordinal)) clientLines.Add(entry.Message["Lua:".Length..].Trim());
        });
    }

    /// <summary>
    /// Usable only once the session manager exists. Dispose reads the static with a null check
    /// instead, since a test can fail before that.
    /// </summary>
    NetworkManager Manager => KorvaneNetworkManager.Manager!;

    [Fact]
    public void Two_players_join_call_each_other_through_the_server_and_a_leaving_player_is_despawned_with_the_leave_posted()
    {
        var tokens = RunTokens();
        var connection = RequestConnection();
        string matchId = connection.GetProperty("match_id").GetString()!;
        Manager.SetConnectionData(connection.GetProperty("server_ip").GetString()!, connection.GetProperty("port").GetUInt16(), connection.GetProperty("path").GetString()!);
        // The address and the match id must be in place before StartClient, which is given
        // neither.
        tokens.Environment!.MatchID = matchId;

        KorvaneNetworkManager.StartClient(tokens);
        hub.StepUntil(() => TokenOf(Manager, 1) is { } own && LabelOf(own) == "You: 0", "the own token is spawned and shown");
        // The join is posted over HTTP, apart from the match connection, so a visible token does
        // not prove that it has arrived.
        hub.StepUntil(() => backend.Matches.Find(matchId, 1) is not null, "the join reaches the backend");

        // The wake order on this client, and on the server as the game server logged it.
        Assert.Equal(["NetworkStart", "OnClientConnect 1", "Token of player 1 is here"], clientLines);
        Assert.Equal(["Match " + matchId + " is open", "Player 1 joined; 1 playing", "Client 1 joined", "Token of player 1 is here"],
            ServerScriptLines().Take(4));

        otherPlayer = JoinAsOtherPlayer(connection, matchId);
        hub.StepUntil(() => TokenOf(Manager, 2) is { } theirs && LabelOf(theirs) == "Player 2: 0", "the other player's token arrives here");

        // The other player moves its token (a value it owns) and asks for a point; a point asked for on a token
        // it does not own is ignored by the server's script, which knows the sender from its connection.
        BehaviourOf(TokenOf(otherPlayer, 1)!).RunServerCall(["Tap"]);
        // Both tokens are taken from otherPlayer's own copies, so these calls leave over client
        // 2's connection. The label and the position checked below are those of this client's
        // copy.
        BehaviourOf(TokenOf(otherPlayer, 2)!).SetNetworkVariable("target", new Vector3(-1, 0.35f, 2));
        BehaviourOf(TokenOf(otherPlayer, 2)!).RunServerCall(["Tap"]);
        hub.StepUntil(() => LabelOf(TokenOf(Manager, 2)!) == "Player 2: 1", "the other player's point shows here");
        hub.StepUntil(() => TokenOf(Manager, 2)!.transform.position == new Vector3(-1, 0.35f, 2), "the other player's token moves here");
        // This player's script does the same for its own token.
        BehaviourOf(TokenOf(Manager, 1)!).SetNetworkVariable("target", new Vector3(1.5f, 0.35f, 0.5f));
        BehaviourOf(TokenOf(Manager, 1)!).RunServerCall(["Tap"]);
        hub.StepUntil(() => LabelOf(TokenOf(Manager, 1)!) == "You: 1", "the own point shows");

        // Checked without another wait: once the point has come back from the server, the owner's
        // token must already stand at its target.
        Assert.Equal(new Vector3(1.5f, 0.35f, 0.5f), TokenOf(Manager, 1)!.transform.position);
        // The lists are compared whole, so a point counted for client 2's Tap on player 1's token
        // would show up as an extra line.
        Assert.Equal(["Player 2 scored", "Player 1 scored"], clientLines.Where(line => line.EndsWith(" scored", StringComparison.Ordinal)));
        Assert.Equal(["Player 2 scored 1", "Player 1 scored 1"], ServerScriptLines().Where(line => line.Contains(" scored ", StringComparison.Ordinal)));

        // Taken before the shutdown, because TokenOf finds nothing after the despawn and could not
        // tell whether the object itself was destroyed.
        var theirToken = TokenOf(Manager, 2)!.gameObject;
        otherPlayer.Shutdown();
        hub.StepUntil(() => TokenOf(Manager, 2) is null && theirToken.IsDestroyed, "the leaving player's token is gone here");
        hub.StepUntil(() => backend.Matches.Find(matchId, 2) is null, "the leave reaches the backend");

        Assert.Contains("Token of player 2 is gone", clientLines);
        Assert.Contains("Client 2 left", ServerLines());
        Assert.Contains("Player 2 left; 1 playing", ServerScriptLines());
        // The leave must remove only client 2's entry from the match.
        Assert.NotNull(backend.Matches.Find(matchId, 1));
    }

    /// <summary>The tokens sample from the content host, shown and focused as a feed card would, its scripts awake.</summary>
    Interactable RunTokens()
    {
        BundleInfo? loaded = null;
        // RunToEnd returns when the download has ended, so the callback has run before loaded is
        // read.
        hub.RunToEnd(new InteractableDownloader(false, false).DownloadInteractable(Link.Combine(KorvaneSettings.BundlesPath, "samples/tokens"),
            (info, _) => loaded = info, false, "1.0.0"));
        Interactable? tokens = null;
        // The result comes through the callback, possibly some frames later, hence the wait before
        // it is used.
        Interactable.InteractableInstantiate(loaded!.prefab!.gameObject, null, InteractableMode.Platform, made => tokens = made, false, false, true);
        hub.StepUntil(() => tokens is not null, "the interactable is made");
        tokens!.InteractableSetActive(true);
        tokens.ChangeFocus(true);
        hub.StepUntil(() => tokens.IsStreamCompleted, "the interactable wakes");
        return tokens;
    }

    /// <summary>
    /// Blocks without stepping the hub until the backend has answered, for at most the client's 60
    /// seconds. A failure shows the reply's body as the assertion message.
    /// </summary>
    JsonElement RequestConnection()
    {
        var form = new FormUrlEncodedContent([new("game_link", Link.Combine(KorvaneSettings.BundlesPath, "samples/tokens")), new("tick_rate", "15"), new("platform", "Linux")]);
        var reply = http.PostAsync(backend.Addresses.BackendUrl + "korvaneserver/server_getconnection", form).GetAwaiter().GetResult();
        string body = reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(reply.IsSuccessStatusCode, body);
        // The clone does not depend on the JsonDocument, so it stays readable after this method
        // returns.
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    /// <summary>A second player: its own connection, and its own join posted as its app would.</summary>
    NetworkManager JoinAsOtherPlayer(JsonElement connection, string matchId)
    {
        var template = SceneObject.CreateTemplate("Token");
        template.AddComponent<NetObject>().TemplateId = TokenTemplateId;
        // The same replicated values as the sample's token, so that the lists line up.
        template.AddComponent<KorvaneNetworkBehaviour>().networkInspectorVariables =
        [
            new() { key = "target", valueType = NetworkValueType.Vector3, writePerm = NetWritePermission.Owner, variable = new Vector3Variable() },
            new() { key = "score", valueType = NetworkValueType.Number, writePerm = NetWritePermission.Server, variable = new FloatVariable() },
        ];
        var peer = new NetworkManager();
        // The template list must be filled before the client starts, because the server's tokens
        // are spawned from it as soon as the peer is in.
        peer.Config.PrefabLists.Add([new NetTemplate(TokenTemplateId, template)]);
        peer.SetConnectionData("127.0.0.1", connection.GetProperty("port").GetUInt16());
        Assert.True(peer.StartClient());
        hub.StepUntil(() => peer.IsConnectedClient, "the other player connects");
        // The join posted below and the test's lookups use 2 as a fixed number, so a different id
        // has to stop the test here.
        Assert.Equal(2UL, peer.LocalClientId);
        var joined = http.PostAsync(backend.Addresses.BackendUrl + "korvaneserver/join",
            new FormUrlEncodedContent([new("match_id", matchId), new("client_id", "2")])).GetAwaiter().GetResult();
        Assert.True(joined.IsSuccessStatusCode);
        return peer;
    }

    /// <summary>
    /// Gives the copy held by that peer, since each peer has its own object for the same player.
    /// Null means not spawned there, which is how the test awaits both arrival and departure.
    /// </summary>
    static NetObject? TokenOf(NetworkManager peer, ulong owner) =>
        peer.SpawnedObjects.Values.FirstOrDefault(o => o.IsPlayerObject && o.OwnerClientId == owner);

    static KorvaneNetworkBehaviour BehaviourOf(NetObject token) => token.GetComponent<KorvaneNetworkBehaviour>()!;

    /// <summary>
    /// Null when the token has no text, so a wait comparing the label goes on instead of throwing.
    /// </summary>
    static string? LabelOf(NetObject token) =>
        token.gameObject.GetComponentsInChildren<Engine.Rendering.TextMesh>(includeInactive: true).FirstOrDefault()?.text;

    /// <summary>
    /// Drops each line's prefix up to its first "] " and copies the result under the lock, so
    /// callers can go through it while the log still grows.
    /// </summary>
    string[] ServerLines()
    {
        lock (serverLines) return [.. serverLines.Select(line => line[(line.IndexOf("] ", StringComparison.Ordinal) + 2)..])];
    }

    /// <summary>What the server's scripts printed and its join and leave lines, in order.</summary>
    string[] ServerScriptLines() =>
        [.. ServerLines().Where(line => line.StartsWith("Info: Lua:", StringComparison.Ordinal) || line.StartsWith("Client ", StringComparison.Ordinal))
            .Select(line => line.StartsWith("Info: Lua:", StringComparison.Ordinal) ? line["Info: Lua:".Length..].Trim() : line)];

    public void Dispose()
    {
        using (Log.Capture())
        {
            // The peers stop before the backend and the hub. This one is null if the test failed
            // early, and has already been shut down once if it ran through.
            otherPlayer?.Shutdown(discardQueue: true);
            KorvaneNetworkManager.Manager?.Shutdown(discardQueue: true);
        }
        logListener.Dispose();
        backend.Dispose();
        http.Dispose();
        hub.Dispose();
    }
}

using System.Diagnostics;
using Engine;
using Engine.Net;
using Korvane.Multiplayer;
using Korvane.Tests.Runtime;
using Korvane.Utilities;

namespace Korvane.Tests.Multiplayer;

/// <summary>
/// One process, one headless loop: the session manager runs on <see cref="Manager"/> for a test
/// interactable, and plain library peers stand for the other side of the match. Every peer knows the
/// player template under the same id; the bus events the session manager raises are recorded in order.
/// </summary>
internal sealed class MatchFixture : IDisposable
{
    public const ulong PlayerTemplateId = 41;

    readonly List<NetworkManager> peers = [];

    public MatchFixture()
    {
        KorvaneNetworkManager.UseManager(Manager);
        KorvaneNetworkManager.Backend = Backend;
        Manager.SetConnectionData("127.0.0.1", 0, "match");
        Listen(EventName.NetworkStart);
        Listen(EventName.NetworkStop);
        Listen(EventName.OnClientConnect);
        Listen(EventName.OnClientDisconnect);
    }

    public RuntimeFixture Runtime { get; } = new();
    public NetworkManager Manager { get; } = new();
    public RecordingBackend Backend { get; } = new();

    /// <summary>"NetworkStart", "OnClientConnect 1" and so on, in the order raised.</summary>
    public List<string> Events { get; } = [];

    void Listen(EventName name) =>
        Korvane.Utilities.Events.AddEvent(name, payload => Events.Add(payload is null ? name.ToString() : $"{name} {payload}"));

    /// <summary>
    /// An interactable, shown unless told, whose network templates hold one player template (a network object
    /// node), with optional scripts on the player template and on a "Rules" object of its own.
    /// </summary>
    public Interactable NewInteractable(string name = "Arena", bool withTemplates = true, bool show = true, string? playerScript = null, string? rulesScript = null)
    {
        var interactable = Runtime.NewInteractable(name);
        if (rulesScript is not null) Runtime.Script(Runtime.Child(interactable.gameObject, "Rules"), "Rules", rulesScript);
        if (withTemplates)
        {
            var player = SceneObject.CreateTemplate("Player");
            player.AddComponent<NetObject>().TemplateId = PlayerTemplateId;
            KorvaneMonoChild.GetMonoChild(player, false).IsNetworkObject = true;
            if (playerScript is not null) Runtime.Script(player, "Player", playerScript);
            interactable._networkPrefabsList = [player];
            interactable.playerNetworkPrefab = player;
        }
        if (show) interactable.InteractableSetActive(true);
        return interactable;
    }

    /// <summary>A plain library peer that copies the player template as a bare object.</summary>
    public NetworkManager NewPeer()
    {
        var template = SceneObject.CreateTemplate("Player copy");
        template.AddComponent<NetObject>().TemplateId = PlayerTemplateId;
        template.AddComponent<KorvaneNetworkBehaviour>();
        var peer = new NetworkManager();
        peer.Config.PrefabLists.Add([new NetTemplate(PlayerTemplateId, template)]);
        peers.Add(peer);
        return peer;
    }

    /// <summary>A plain client of the session manager's server, connected.</summary>
    public NetworkManager Join()
    {
        var client = NewPeer();
        client.SetConnectionData("127.0.0.1", (ushort)Manager.ListeningPort, "match");
        Assert.True(client.StartClient());
        StepUntil(() => client.IsConnectedClient, "the client connects");
        return client;
    }

    /// <summary>A plain server the session manager's client can connect to.</summary>
    public NetworkManager Serve()
    {
        var server = NewPeer();
        server.SetConnectionData("127.0.0.1", 0, "match");
        Assert.True(server.StartServer());
        Manager.SetConnectionData("127.0.0.1", (ushort)server.ListeningPort, "match");
        return server;
    }

    public void StepUntil(Func<bool> condition, string what, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) Assert.Fail($"timed out waiting until {what}");
            Runtime.Host.Step();
            Thread.Sleep(1);
        }
    }

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.Host.Step();
    }

    public void Dispose()
    {
        using (Log.Capture())
        {
            foreach (var peer in peers) peer.Shutdown(discardQueue: true);
            Manager.Shutdown(discardQueue: true);
        }
        Runtime.Dispose();
    }
}

/// <summary>Records what the session manager tells the backend; player information fails as often as asked, then answers.</summary>
internal sealed class RecordingBackend : IMatchBackend
{
    public List<string> Calls { get; } = [];
    public int FailuresBeforeInfo { get; set; }

    public void JoinServer(string? matchId, ulong clientId) => Calls.Add($"join {matchId} {clientId}");

    public void LeaveServer(string? matchId, ulong clientId) => Calls.Add($"leave {matchId} {clientId}");

    public void FetchPlayerInfo(string? matchId, ulong clientId, Action<PlayerInfo?> done)
    {
        Calls.Add($"info {matchId} {clientId}");
        done(FailuresBeforeInfo-- > 0 ? null : new PlayerInfo("player" + clientId, "", (int)clientId));
    }
}

using Engine;
using Engine.Net;
using Korvane.Multiplayer;
using Korvane.Runtime;

namespace Korvane.Tests.Multiplayer;

/// <summary>
/// A dedicated server and two clients in one process, each peer with an interactable of its own whose network
/// template "Token" carries the same replicated variables and script. The server makes one token per client as
/// its player object, so client A (id 1) and client B (id 2) each own one and see the other's. Every peer's
/// script knows its peer as "S", "A" or "B"; scripts print what they see, and <see cref="Printed"/> gives what
/// they printed since the last <see cref="Settle"/>.
/// </summary>
internal sealed class ScriptedMatch : IDisposable
{
    public const ulong TokenTemplateId = 77;

    readonly List<NetworkManager> clients = [];
    readonly Dictionary<string, Interactable> interactables = [];
    int printedAt, barrier;

    public ScriptedMatch(string script, Func<List<NetworkInspectorVariable>> variables, Action<KorvaneNetworkBehaviour>? configure = null,
        InteractableMode serverMode = InteractableMode.Development)
    {
        Script = script;
        Variables = variables;
        Configure = configure;
        Server = NewPeerInteractable("Arena", "S", serverMode);
        Server.Environment!.MatchID = "m1";
        KorvaneNetworkManager.StartServer(Server);
    }

    public MatchFixture Match { get; } = new();
    public Interactable Server { get; }
    public NetworkManager A => clients[0];
    public NetworkManager B => clients[1];

    public Interactable InteractableOf(string peer) => interactables[peer];

    string Script { get; }
    Func<List<NetworkInspectorVariable>> Variables { get; }
    Action<KorvaneNetworkBehaviour>? Configure { get; }

    /// <summary>Joins client A then client B and waits until every peer has both tokens spawned.</summary>
    public ScriptedMatch WithTwoClients()
    {
        Join("A");
        Join("B");
        Match.StepUntil(() => Peers.All(p => p.SpawnedObjects.Count == 2), "every peer has both tokens");
        // The owners' initial values pass through the server to the other client, which may take it a few frames more
        // than the server: every copy holds them before a test starts, so that none arrives inside a case.
        int ownerWritten = Variables().Count(v => v.writePerm == NetWritePermission.Owner);
        Match.StepUntil(() => Peers.All(p => p.SpawnedObjects.Values.All(o => o.GetComponent<KorvaneNetworkBehaviour>()!.OwnerValueCount == ownerWritten)),
            "every peer has both owners' initial values");
        return this;
    }

    /// <summary>Client <paramref name="peer"/>, its interactable first given to <paramref name="prepare"/>, connected.</summary>
    public NetworkManager Join(string peer, Action<Interactable>? prepare = null)
    {
        // Every peer runs the same interactable, under the same name.
        var interactable = NewPeerInteractable("Arena", peer);
        prepare?.Invoke(interactable);
        var client = new NetworkManager();
        client.AddHandler(TokenTemplateId, new InteractableTemplateHandler(interactable, interactable.playerNetworkPrefab!));
        client.SetConnectionData("127.0.0.1", (ushort)Match.Manager.ListeningPort, "match");
        Assert.True(client.StartClient());
        clients.Add(client);
        Match.StepUntil(() => client.IsConnectedClient, $"client {peer} connects");
        return client;
    }

    IEnumerable<NetworkManager> Peers => clients.Prepend(Match.Manager);

    public NetworkManager PeerOf(string peer) => peer switch { "S" => Match.Manager, "A" => A, "B" => B, _ => throw new ArgumentException(peer) };

    /// <summary>The peer's copy of the token owned by <paramref name="owner"/>.</summary>
    public NetObject Token(string peer, ulong owner) => PeerOf(peer).SpawnedObjects.Values.Single(o => o.OwnerClientId == owner);

    /// <summary>Runs <paramref name="code"/> in the peer's Lua state with "net" and "nt", the network wrappers of its copy of the token.</summary>
    public object? Run(string peer, ulong owner, string code)
    {
        var handle = Token(peer, owner).GetComponent<KorvaneMonoChild>()!.KorvaneObject!;
        var state = interactables[peer].LuaState!;
        using (var globals = state.Globals)
        {
            globals.RawSet("net", handle.Network);
            globals.RawSet("nt", handle.NetworkTransform);
        }
        return state.DoString(code, "case") is [var first, ..] ? first : null;
    }

    public object?[]? Call(string peer, ulong owner, string function, params object?[] args) =>
        Token(peer, owner).GetComponent<LuaBehaviour>()!.CallFunction(function, args);

    public string[] Printed => [.. Match.Runtime.Printed.Skip(printedAt)];

    /// <summary>
    /// Waits until every line of <paramref name="expected"/> was printed, then until a server write made after
    /// that has reached both clients (so anything sent before it has too); returns what was printed meanwhile,
    /// the barrier's own lines left out, and starts the next count.
    /// </summary>
    public string[] Settle(IEnumerable<string> expected, ulong barrierOwner = 1)
    {
        barrier++;
        var wanted = expected.ToList();
        Match.StepUntil(() => wanted.All(Printed.Contains), "the expected lines are printed:\n" + string.Join("\n", wanted.Except(Printed)));
        Call("S", barrierOwner, "Set", "mark", (long)barrier);
        string arrived = $" mark {barrier - 1}.0 -> {barrier}.0";
        Match.StepUntil(() => Printed.Contains($"A/{barrierOwner}" + arrived) && Printed.Contains($"B/{barrierOwner}" + arrived), "the barrier reaches both clients");
        var result = Printed.Where(line => !line.EndsWith(arrived, StringComparison.Ordinal)).ToArray();
        printedAt = Match.Runtime.Printed.Length;
        return result;
    }

    /// <summary>A shown interactable whose player template is the token, scripted for <paramref name="peer"/>.</summary>
    Interactable NewPeerInteractable(string name, string peer, InteractableMode mode = InteractableMode.Development)
    {
        var interactable = Match.Runtime.NewInteractable(name, mode);
        interactables[peer] = interactable;
        var token = SceneObject.CreateTemplate("Token");
        token.AddComponent<NetObject>().TemplateId = TokenTemplateId;
        var behaviour = token.AddComponent<KorvaneNetworkBehaviour>();
        behaviour.networkInspectorVariables = Variables();
        Configure?.Invoke(behaviour);
        KorvaneMonoChild.GetMonoChild(token, false).IsNetworkObject = true;
        Match.Runtime.Script(token, "Token", Script, new InspectorVariable { key = "peer", variable = new StringVariable { value = peer } });
        interactable._networkPrefabsList = [token];
        interactable.playerNetworkPrefab = token;
        // A process lends render layers to two interactables; the third, client B, draws on the shared layer,
        // which it reports, and which changes nothing on the network.
        using (peer == "B" ? Log.Capture() : null) interactable.InteractableSetActive(true);
        return interactable;
    }

    public static NetworkInspectorVariable Variable(string key, NetworkValueType type, ICommonVariable initial,
        NetWritePermission write = NetWritePermission.Server, NetReadPermission read = NetReadPermission.Everyone) =>
        new() { key = key, valueType = type, variable = initial, writePerm = write, readPerm = read };

    public void Dispose()
    {
        using (Log.Capture())
            foreach (var client in clients) client.Shutdown(discardQueue: true);
        Match.Dispose();
    }
}

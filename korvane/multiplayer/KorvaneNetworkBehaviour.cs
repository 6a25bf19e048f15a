using Engine;
using Engine.Net;
using Korvane.Utilities;

namespace Korvane.Multiplayer;

/// <summary>
/// The network side of a networked object that carries scripts: it tells the object's script hosts when
/// the object spawns, despawns or changes its network parent, and carries their remote calls as packed
/// text. A received call runs the named function in each host of the object whose own script defines it;
/// the server call's first argument is the sender's id as the connection knows it, never what the sender says.
/// </summary>
public sealed class KorvaneNetworkBehaviour : NetBehaviour
{
    /// <summary>When set and not empty, client calls go only to these clients.</summary>
    public ulong[]? targetIDs;

    protected override void Awake()
    {
        RegisterRpc(KorvaneRpcIds.KorvaneServerRpc, (payload, sender) => Receive(payload, sender, isServerRpc: true));
        RegisterRpc(KorvaneRpcIds.KorvaneClientRpc, (payload, _) => Receive(payload, NetworkManager.ServerClientId, isServerRpc: false));
    }

    public override string DiagnosticName => "KorvaneNetworkBehaviour";

    public override void OnNetworkSpawn() => EachHost(host => host.OnNetworkSpawn());

    public override void OnNetworkDespawn() => EachHost(host => host.OnNetworkDespawn());

    public override void OnNetworkObjectParentChanged(NetObject? parent) => EachHost(host => host.OnNetworkObjectParentChanged(parent?.gameObject));

    public void RunServerCall(object?[] args) => Send(args, text => SendServerRpc(KorvaneRpcIds.KorvaneServerRpc, text));

    public void RunClientCall(object?[] args) =>
        Send(args, text => SendClientRpc(KorvaneRpcIds.KorvaneClientRpc, text, targetIDs is { Length: > 0 } targets ? targets : null));

    public void SetRpcTargets(ulong[]? ids) => targetIDs = ids;

    bool Listening => Manager is { IsListening: true };

    void Send(object?[] args, SendPacked send)
    {
        if (!Listening) return;
        string packed = PackedText.PackParam(args);
        if (packed.Length > WireLimits.MaxTextUnits)
            throw new ArgumentException($"the call's arguments pack to {packed.Length} characters; at most {WireLimits.MaxTextUnits} travel");
        var writer = new NetWriter(packed.Length * 2 + 8);
        writer.WriteNullableUtf16(packed);
        send(writer.Written);
    }

    delegate void SendPacked(ReadOnlySpan<byte> payload);

    void Receive(ReadOnlySpan<byte> payload, ulong sender, bool isServerRpc)
    {
        if (!Listening) return;
        var reader = new NetReader(payload);
        var values = PackedText.UnpackParam(reader.ReadNullableUtf16());
        // The host's own client hears its client calls a frame later, out of the frame the host sent them in.
        if (!isServerRpc && Manager!.LocalClientId == NetworkManager.ServerClientId)
            MainDispatcher.AddTask(() =>
            {
                if (!IsDestroyed) RunLuaFunction(values, sender, isServerRpc);
            }, waitForFrameCount: 1, executeOnDestroy: false);
        else
            RunLuaFunction(values, sender, isServerRpc);
    }

    /// <summary>The first value names the function; a server call gets the sender's id in its place.</summary>
    public void RunLuaFunction(List<object?> args, ulong senderClientID, bool isServerRpc)
    {
        if (args is not [string name, ..])
        {
            Log.Error("Could not get the name of the function", this);
            return;
        }
        var values = args.Skip(1).ToList();
        if (isServerRpc) values.Insert(0, senderClientID);
        EachHost(host => host.CallOwnFunction(name, [.. values]));
    }

    void EachHost(Action<LuaBehaviour> action)
    {
        if (gameObject.GetComponent<KorvaneMonoChild>() is not { } node) return;
        foreach (var host in node.LuaBehaviours)
            if (host is LuaBehaviour lua) action(lua);
    }
}

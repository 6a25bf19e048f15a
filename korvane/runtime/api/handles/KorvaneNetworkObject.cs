using Engine;
using Engine.Lua;
using Engine.Net;
using Korvane.Multiplayer;

namespace Korvane.API;

/// <summary>
/// A script's view of its object on the network: who owns it, whether it is spawned, and the remote
/// calls that run a function of the object's scripts on the server or on the clients.
/// </summary>
public sealed class KorvaneNetworkObject : KorvaneComponent
{
    public KorvaneNetworkObject(KorvaneObject? korvaneObject) : base(korvaneObject) { }

    KorvaneNetworkBehaviour? Behaviour => pObj?.GameObject?.GetComponent<KorvaneNetworkBehaviour>();

    NetObject? NetObject => pObj?.GameObject?.GetComponent<NetObject>();

    /// <summary>The owner is there and the object has its network behaviour; nothing is ever added.</summary>
    public override bool IsValid(bool autoAdd) => base.IsValid(autoAdd) && Behaviour is not null;

    public bool IsOwner => KorvaneNetworkManager.Manager is null || (NetObject?.IsOwner ?? false);

    public bool IsOwnedByServer => NetObject?.IsOwnedByServer ?? false;

    public bool IsSpawned => NetObject?.IsSpawned ?? false;

    public ulong OwnerClientID => NetObject?.OwnerClientId ?? NetworkManager.ServerClientId;

    public ulong NetworkObjectID => NetObject?.NetworkObjectId ?? 0;

    /// <summary>Runs the function named by the first value on the server, with the caller's id before the other values.</summary>
    public void ServerRpc(params object?[] args)
    {
        if (SpawnedBehaviour() is { } behaviour) behaviour.RunServerCall(args);
    }

    /// <summary>Runs the function named by the first value on the clients (those set as targets, else all).</summary>
    public void ClientRpc(params object?[] args)
    {
        if (SpawnedBehaviour() is { } behaviour) behaviour.RunClientCall(args);
    }

    /// <summary>Client ids, or one table of them; none (or nil) sends client calls to every client again.</summary>
    public void SetRpcTargets(params object?[] ids)
    {
        if (Behaviour is not { } behaviour) return;
        var values = ids is [LuaTable table] ? table.ToDictionary().Values.ToArray() : ids is [null] ? [] : ids;
        behaviour.SetRpcTargets(values.Length == 0 ? null : [.. values.Select(ClientIdOf)]);
    }

    public void ChangeOwnerShip(ulong ownerClientID)
    {
        if (KorvaneNetworkManager.Manager is not { } manager) return;
        if (!manager.IsServer)
        {
            Log.Warning("Only server can change ownership!", pObj?.GameObject);
            return;
        }
        NetObject?.ChangeOwnership(ownerClientID);
    }

    static ulong ClientIdOf(object? value) => value switch
    {
        long whole => unchecked((ulong)(int)whole),
        double number => unchecked((ulong)(int)number),
        ulong id => id,
        _ => throw new ArgumentException($"{value ?? "nil"} is not a client id"),
    };

    KorvaneNetworkBehaviour? SpawnedBehaviour()
    {
        if (monoChild is not { IsNetworkObject: true })
        {
            Log.Error("This object is not marked as network object!", pObj?.GameObject);
            return null;
        }
        return Behaviour is { IsSpawned: true } behaviour ? behaviour : null;
    }
}

using Engine;
using Engine.Lua;
using Engine.Net;
using Korvane.Multiplayer;

namespace Korvane.API;

/// <summary>
/// A script's view of its object on the network: who owns it, whether it is spawned, remote calls to the
/// server or the clients, replicated variables, visibility rules and the registration of loaded network
/// assets. It knows nothing of the network itself: the object's network behaviour fills the delegate fields
/// while it is enabled, and every member forwards to its field, doing nothing while the field is empty.
/// </summary>
public sealed class KorvaneNetworkObject : KorvaneComponent
{
    public Action<object?[]>? OnServerRpc;
    public Action<object?[]>? OnClientRpc;
    public Action<ulong[]?>? OnSetRpcTargets;
    public Action<string, object?, Action<object?>>? OnGetNetworkVariable;
    public Action<string, object?>? OnSetNetworkVariable;
    public Action<string, Action<object?, object?>>? OnChangedNetworkVariable;
    public Action<ulong[]>? OnSetVisibleClients;
    public Action<ulong[]>? OnSetNotVisibleClients;
    public Action<float>? OnSetVisibilityDistance;
    public Action<ulong, ulong>? OnSetObservedClientId;
    public Action<string>? OnRegisterNetworkAssetOnClient;

    readonly KorvaneNetworkBehaviour? networkBehaviourComp;

    public KorvaneNetworkObject(KorvaneObject? korvaneObject) : base(korvaneObject) =>
        networkBehaviourComp = korvaneObject?.GameObject?.GetComponent<KorvaneNetworkBehaviour>();

    NetObject? NetObject => networkBehaviourComp is { IsDestroyed: false } behaviour ? behaviour.gameObject.GetComponent<NetObject>() : null;

    /// <summary>The owner is there and the object has its network behaviour; nothing is ever added.</summary>
    public override bool IsValid(bool autoAdd) => base.IsValid(autoAdd) && networkBehaviourComp is { IsDestroyed: false };

    public bool IsOwner => KorvaneNetworkManager.Manager is null || (NetObject?.IsOwner ?? false);

    public bool IsOwnedByServer => NetObject?.IsOwnedByServer ?? false;

    public bool IsSpawned => NetObject?.IsSpawned ?? false;

    public ulong OwnerClientID => NetObject?.OwnerClientId ?? NetworkManager.ServerClientId;

    public ulong NetworkObjectID => NetObject?.NetworkObjectId ?? 0;

    /// <summary>Runs the function named by the first value on the server, with the caller's id before the other values.</summary>
    public void ServerRpc(params object?[] args)
    {
        if (MaySend()) OnServerRpc?.Invoke(args);
    }

    /// <summary>Runs the function named by the first value on the clients (those set as targets, else all).</summary>
    public void ClientRpc(params object?[] args)
    {
        if (MaySend()) OnClientRpc?.Invoke(args);
    }

    /// <summary>Client ids, or one table of them (nil: none); with none, client calls reach every client again.</summary>
    public void SetRpcTargets(params object?[] ids)
    {
        if (OnSetRpcTargets is not { } forward) return;
        if (ids is [null]) forward(null);
        else forward(ids is [LuaTable table] ? IdsOf(table) : [.. ids.Select(ClientIdOf)]);
    }

    /// <summary>The variable's value, the default while it has none yet, or nil when nobody answers or reading is refused.</summary>
    public object? GetNetworkVariable(string key, object? defaultValue)
    {
        object? result = null;
        OnGetNetworkVariable?.Invoke(key, defaultValue, value => result = value);
        return result;
    }

    public void SetNetworkVariable(string key, object? value) => OnSetNetworkVariable?.Invoke(key, value);

    /// <summary>Calls <paramref name="action"/> with the previous and the new value whenever the variable changes.</summary>
    public void OnChangedNetworkVariableEvent(string key, LuaFunction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        OnChangedNetworkVariable?.Invoke(key, (previous, current) => action.Call(previous, current));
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

    public void SetVisibleClients(params object?[] ids) => OnSetVisibleClients?.Invoke([.. ids.Select(ClientIdOf)]);

    public void SetNotVisibleClients(params object?[] ids) => OnSetNotVisibleClients?.Invoke([.. ids.Select(ClientIdOf)]);

    public void SetVisibilityDistance(float distance) => OnSetVisibilityDistance?.Invoke(distance);

    /// <summary>Judges what this object's owner sees by <paramref name="clientId"/>'s player instead of its own.</summary>
    public void SetObservedClientId(ulong clientId) => OnSetObservedClientId?.Invoke(OwnerClientID, clientId);

    /// <summary>Tells the other peers to load the named asset and add it to their network templates.</summary>
    internal void RegisterNetworkAsset(string name) => OnRegisterNetworkAssetOnClient?.Invoke(name);

    internal override void Dispose()
    {
        base.Dispose();
        OnServerRpc = OnClientRpc = null;
        OnSetRpcTargets = null;
        OnGetNetworkVariable = null;
        OnSetNetworkVariable = null;
        OnChangedNetworkVariable = null;
        OnSetVisibleClients = OnSetNotVisibleClients = null;
        OnSetVisibilityDistance = null;
        OnSetObservedClientId = null;
        OnRegisterNetworkAssetOnClient = null;
    }

    /// <summary>The table's values in its key order, each read as a 32-bit id.</summary>
    static ulong[] IdsOf(LuaTable table) => [.. table.ToDictionary().Values.Select(ClientIdOf)];

    static ulong ClientIdOf(object? value) => value switch
    {
        long whole => unchecked((ulong)(int)whole),
        double number => unchecked((ulong)(int)number),
        ulong id => id,
        _ => throw new ArgumentException($"{value ?? "nil"} is not a client id"),
    };

    /// <summary>Only a network object sends, and only once spawned (silently until then).</summary>
    bool MaySend()
    {
        if (monoChild is not { IsNetworkObject: true })
        {
            Log.Error("This object is not marked as network object!", pObj?.GameObject);
            return false;
        }
        return IsSpawned;
    }
}

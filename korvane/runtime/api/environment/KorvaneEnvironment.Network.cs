using Engine;
using Engine.Lua;
using Engine.Net;

namespace Korvane.API;

/// <summary>The interactable's network state as its scripts see it, and the spawns made on its behalf.</summary>
public sealed partial class KorvaneEnvironment
{
    /// <summary>What was spawned for each client, in spawn order; a client's list is made on its first spawn.</summary>
    readonly Dictionary<ulong, List<NetObject>> spawnedNetworkObjects = [];

    /// <summary>Set by the session manager when it starts this interactable as a server or a host; never cleared.</summary>
    public bool IsServer { get; internal set; }

    /// <summary>Set by the session manager when it starts this interactable as a client or a host; never cleared.</summary>
    public bool IsClient { get; internal set; }

    /// <summary>The match this interactable plays in; sent with every join and leave.</summary>
    public string? MatchID { get; set; }

    static NetworkManager? Manager => KorvaneNetworkManager.Manager;

    public double ServerTime => Manager?.ServerTime ?? 0;

    public double LocalTime => Manager?.LocalTime ?? 0;

    public ulong ClientID => Manager?.LocalClientId ?? 0;

    public ulong ServerID => NetworkManager.ServerClientId;

    /// <summary>The connected clients' ids in the library's order, as a table keyed from 1.</summary>
    public LuaTable GetConnectedClientIds()
    {
        var manager = Manager ?? throw new InvalidOperationException("there is no network manager");
        var table = LuaStateOf().NewTable();
        long index = 1;
        foreach (ulong id in manager.ConnectedClientsIds) table.RawSet(index++, id);
        return table;
    }

    /// <summary>Spawns a network object owned by <paramref name="clientID"/>, not as its player object.</summary>
    public void Spawn(KorvaneObject pObj, ulong clientID)
    {
        ArgumentNullException.ThrowIfNull(pObj);
        if (pObj.MonoChild is not { IsNetworkObject: true })
        {
            Log.Warning("Object needs to be a network object for it to spawn!", Interactable);
            return;
        }
        Spawn(pObj, clientID, isPlayer: false);
    }

    internal void Spawn(KorvaneObject pObj, ulong clientID, bool isPlayer)
    {
        var manager = Manager ?? throw new InvalidOperationException("there is no network manager");
        if (pObj.MonoChild is not { } node || pObj.GameObject is not { } obj) throw new InvalidOperationException("the object is gone");
        var netObject = obj.GetComponent<NetObject>() ?? throw new InvalidOperationException($"{obj.name} carries no network object");
        netObject.DontDestroyWithOwner = !node.autoDestroy;
        manager.Spawn(netObject, clientID, isPlayer);
        if (!spawnedNetworkObjects.TryGetValue(clientID, out var list)) spawnedNetworkObjects[clientID] = list = [];
        list.Add(netObject);
    }

    /// <summary>Despawns a network object; with <paramref name="destroy"/> it is destroyed as well.</summary>
    public void Despawn(KorvaneObject korvaneObject, bool destroy)
    {
        ArgumentNullException.ThrowIfNull(korvaneObject);
        var obj = korvaneObject.GameObject;
        if (obj?.GetComponent<NetObject>() is not { } netObject)
        {
            Log.Warning("You can not despawn an object which is not network object", obj);
            return;
        }
        var manager = Manager ?? throw new InvalidOperationException("there is no network manager");
        KorvaneMonoChild.GetMonoChild(obj, false).destroyAfterDespawn = destroy;
        DespawnAndTearDown(manager, netObject, destroy);
    }

    // The library only removes the object; its tree is torn down here, so that its scripts hear OnDestroy.
    static void DespawnAndTearDown(NetworkManager manager, NetObject netObject, bool destroy)
    {
        manager.Despawn(netObject, destroy: false);
        if (!destroy || netObject.gameObject.IsDestroyed) return;
        if (netObject.gameObject.GetComponent<KorvaneMonoChild>()?.KorvaneObject is { } handle) Korvane.Interactable.DestroyObject(handle);
        else SceneObject.Destroy(netObject.gameObject);
    }

    /// <summary>
    /// Despawns and destroys what was spawned for a client, deepest objects first so that children go before
    /// their parents; objects kept past their owner, and those no longer spawned, stay.
    /// </summary>
    public void DespawnAndDestroyAll(ulong clientID)
    {
        if (!spawnedNetworkObjects.TryGetValue(clientID, out var list)) return;
        list.RemoveAll(netObject => netObject.IsDestroyed || netObject.gameObject.IsDestroyed);
        // OrderBy is stable, so objects of one depth keep their spawn order.
        foreach (var netObject in list.OrderByDescending(DepthOf).ToList())
        {
            if (!netObject.IsSpawned || netObject.DontDestroyWithOwner) continue;
            KorvaneMonoChild.GetMonoChild(netObject.gameObject, false).destroyAfterDespawn = true;
            if (netObject.Manager is { } manager) DespawnAndTearDown(manager, netObject, destroy: true);
        }
    }

    static int DepthOf(NetObject netObject)
    {
        int depth = 0;
        for (var parent = netObject.transform.parent; parent is not null; parent = parent.parent) depth++;
        return depth;
    }
}

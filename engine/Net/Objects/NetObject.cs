namespace Engine.Net;

/// <summary>
/// Makes its scene object a network object: the server spawns it, the clients that can see it get a
/// copy made from the same template, and its network behaviours replicate and take calls. Only the
/// server spawns, despawns, changes the owner, parents and shows or hides.
/// </summary>
public sealed class NetObject : Behaviour
{
    /// <summary>The template this object was made from: equal on every peer, resolved through the manager's templates or handlers.</summary>
    public ulong TemplateId;

    /// <summary>When its owner leaves, the server takes it over instead of despawning it.</summary>
    public bool DontDestroyWithOwner;

    internal readonly HashSet<ulong> observers = [];
    internal NetBehaviour[] behaviours = [];
    internal bool dirtyListed;

    public ulong NetworkObjectId { get; internal set; }

    public ulong OwnerClientId { get; internal set; }

    public bool IsSpawned { get; internal set; }

    public bool IsPlayerObject { get; internal set; }

    public NetworkManager? Manager { get; internal set; }

    public bool IsOwner => Manager is not null && OwnerClientId == Manager.LocalClientId;

    public bool IsOwnedByServer => OwnerClientId == NetworkManager.ServerClientId;

    /// <summary>The network parent, as replicated (null: a root).</summary>
    public NetObject? NetworkParent { get; internal set; }

    /// <summary>
    /// Asked on the server before the object is sent to a client, at spawn and when the client joins:
    /// false keeps it from that client until shown. Null lets everyone see it.
    /// </summary>
    public Func<ulong, bool>? CheckObjectVisibility { get; set; }

    public IReadOnlyList<NetBehaviour> Behaviours => behaviours;

    NetworkManager ServerManager(string what)
    {
        var manager = Manager ?? NetworkManager.Current;
        if (manager is null || !manager.IsServer) throw new InvalidOperationException($"only a running server can {what}");
        return manager;
    }

    public void Spawn() => ServerManager("spawn").Spawn(this, NetworkManager.ServerClientId, false);

    public void SpawnWithOwnership(ulong clientId) => ServerManager("spawn").Spawn(this, clientId, false);

    public void SpawnAsPlayerObject(ulong clientId) => ServerManager("spawn").Spawn(this, clientId, true);

    /// <summary>Takes the object off every client; the server's own copy is destroyed too when <paramref name="destroy"/>.</summary>
    public void Despawn(bool destroy = true) => ServerManager("despawn").Despawn(this, destroy);

    /// <summary>Server only; elsewhere this logs "Only server can change ownership!" and changes nothing.</summary>
    public void ChangeOwnership(ulong clientId)
    {
        if (Manager is not { IsServer: true } manager)
        {
            Log.Warning("Only server can change ownership!", this);
            return;
        }
        manager.ChangeOwnership(this, clientId);
    }

    public void RemoveOwnership() => ChangeOwnership(NetworkManager.ServerClientId);

    /// <summary>Server only: parents this object under <paramref name="parent"/> (null: a root) on every peer that has both.</summary>
    public bool TrySetParent(NetObject? parent, bool worldPositionStays = true) =>
        ServerManager("parent network objects").SetParent(this, parent, worldPositionStays);

    public bool IsNetworkVisibleTo(ulong clientId) => clientId == NetworkManager.ServerClientId || observers.Contains(clientId);

    public void NetworkShow(ulong clientId) => ServerManager("show objects").Show(this, clientId);

    public void NetworkHide(ulong clientId) => ServerManager("hide objects").Hide(this, clientId);

    protected override void OnDestroy()
    {
        // Destroyed while spawned: on the server that is a despawn, on a client its copy is gone.
        if (IsSpawned) Manager?.OnSpawnedObjectDestroyed(this);
    }

    public override string ToString() => $"{name} (network object {NetworkObjectId})";
}

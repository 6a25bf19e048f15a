using Engine;
using Engine.Net;

namespace Korvane.Multiplayer;

// Which clients see the object, decided on the server: an allowed list, an excluded list, and a distance
// around each client's player object (or around the player of the client it follows).
public sealed partial class KorvaneNetworkBehaviour
{
    /// <summary>The radius around a client's player inside which that client sees the object; 0: no limit.</summary>
    public float visibilityDistance;

    /// <summary>Check the distance again at every network tick.</summary>
    public bool constantlyCheckDistance;

    [NotAuthored] HashSet<ulong>? visibleClientIds;
    [NotAuthored] HashSet<ulong>? notVisibleClientIds;
    [NotAuthored] readonly float visibilityDelta = 5f;

    /// <summary>For each client that follows another client's view, that client; shared by every networked object of the process.</summary>
    static readonly Dictionary<ulong, ulong> observedClientIds = [];

    static KorvaneNetworkBehaviour() => ProcessState.Register(typeof(KorvaneNetworkBehaviour), observedClientIds.Clear);

    NetworkManager? tickSource;

    /// <summary>Only these clients may see the object (none: no such limit); applied at once when spawned.</summary>
    public void SetVisibleClients(ulong[]? ids)
    {
        visibleClientIds = Replace(visibleClientIds, ids);
        if (IsSpawned) HandleVisibility();
    }

    /// <summary>These clients never see the object (none: no such limit); applied at once when spawned.</summary>
    public void SetNotVisibleClients(ulong[]? ids)
    {
        notVisibleClientIds = Replace(notVisibleClientIds, ids);
        if (IsSpawned) HandleVisibility();
    }

    static HashSet<ulong>? Replace(HashSet<ulong>? set, ulong[]? ids)
    {
        if (ids is null) return null;
        set ??= [];
        set.Clear();
        set.UnionWith(ids);
        return set;
    }

    /// <summary>Takes effect at the next check; a value at or below 0 (or not a number) means no limit.</summary>
    public void SetVisibilityDistance(float val) => visibilityDistance = val > 0 ? val : 0;

    /// <summary>Makes the owner's visibility follow <paramref name="observedId"/>'s player, for every object; only this object's owner may.</summary>
    public void SetObservedClientId(ulong ownerClientId, ulong observedId)
    {
        if (ownerClientId != OwnerClientId) return;
        observedClientIds[ownerClientId] = observedId;
    }

    public bool IsVisibleByClient(ulong clientId) =>
        (visibleClientIds is null || visibleClientIds.Contains(clientId)) && (notVisibleClientIds is null || !notVisibleClientIds.Contains(clientId));

    public bool InsideVisibleDistance(ulong clientId)
    {
        if (Manager is not { } manager || !manager.ConnectedClients.TryGetValue(clientId, out var client)) return false;
        if (visibilityDistance == 0 || client.PlayerObject is not { } player || player == NetObject) return true;
        return Vector3.Distance(player.transform.position, transform.position) <= visibilityDistance + visibilityDelta;
    }

    /// <summary>
    /// The test the server makes for each client: through the client it follows, if any and still connected (a
    /// client that followed one who left sees by its own view again, rather than nothing).
    /// </summary>
    public bool CheckVisibility(ulong clientId)
    {
        ulong id = observedClientIds.TryGetValue(clientId, out ulong observed) && Manager?.ConnectedClients.ContainsKey(observed) == true
            ? observed
            : clientId;
        return IsSpawned && IsVisibleByClient(id) && InsideVisibleDistance(id);
    }

    /// <summary>A client that left follows nobody's view any more, so a later client given its id starts afresh.</summary>
    internal static void ForgetObserver(ulong clientId) => observedClientIds.Remove(clientId);

    /// <summary>Shows the object to every connected client that should see it and hides it from the others; the server's own client always sees it.</summary>
    void HandleVisibility()
    {
        if (!IsServer || NetObject is not { IsSpawned: true } obj) return;
        foreach (ulong id in Manager!.ConnectedClientsIds.ToArray())
        {
            if (id == NetworkManager.ServerClientId) continue;
            bool should = CheckVisibility(id), does = obj.IsNetworkVisibleTo(id);
            if (should && !does) obj.NetworkShow(id);
            else if (!should && does) obj.NetworkHide(id);
        }
    }

    void AddVisibilityRules()
    {
        NetObject!.CheckObjectVisibility = CheckVisibility;
        if (visibilityDistance == 0 || !constantlyCheckDistance) return;
        tickSource = Manager;
        tickSource!.Tick += HandleVisibility;
    }

    void RemoveVisibilityRules()
    {
        if (NetObject is { } obj && obj.CheckObjectVisibility == CheckVisibility) obj.CheckObjectVisibility = null;
        if (tickSource is not null) tickSource.Tick -= HandleVisibility;
        tickSource = null;
    }
}

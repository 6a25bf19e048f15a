namespace Engine.Net;

/// <summary>
/// A value replicated from its writer to its readers. Its behaviour registers it in a fixed order,
/// which is its index on every peer. Changes made while spawned are collected and sent at the next
/// tick; a peer that may not write it is refused where it writes (logged, value unchanged) and, for
/// a remote peer, again where the server receives it.
/// </summary>
public abstract class NetVariable
{
    protected NetVariable(NetReadPermission readPermission, NetWritePermission writePermission)
    {
        if (!Enum.IsDefined(readPermission)) throw new ArgumentOutOfRangeException(nameof(readPermission), readPermission, "read permission is Everyone (0) or Owner (1)");
        if (!Enum.IsDefined(writePermission)) throw new ArgumentOutOfRangeException(nameof(writePermission), writePermission, "write permission is Server (0) or Owner (1)");
        ReadPermission = readPermission;
        WritePermission = writePermission;
    }

    public NetReadPermission ReadPermission { get; }

    public NetWritePermission WritePermission { get; }

    public NetBehaviour? Behaviour { get; private set; }

    /// <summary>The registration order within its behaviour: the same on every peer.</summary>
    public int Index { get; private set; } = -1;

    public bool IsDirty { get; private set; }

    internal void Bind(NetBehaviour behaviour, int index)
    {
        if (Behaviour is not null) throw new InvalidOperationException("this variable is already registered with a behaviour");
        Behaviour = behaviour;
        Index = index;
    }

    NetObject? Object => Behaviour?.NetObject;

    /// <summary>Whether <paramref name="clientId"/> is sent this value: everyone, or for owner-read only the owner (the server keeps it too).</summary>
    public bool CanClientRead(ulong clientId) =>
        ReadPermission == NetReadPermission.Everyone || clientId == NetworkManager.ServerClientId || clientId == Object?.OwnerClientId;

    /// <summary>Whether <paramref name="clientId"/> may change it: the server for server-write, only the owner for owner-write.</summary>
    public bool CanClientWrite(ulong clientId) => WritePermission == NetWritePermission.Server
        ? clientId == NetworkManager.ServerClientId
        : clientId == (Object?.OwnerClientId ?? NetworkManager.ServerClientId);

    /// <summary>Before its object is spawned anyone may set it (initial values); after, only the writer.</summary>
    public bool CanWriteHere
    {
        get
        {
            var obj = Object;
            if (obj is null || !obj.IsSpawned || obj.Manager is null) return true;
            var manager = obj.Manager;
            return CanClientWrite(manager.IsServer ? NetworkManager.ServerClientId : manager.LocalClientId);
        }
    }

    /// <summary>Whether this peer holds the value: a client is never sent owner-read data it does not own.</summary>
    public bool CanReadHere
    {
        get
        {
            var obj = Object;
            if (obj is null || !obj.IsSpawned || obj.Manager is null || obj.Manager.IsServer) return true;
            return CanClientRead(obj.Manager.LocalClientId);
        }
    }

    /// <summary>Refuses a local write by a peer that may not write: logged, and the caller leaves the value as it was.</summary>
    protected bool CheckWrite()
    {
        if (CanWriteHere) return true;
        Log.Error($"{Describe()} is {WritePermission}-write; client {Object!.Manager!.LocalClientId} may not change it", Behaviour);
        return false;
    }

    internal string Describe() => $"variable {Index} of {Behaviour?.DiagnosticName ?? "a behaviour"} on object {Object?.NetworkObjectId}";

    /// <summary>Marks a change for the next tick, when spawned; unspawned changes are just the initial value.</summary>
    protected void MarkDirty()
    {
        var obj = Object;
        if (IsDirty || obj is null || !obj.IsSpawned) return;
        IsDirty = true;
        obj.Manager?.MarkDirty(obj);
    }

    internal void ClearDirty()
    {
        IsDirty = false;
        ResetDelta();
    }

    /// <summary>The whole value, for a spawn or a new reader.</summary>
    internal abstract void WriteFull(NetWriter writer);

    /// <summary>Replaces the value without raising change notices (a spawn's snapshot) or with them (a new owner's state).</summary>
    internal abstract void ReadFull(ref NetReader reader, bool notify);

    /// <summary>The changes since the last tick.</summary>
    internal abstract void WriteDelta(NetWriter writer);

    /// <summary>Applies a peer's changes, raising the change notices; throws <see cref="WireFormatException"/> on a delta that does not fit.</summary>
    internal abstract void ReadDelta(ref NetReader reader);

    /// <summary>Forgets the changes collected for the last tick.</summary>
    protected abstract void ResetDelta();

    /// <summary>A change handler threw: logged, and the value stays changed.</summary>
    protected void ReportHandlerFailure(Exception e) => Log.Error($"a change handler of {Describe()} failed: {e}", Behaviour);
}

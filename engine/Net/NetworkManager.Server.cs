/*
 * Runs the server's half of a session. Poll passes transport events to HandleServerEvent, which
 * admits or removes clients and decodes the records they send, while RunTicks calls
 * SendServerChanges to collect changed variables. Each remote client has an outbox where records
 * gather until FlushOutboxes, at the end of Poll, hands them to the transport. An object's
 * observers set decides which clients receive its records, so a client joins that set just before
 * its Create record is written and leaves it when the object is hidden, despawned or the client
 * goes. An id in observers must have an outbox, because the lookups throw for a missing one.
 */
using System.Net.WebSockets;

namespace Engine.Net;

/// <summary>The server's side: connections, spawning, ownership, parenting, visibility and what clients send.</summary>
public sealed partial class NetworkManager
{
    /// <summary>
    /// Holds the host's own client 0 as well as the remote ones; on a plain server 0 has no entry,
    /// though it can still own objects.
    /// </summary>
    readonly Dictionary<ulong, NetClientInfo> clients = [];
    readonly List<ulong> connectedIds = [];
    /// <summary>
    /// Remote clients only. A host's client 0 has no outbox, so loops over connectedIds have to
    /// skip it before indexing here.
    /// </summary>
    readonly Dictionary<ulong, Outbox> outboxes = [];
    WebSocketServerTransport? serverTransport;
    /// <summary>
    /// Starts at 1 because 0 is written on the wire for "no parent".
    /// </summary>
    ulong nextObjectId = 1;

    /// <summary>The clients connected to this server in the order they joined, a host's own 0 first.</summary>
    public IReadOnlyList<ulong> ConnectedClientsIds => connectedIds;

    /// <summary>
    /// The live dictionary rather than a copy, so its contents change as clients join and leave.
    /// </summary>
    public IReadOnlyDictionary<ulong, NetClientInfo> ConnectedClients => clients;

    /// <summary>The port the server listens on (the system's choice when asked for port 0).</summary>
    public int ListeningPort => serverTransport?.Port ?? 0;

    /// <summary>
    /// Listens on the connection data's address, port and path, as plain WebSocket (a secure
    /// address is served by a TLS front in front of it). False, with the error logged, when it cannot.
    /// </summary>
    public bool StartServer() => StartServing(asHost: false);

    /// <summary>A server with its own local client 0: both started notices, then the connected notice for 0.</summary>
    public bool StartHost() => StartServing(asHost: true);

    /// <summary>
    /// Returns false with the role flags untouched when the manager already runs or the socket
    /// cannot be opened. Once listening, the flags are set before the notices, so their handlers
    /// see a running server.
    /// </summary>
    bool StartServing(bool asHost)
    {
        if (IsListening)
        {
            Log.Warning("the network manager is already running; shut it down first");
            return false;
        }
        inbox = new TransportInbox();
        try
        {
            serverTransport = WebSocketServerTransport.Start(Connection.Address, Connection.Port, Connection.Path, inbox);
        }
        catch (Exception e)
        {
            Log.Error($"the server could not listen on {Connection.Address}:{Connection.Port}: {e.Message}");
            return false;
        }
        IsServer = true;
        IsClient = asHost;
        IsConnectedClient = asHost;
        LocalClientId = ServerClientId;
        nextObjectId = 1;
        // Sets IsListening, zeroes the clocks and hooks Poll into the frame loop, if there is one;
        // it has to come before the notices so that handlers can spawn.
        Started();
        Raise(ServerStarted, nameof(ServerStarted));
        if (!asHost) return true;
        // Client 0 is listed after the ServerStarted handlers have run and before ClientStarted,
        // so the first notice sees no connected client yet.
        clients[ServerClientId] = new NetClientInfo(ServerClientId);
        connectedIds.Add(ServerClientId);
        Raise(ClientStarted, nameof(ClientStarted));
        Raise(ClientConnected, ServerClientId, nameof(ClientConnected));
        return true;
    }

    /// <summary>Closes a client's connection; its objects are handled as when it leaves.</summary>
    public void DisconnectClient(ulong clientId, string reason = "disconnected by the server")
    {
        // The server's own id and unknown ids are ignored, so a repeated call does nothing.
        if (!IsServer || clientId == ServerClientId || !clients.ContainsKey(clientId)) return;
        // Must precede ClientLeft, which removes the outbox and whatever is still queued in it.
        FlushOutbox(clientId);
        serverTransport?.Close(clientId, flush: true, reason);
        // The client is gone at once, without waiting for the transport. If a Disconnected event
        // follows, ClientLeft finds no entry and returns.
        ClientLeft(clientId, reason);
    }

    void HandleServerEvent(TransportEvent e)
    {
        switch (e.Kind)
        {
            case TransportEventKind.Connected:
                ClientJoined(e.Connection);
                break;
            case TransportEventKind.Data:
                ReceiveFromClient(e.Connection, e.Data);
                break;
            case TransportEventKind.Disconnected:
                ClientLeft(e.Connection, e.Reason ?? "closed");
                break;
        }
    }

    /// <summary>
    /// Queues the joining client's first records in a fixed order: Approved, a Create for each
    /// visible object, then Synced. The id enters all three collections first, because AddObserver
    /// needs the outbox. The loop works on a copy and rechecks IsSpawned since a visibility check
    /// is caller code that may spawn or despawn; an object spawned meanwhile reaches this client
    /// through Spawn, which already finds it in connectedIds.
    /// </summary>
    void ClientJoined(ulong id)
    {
        var info = new NetClientInfo(id);
        clients[id] = info;
        connectedIds.Add(id);
        var box = new Outbox();
        outboxes[id] = box;
        // Begin returns a position that End needs to close the record, so the two must be paired
        // on the same box.
        int at = box.Begin(MessageType.Approved);
        box.Writer.WriteUInt64(id);
        box.Writer.WriteUInt32(Config.TickRate);
        box.Writer.WriteDouble(ServerTime);
        box.End(at);
        // Spawn order keeps parents ahead of the children that were parented under them at spawn.
        foreach (var obj in spawnOrder.ToArray())
            if (obj.IsSpawned && IsVisible(obj, id)) AddObserver(obj, id);
        // An empty record that marks the end of the initial objects. Anything a ClientConnected
        // handler spawns is queued after it.
        box.End(box.Begin(MessageType.Synced));
        Raise(ClientConnected, id, nameof(ClientConnected));
    }

    void ClientLeft(ulong id, string reason)
    {
        // Makes a second call for the same id harmless: DisconnectClient, Refuse and the
        // transport's own event can each lead here.
        if (!clients.Remove(id, out var info)) return;
        connectedIds.Remove(id);
        outboxes.Remove(id);
        // Has to happen before the despawns and ownership changes below. They write to every
        // observer, and OutboxFor would throw for an id whose outbox was just removed.
        foreach (var obj in spawnOrder) obj.observers.Remove(id);
        Log.Info($"client {id} left: {reason}");
        Raise(ClientDisconnected, id, nameof(ClientDisconnected));
        // Iterates a copy because Despawn removes from spawnOrder, and despawn notices may take
        // further objects with them, which the IsSpawned test then skips.
        foreach (var obj in spawnOrder.ToArray())
        {
            if (!obj.IsSpawned || obj.OwnerClientId != id) continue;
            if (obj.DontDestroyWithOwner) ChangeOwnership(obj, ServerClientId);
            else Despawn(obj, destroy: true);
        }
        // Despawn clears PlayerObject through the clients dictionary, where this entry no longer
        // is, so it is cleared here.
        info.PlayerObject = null;
    }

    /// <summary>A peer broke the protocol: it is logged and closed, and treated as gone from here on.</summary>
    void Refuse(ulong clientId, string reason)
    {
        Log.Warning($"client {clientId} sent a message this server does not accept and was disconnected: {reason}");
        // Unlike DisconnectClient, the outbox is not flushed first, so records still queued there
        // are dropped.
        serverTransport?.Close(clientId, flush: true, "protocol error", WebSocketCloseStatus.PolicyViolation);
        ClientLeft(clientId, "protocol error");
    }

    /// <summary>
    /// Splits a message into records, each a one-byte type, a four-byte length and a body, so a
    /// 10-byte body takes 15 bytes. A malformed record disconnects the client, but the records
    /// before it have already been applied.
    /// </summary>
    void ReceiveFromClient(ulong clientId, ReadOnlySpan<byte> message)
    {
        // Anything still arriving from a connection that was refused or has left is ignored.
        if (!clients.ContainsKey(clientId)) return;
        try
        {
            var reader = new NetReader(message);
            if (reader.AtEnd) throw new WireFormatException("an empty message");
            // A call may make the server disconnect its sender, so membership is checked again
            // before each record and the rest is ignored.
            while (!reader.AtEnd && clients.ContainsKey(clientId))
            {
                var type = (MessageType)reader.ReadByte();
                uint length = reader.ReadUInt32();
                // Compared as unsigned, so a length of 4294967295 is rejected here instead of
                // turning into -1 in the cast below.
                if (length > (uint)reader.Remaining) throw new WireFormatException($"a record claims {length} bytes but {reader.Remaining} remain");
                // A separate reader over the body alone keeps a handler from running on into the
                // next record.
                var body = new NetReader(reader.ReadBytes((int)length));
                switch (type)
                {
                    case MessageType.ServerRpc: ReceiveServerRpc(clientId, ref body); break;
                    case MessageType.VarDelta: ReceiveClientChanges(clientId, ref body); break;
                    default: throw new WireFormatException($"a client may not send record type {(byte)type}");
                }
            }
        }
        catch (WireFormatException e)
        {
            Refuse(clientId, e.Message);
        }
    }

    /// <summary>
    /// The body is an 8-byte object id, a 2-byte behaviour index and a 4-byte call id; whatever
    /// follows those 14 bytes is the payload.
    /// </summary>
    void ReceiveServerRpc(ulong sender, ref NetReader body)
    {
        ulong objectId = body.ReadUInt64();
        int behaviourIndex = body.ReadUInt16();
        uint rpcId = body.ReadUInt32();
        var payload = body.ReadBytes(body.Remaining);
        if (!spawned.TryGetValue(objectId, out var obj) || !obj.observers.Contains(sender))
        {
            // Calls racing a despawn or a hide land here; they are dropped, not errors.
            Log.Warning($"client {sender} called {rpcId} on object {objectId}, which it does not have; dropped");
            return;
        }
        // An index the object does not have throws and gets the client disconnected, while an
        // unknown object above merely drops the call, since that can happen through timing alone.
        Dispatch(BehaviourAt(obj, behaviourIndex), rpcId, payload, sender);
    }

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so a single comparison covers both
    /// ends.
    /// </summary>
    static NetBehaviour BehaviourAt(NetObject obj, int index) => (uint)index < (uint)obj.behaviours.Length
        ? obj.behaviours[index]
        : throw new WireFormatException($"object {obj.NetworkObjectId} has no network behaviour {index}");

    /// <summary>
    /// Undoes the slot packing used when sending: behaviour 2, variable 3 travels as 2 *
    /// MaxVariables + 3, which divides back to 2 with remainder 3. This holds while variable
    /// indexes stay below MaxVariables.
    /// </summary>
    static NetVariable VariableAt(NetObject obj, int slot)
    {
        var behaviour = BehaviourAt(obj, slot / NetBehaviour.MaxVariables);
        int index = slot % NetBehaviour.MaxVariables;
        return index < behaviour.Variables.Count
            ? behaviour.Variables[index]
            : throw new WireFormatException($"{behaviour.DiagnosticName} on object {obj.NetworkObjectId} has no variable {index}");
    }

    void ReceiveClientChanges(ulong sender, ref NetReader body)
    {
        while (!body.AtEnd)
        {
            ulong objectId = body.ReadVarUInt();
            int slot = body.ReadVarInt(int.MaxValue / 2);
            // The value's bytes are taken before any check, so each continue below leaves the body
            // at the start of the next entry.
            var bytes = body.ReadBytes(body.ReadVarInt(body.Remaining));
            if (!spawned.TryGetValue(objectId, out var obj) || !obj.observers.Contains(sender))
            {
                Log.Warning($"client {sender} changed a variable of object {objectId}, which it does not have; dropped");
                continue;
            }
            var variable = VariableAt(obj, slot);
            // A refused write costs this one entry and the client stays connected, whereas a slot
            // that does not exist ends the connection.
            if (!variable.CanClientWrite(sender))
            {
                Log.Warning($"refused a change of {variable.Describe()} from client {sender}: it is {variable.WritePermission}-write and owned by {obj.OwnerClientId}");
                continue;
            }
            var reader = new NetReader(bytes);
            variable.ReadDelta(ref reader);
            reader.ExpectEnd();
            // The received bytes are passed on unchanged to the other observers that may read the
            // variable; the sender is left out because the change came from it.
            foreach (ulong observer in obj.observers)
                if (observer != sender && variable.CanClientRead(observer)) OutboxFor(observer).AddEntry(MessageType.VarDelta, objectId, slot, bytes);
        }
    }

    void SendServerChanges()
    {
        foreach (var obj in dirtyObjects)
        {
            // Lets MarkDirty list the object again later; the list itself is emptied after the
            // loop.
            obj.dirtyListed = false;
            SendObjectChanges(obj);
        }
        dirtyObjects.Clear();
        // With a TickRate of 30 the clock is sent at ticks 30, 60 and 90, a second apart, which
        // lets clients correct their own running estimate.
        if (CurrentTick % Config.TickRate == 0)
        {
            foreach (ulong id in connectedIds)
            {
                if (id == ServerClientId) continue;
                var box = outboxes[id];
                int at = box.Begin(MessageType.Time);
                box.Writer.WriteDouble(ServerTime);
                box.Writer.WriteUInt32(CurrentTick);
                box.End(at);
            }
        }
    }

    /// <summary>Sends an object's pending changes to whoever observes it now, and clears them.</summary>
    void SendObjectChanges(NetObject obj)
    {
        // Each delta is encoded once into scratch, and the same bytes are added for every observer
        // allowed to read it.
        foreach (var behaviour in obj.behaviours)
        {
            foreach (var variable in behaviour.Variables)
            {
                if (!variable.IsDirty) continue;
                scratch.Clear();
                variable.WriteDelta(scratch);
                int slot = behaviour.BehaviourIndex * NetBehaviour.MaxVariables + variable.Index;
                foreach (ulong observer in obj.observers)
                    if (variable.CanClientRead(observer)) OutboxFor(observer).AddEntry(MessageType.VarDelta, obj.NetworkObjectId, slot, scratch.Written);
                // Cleared even when nobody observes the object: a client that gets it later
                // receives full values in its Create record. The object stays in dirtyObjects when
                // the call comes from outside the tick, and the next tick then finds nothing
                // dirty.
                variable.ClearDirty();
            }
        }
    }

    /// <summary>
    /// Shared by both roles: a server empties one outbox per remote client, a client its single
    /// serverOutbox.
    /// </summary>
    void FlushOutboxes()
    {
        if (IsServer)
        {
            foreach (var (id, _) in outboxes) FlushOutbox(id);
        }
        else if (IsConnectedClient || serverOutbox.Length > 0)
        {
            var message = serverOutbox.Take();
            if (message.Length > 0) Sent(message.Length);
            if (message.Length > 0) clientTransport?.Send(message);
            serverOutbox.Clear();
        }
    }

    void FlushOutbox(ulong id)
    {
        // Throws for an id without an outbox, so callers pass a connected remote client. An empty
        // message is neither counted nor sent.
        var box = outboxes[id];
        var message = box.Take();
        if (message.Length > 0) Sent(message.Length);
        if (message.Length > 0) serverTransport?.Send(id, message);
        box.Clear();
    }

    /// <summary>
    /// Counted per receiver: one change that goes out to three clients adds three messages.
    /// </summary>
    void Sent(int bytes)
    {
        MessagesSent++;
        BytesSent += bytes;
    }

    /// <summary>The outbox of a client, sent first when it has grown large.</summary>
    Outbox OutboxFor(ulong id)
    {
        // The size is checked before the caller adds its record, so a box can exceed FlushAt by
        // what is added next. Do not call this between Begin and End on the same client's box, as
        // it could send a half-written record.
        var box = outboxes[id];
        if (box.Length > Outbox.FlushAt) FlushOutbox(id);
        return box;
    }

    /// <summary>
    /// An object without a check is visible to everyone; a check that throws counts as a no.
    /// </summary>
    bool IsVisible(NetObject obj, ulong clientId)
    {
        if (obj.CheckObjectVisibility is not { } check) return true;
        try
        {
            return check(clientId);
        }
        catch (Exception e)
        {
            Log.Error($"the visibility check of {obj} failed for client {clientId}, so it stays hidden: {e}", obj);
            return false;
        }
    }

    /// <summary>Spawns on this manager, which must be a running server, whichever manager started last.</summary>
    public void Spawn(NetObject obj, ulong ownerClientId, bool asPlayer)
    {
        // All checks run before anything is assigned, so a refused spawn leaves the object
        // unchanged and uses up no id.
        if (obj.IsDestroyed) throw new InvalidOperationException($"{obj.name} is destroyed");
        if (obj.IsSpawned) throw new InvalidOperationException($"{obj} is already spawned");
        if (obj.gameObject.IsTemplate) throw new InvalidOperationException("a template cannot be spawned; spawn a copy of it");
        if (!clients.ContainsKey(ownerClientId) && ownerClientId != ServerClientId)
            throw new ArgumentException($"no client {ownerClientId} is connected", nameof(ownerClientId));
        if (asPlayer && clients.TryGetValue(ownerClientId, out var owner) && owner.PlayerObject is { IsSpawned: true } existing)
            throw new InvalidOperationException($"client {ownerClientId} already has its player object {existing}");
        // Ids are not reused while the server runs, so a late call to a despawned object cannot
        // hit a newer one.
        obj.NetworkObjectId = nextObjectId++;
        obj.OwnerClientId = ownerClientId;
        obj.IsPlayerObject = asPlayer;
        // Looks at the direct transform parent, not further up, and links it if this manager has
        // already spawned it; a parent therefore has to be spawned before its children.
        obj.NetworkParent = obj.transform.parent?.gameObject.GetComponent<NetObject>() is { IsSpawned: true } parent && parent.Manager == this ? parent : null;
        // Gives the behaviours their index, object and manager, which they need before
        // OnNetworkSpawn runs.
        BindBehaviours(obj);
        obj.IsSpawned = true;
        spawned[obj.NetworkObjectId] = obj;
        spawnOrder.Add(obj);
        if (asPlayer && clients.TryGetValue(ownerClientId, out var info)) info.PlayerObject = obj;
        foreach (var behaviour in obj.behaviours) behaviour.RunSafely(static b => b.OnNetworkSpawn(), nameof(NetBehaviour.OnNetworkSpawn));
        // What the server set while spawning is in the snapshot; sent again as changes, a list would repeat it.
        foreach (var behaviour in obj.behaviours)
            foreach (var variable in behaviour.Variables) variable.ClearDirty();
        // An OnNetworkSpawn handler may have despawned the object again.
        if (!obj.IsSpawned) return;
        foreach (ulong id in connectedIds)
            if (id != ServerClientId && IsVisible(obj, id)) AddObserver(obj, id);
    }

    /// <summary>Sends the object to a client that did not have it; its pending changes go to the others first.</summary>
    void AddObserver(NetObject obj, ulong clientId)
    {
        // If the client were added first, a pending list addition would reach it twice, in the
        // full value and again as a change.
        if (obj.dirtyListed) SendObjectChanges(obj);
        obj.observers.Add(clientId);
        WriteCreate(OutboxFor(clientId), obj, clientId);
    }

    void WriteCreate(Outbox box, NetObject obj, ulong clientId)
    {
        var w = box.Writer;
        int at = box.Begin(MessageType.Create);
        w.WriteUInt64(obj.NetworkObjectId);
        w.WriteUInt64(obj.TemplateId);
        w.WriteUInt64(obj.OwnerClientId);
        w.WriteBool(obj.IsPlayerObject);
        // 0 stands for no parent.
        w.WriteUInt64(obj.NetworkParent?.NetworkObjectId ?? 0);
        w.WriteVector3(obj.transform.position);
        w.WriteQuaternion(obj.transform.rotation);
        w.WriteVector3(obj.transform.localScale);
        w.WriteUInt16((ushort)obj.behaviours.Length);
        foreach (var behaviour in obj.behaviours)
        {
            w.WriteUInt16((ushort)behaviour.Variables.Count);
            foreach (var variable in behaviour.Variables)
            {
                // Each variable gets a flag even when its value is withheld, which keeps the
                // reader aligned: with the second of three hidden, the record holds true, value,
                // false, true, value.
                bool readable = variable.CanClientRead(clientId);
                w.WriteBool(readable);
                if (readable) variable.WriteFull(w);
            }
        }
        box.End(at);
    }

    /// <summary>
    /// Tells the observers, unlinks the children, then takes the object out of the session. Changes
    /// still pending are dropped rather than sent. The destroy flag applies to the clients' copies
    /// and to the server's object alike.
    /// </summary>
    public void Despawn(NetObject obj, bool destroy)
    {
        if (!obj.IsSpawned || obj.Manager != this)
        {
            Log.Warning($"{obj.name} is not spawned by this server; nothing to despawn", obj);
            return;
        }
        foreach (ulong id in obj.observers) WriteDestroy(OutboxFor(id), obj.NetworkObjectId, destroy);
        if (obj.IsPlayerObject && clients.TryGetValue(obj.OwnerClientId, out var owner) && owner.PlayerObject == obj) owner.PlayerObject = null;
        // Children stay spawned and merely lose their network parent; no Parent record is sent for
        // them.
        foreach (var child in spawnOrder)
            if (child.NetworkParent == obj) child.NetworkParent = null;
        // Clears the observers, so the Destroy records must already be queued.
        LeaveLocally(obj);
        if (destroy && !obj.gameObject.IsDestroyed) SceneObject.Destroy(obj.gameObject);
    }

    /// <summary>
    /// Also used by Hide, where one client loses its copy while the object lives on here.
    /// </summary>
    static void WriteDestroy(Outbox box, ulong objectId, bool destroy)
    {
        int at = box.Begin(MessageType.Destroy);
        box.Writer.WriteUInt64(objectId);
        box.Writer.WriteBool(destroy);
        box.End(at);
    }

    /// <summary>
    /// When an object passes from client 1 to 2, pending changes go out under 1's read rights, then
    /// every observer gets the Owner record, then client 2 gets the owner-only values in full.
    /// Naming the present owner does nothing.
    /// </summary>
    internal void ChangeOwnership(NetObject obj, ulong clientId)
    {
        if (!obj.IsSpawned || obj.Manager != this) throw new InvalidOperationException($"{obj.name} is not spawned by this server");
        if (clientId != ServerClientId && !clients.ContainsKey(clientId)) throw new ArgumentException($"no client {clientId} is connected", nameof(clientId));
        if (obj.OwnerClientId == clientId) return;
        // Changes readable only by the old owner go out before the owner changes.
        if (obj.dirtyListed) SendObjectChanges(obj);
        obj.OwnerClientId = clientId;
        foreach (ulong id in obj.observers)
        {
            var box = OutboxFor(id);
            int at = box.Begin(MessageType.Owner);
            box.Writer.WriteUInt64(obj.NetworkObjectId);
            box.Writer.WriteUInt64(clientId);
            box.End(at);
        }
        // Ends here for the server, which holds the values itself, and for a new owner the object
        // is hidden from.
        if (!obj.observers.Contains(clientId)) return;
        // The new owner now reads what only the owner may read.
        foreach (var behaviour in obj.behaviours)
        {
            foreach (var variable in behaviour.Variables)
            {
                if (variable.ReadPermission != NetReadPermission.Owner) continue;
                scratch.Clear();
                variable.WriteFull(scratch);
                OutboxFor(clientId).AddEntry(MessageType.VarFull, obj.NetworkObjectId, behaviour.BehaviourIndex * NetBehaviour.MaxVariables + variable.Index, scratch.Written);
            }
        }
    }

    internal bool SetParent(NetObject obj, NetObject? parent, bool worldPositionStays)
    {
        if (!obj.IsSpawned || obj.Manager != this || parent is not null && (!parent.IsSpawned || parent.Manager != this)) return false;
        // Walks from the new parent up to the root to refuse a cycle: with B under A, moving A
        // under B visits B, then A, and returns false. Parenting an object to itself fails at the
        // first step.
        for (var t = parent?.transform; t is not null; t = t.parent)
            if (t == obj.transform) return false;
        obj.transform.SetParent(parent?.transform, worldPositionStays);
        // The object keeps its place in spawnOrder, so after this a parent can stand behind its
        // child there.
        obj.NetworkParent = parent;
        foreach (ulong id in obj.observers)
        {
            var box = OutboxFor(id);
            int at = box.Begin(MessageType.Parent);
            box.Writer.WriteUInt64(obj.NetworkObjectId);
            box.Writer.WriteUInt64(parent?.NetworkObjectId ?? 0);
            box.End(at);
        }
        foreach (var behaviour in obj.behaviours) behaviour.RunSafely(b => b.OnNetworkObjectParentChanged(parent), nameof(NetBehaviour.OnNetworkObjectParentChanged));
        return true;
    }

    /// <summary>
    /// Does not ask the object's own visibility check, so an explicit call overrides it. The
    /// parent's Create is queued before those of its children, and a client that already has the
    /// object gets nothing.
    /// </summary>
    internal void Show(NetObject obj, ulong clientId)
    {
        if (!obj.IsSpawned || clientId == ServerClientId || !clients.ContainsKey(clientId) || obj.observers.Contains(clientId)) return;
        AddObserver(obj, clientId);
        // Children come back with their parent, unless their own check keeps them hidden.
        foreach (var child in spawnOrder.ToArray())
            if (child.NetworkParent == obj && IsVisible(child, clientId)) Show(child, clientId);
    }

    internal void Hide(NetObject obj, ulong clientId)
    {
        // Returns if the client did not have the object, in which case its children are not
        // visited either.
        if (!obj.IsSpawned || !obj.observers.Remove(clientId)) return;
        // Children go first, so their Destroy records precede the parent's.
        foreach (var child in spawnOrder.ToArray())
            if (child.NetworkParent == obj) Hide(child, clientId);
        WriteDestroy(OutboxFor(clientId), obj.NetworkObjectId, true);
    }

    /// <summary>
    /// A null or empty target list means every connected client. Ids that are not connected are
    /// skipped without a warning.
    /// </summary>
    internal void SendClientRpc(NetBehaviour behaviour, uint rpcId, ReadOnlySpan<byte> payload, IReadOnlyList<ulong>? targets, bool includeHostClient)
    {
        if (!IsListening) return;
        if (!IsServer)
        {
            Log.Warning($"only the server makes client calls; call {rpcId} of {behaviour.DiagnosticName} was dropped", behaviour);
            return;
        }
        if (behaviour.NetObject is not { IsSpawned: true } obj || obj.Manager != this)
        {
            Log.Warning($"call {rpcId} of {behaviour.DiagnosticName} was dropped: its object is not spawned", behaviour);
            return;
        }
        if (targets is { Count: > WireLimits.MaxTargets }) throw new ArgumentException($"a call names at most {WireLimits.MaxTargets} targets", nameof(targets));
        if (targets is null || targets.Count == 0)
        {
            foreach (ulong id in connectedIds) SendClientRpcTo(id, obj, behaviour, rpcId, payload, includeHostClient);
            return;
        }
        for (int i = 0; i < targets.Count; i++)
        {
            ulong id = targets[i];
            bool repeated = false;
            // Looks back through the earlier targets: for 3, 5, 3 the last entry is a repeat, so
            // client 3 gets the call once. MaxTargets bounds the cost of this scan.
            for (int j = 0; j < i && !repeated; j++) repeated = targets[j] == id;
            if (!repeated && clients.ContainsKey(id)) SendClientRpcTo(id, obj, behaviour, rpcId, payload, includeHostClient);
        }
    }

    void SendClientRpcTo(ulong id, NetObject obj, NetBehaviour behaviour, uint rpcId, ReadOnlySpan<byte> payload, bool includeHostClient)
    {
        // Client 0 has no outbox, so its call is kept in hostClientCalls; the payload is copied
        // because the span is valid only during this call.
        if (id == ServerClientId)
        {
            // The host's own client hears the call on the next poll, as a remote client would.
            if (includeHostClient && IsHost) hostClientCalls.Add((behaviour, rpcId, payload.ToArray()));
            return;
        }
        // A client without the object has nothing to run the call on.
        if (!obj.observers.Contains(id)) return;
        var box = OutboxFor(id);
        int at = box.Begin(MessageType.ClientRpc);
        WriteCall(box.Writer, obj, behaviour, rpcId, payload);
        box.End(at);
    }

    /// <summary>
    /// Writes the same layout ReceiveServerRpc reads. The payload carries no length of its own,
    /// since the record's length marks its end.
    /// </summary>
    static void WriteCall(NetWriter w, NetObject obj, NetBehaviour behaviour, uint rpcId, ReadOnlySpan<byte> payload)
    {
        w.WriteUInt64(obj.NetworkObjectId);
        w.WriteUInt16((ushort)behaviour.BehaviourIndex);
        w.WriteUInt32(rpcId);
        w.WriteBytes(payload);
    }
}

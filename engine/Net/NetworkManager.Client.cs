/*
 * Connects a manager to a server and keeps local copies of the server's objects in step with the
 * records it sends. StartClient opens the transport with the inbox it reports into.
 * HandleClientEvent passes message bytes to ReceiveFromServer, which cuts them into records for
 * ReceiveRecord to apply to the copies held in spawned. Approved has to come before Synced,
 * because the first gives this client its id and the second marks it connected. In the other
 * direction, SendClientChanges and SendServerRpc write records into serverOutbox. Malformed data
 * raises WireFormatException and ends the connection through ServerGone, while local trouble such
 * as a missing template is logged and costs only that object.
 */
namespace Engine.Net;

/// <summary>The client's side: connecting, and applying what the server sends.</summary>
public sealed partial class NetworkManager
{
    readonly Outbox serverOutbox = new();
    /// <summary>
    /// Keyed by the id of a parent that has no copy here yet; the value lists the copies waiting
    /// for it. Reparent fills it and ReceiveCreate empties an entry when that parent arrives.
    /// </summary>
    readonly Dictionary<ulong, List<NetObject>> pendingParents = [];
    List<(NetBehaviour behaviour, uint rpcId, byte[] payload)> hostClientCalls = [];
    List<(NetBehaviour behaviour, uint rpcId, byte[] payload)> deliveringCalls = [];
    WebSocketClientTransport? clientTransport;

    /// <summary>
    /// Connects to the connection data's address. The started notice is raised now; the connected
    /// notice follows once the server has accepted this client and sent its objects, and a failed or
    /// timed-out connect ends in the stopped notice.
    /// </summary>
    public bool StartClient()
    {
        if (IsListening)
        {
            Log.Warning("the network manager is already running; shut it down first");
            return false;
        }
        // Port 0 is a valid part of a Uri, so ToUri would let it through; it has to be refused
        // here.
        if (Connection.Port == 0)
        {
            Log.Error($"port 0 of {Connection.Address} is not a port a client can connect to");
            return false;
        }
        // The address is built before any state changes, so a bad one returns false with the
        // manager still stopped and no notice raised.
        Uri address;
        try
        {
            address = Connection.ToUri();
        }
        catch (UriFormatException e)
        {
            Log.Error($"{Connection.Address}:{Connection.Port}/{Connection.Path} is not a server address: {e.Message}");
            return false;
        }
        IsClient = true;
        Started();
        // The inbox must exist before Connect, which is handed it to report into. Returning true
        // below means only that the attempt has begun.
        inbox = new TransportInbox();
        clientTransport = WebSocketClientTransport.Connect(address, Config.ConnectTimeout, inbox);
        Raise(ClientStarted, nameof(ClientStarted));
        return true;
    }

    void HandleClientEvent(TransportEvent e)
    {
        switch (e.Kind)
        {
            case TransportEventKind.Data:
                ReceiveFromServer(e.Data);
                break;
            case TransportEventKind.Disconnected:
                ServerGone(e.Reason ?? "closed");
                break;
        }
    }

    /// <summary>
    /// Reached when the transport reports a disconnect and when a message breaks the protocol.
    /// ClientDisconnected is raised only if Synced had arrived; an attempt that fails earlier gets
    /// just ClientStopped.
    /// </summary>
    void ServerGone(string reason)
    {
        Log.Info($"the connection to the server ended: {reason}");
        // Both values are taken before the teardown, so the notice still carries the id this
        // client had.
        bool wasConnected = IsConnectedClient;
        ulong id = LocalClientId;
        clientTransport?.Close(flush: false);
        if (wasConnected) Raise(ClientDisconnected, id, nameof(ClientDisconnected));
        // A ClientDisconnected handler may have shut the manager down itself; going on would then
        // tear it down and raise ClientStopped a second time.
        if (!IsListening) return;
        EndObjects(destroyCopies: true);
        Reset();
        Raise(ClientStopped, false, nameof(ClientStopped));
    }

    /// <summary>
    /// A message is a run of records, each a type byte, a four-byte length and a body of that
    /// length. With a length of 12, for example, the next record starts 17 bytes further on.
    /// IsListening is tested before each record because applying one can run game code that stops
    /// the manager, and the rest must then be left alone.
    /// </summary>
    void ReceiveFromServer(ReadOnlySpan<byte> message)
    {
        try
        {
            var reader = new NetReader(message);
            while (!reader.AtEnd && IsListening)
            {
                var type = (MessageType)reader.ReadByte();
                uint length = reader.ReadUInt32();
                // Compared as unsigned before the cast: a length that passes is no larger than
                // Remaining, so it fits an int and cannot turn negative.
                if (length > (uint)reader.Remaining) throw new WireFormatException($"a record claims {length} bytes but {reader.Remaining} remain");
                var body = new NetReader(reader.ReadBytes((int)length));
                ReceiveRecord(type, ref body);
            }
        }
        catch (WireFormatException e)
        {
            Log.Error($"the server sent a message this client does not accept: {e.Message}");
            ServerGone("protocol error");
        }
    }

    /// <summary>
    /// Cases that break fall through to ExpectEnd, so a body longer than its fields is a protocol
    /// error. Cases that return either consume the body themselves or may rightly leave some of it
    /// unread.
    /// </summary>
    void ReceiveRecord(MessageType type, ref NetReader body)
    {
        switch (type)
        {
            case MessageType.Approved:
            {
                ulong id = body.ReadUInt64();
                uint tickRate = body.ReadUInt32();
                double serverTime = body.ReadDouble();
                // The server's own id is refused because the Synced case reads LocalClientId equal
                // to ServerClientId as not yet accepted.
                if (id == ServerClientId || id > WireLimits.MaxClientId) throw new WireFormatException($"{id} is not a client id");
                // The same range as the TickRate setter, checked first because the setter throws
                // ArgumentOutOfRangeException, which ReceiveFromServer does not catch.
                if (tickRate is < 1 or > 1000) throw new WireFormatException($"{tickRate} is not a tick rate");
                LocalClientId = id;
                Config.TickRate = tickRate;
                ServerTime = serverTime;
                break;
            }
            case MessageType.Synced:
                if (LocalClientId == ServerClientId) throw new WireFormatException("synced before being accepted");
                IsConnectedClient = true;
                Raise(ClientConnected, LocalClientId, nameof(ClientConnected));
                break;
            case MessageType.Create:
                // A copy that cannot be made leaves the rest of its record unread; that is not the server's fault.
                ReceiveCreate(ref body);
                return;
            case MessageType.Destroy:
            {
                ulong id = body.ReadUInt64();
                // The flag has no effect here but must be read, or ExpectEnd would find a byte
                // left over.
                body.ReadBool();
                // Clients always drop their copy; one that is already gone is fine.
                if (spawned.TryGetValue(id, out var obj))
                {
                    LeaveLocally(obj);
                    DestroyCopy(obj);
                }
                break;
            }
            case MessageType.Owner:
            {
                ulong id = body.ReadUInt64();
                ulong owner = body.ReadUInt64();
                if (spawned.TryGetValue(id, out var obj)) obj.OwnerClientId = owner;
                break;
            }
            case MessageType.Parent:
            {
                ulong id = body.ReadUInt64();
                ulong parentId = body.ReadUInt64();
                if (spawned.TryGetValue(id, out var obj)) Reparent(obj, parentId);
                break;
            }
            case MessageType.Time:
                ServerTime = body.ReadDouble();
                // Read only to move past it, so that ExpectEnd holds.
                body.ReadUInt32();
                break;
            case MessageType.ClientRpc:
            {
                ulong id = body.ReadUInt64();
                int behaviourIndex = body.ReadUInt16();
                uint rpcId = body.ReadUInt32();
                if (!spawned.TryGetValue(id, out var obj))
                {
                    Log.Warning($"the server called {rpcId} on object {id}, which this client does not have; dropped");
                    return;
                }
                // The payload is whatever follows the three fields, with no length of its own, so
                // nothing can be added after it in this record.
                Dispatch(BehaviourAt(obj, behaviourIndex), rpcId, body.ReadBytes(body.Remaining), ServerClientId);
                return;
            }
            case MessageType.VarDelta:
            case MessageType.VarFull:
                ReceiveServerChanges(type == MessageType.VarFull, ref body);
                return;
            default:
                throw new WireFormatException($"a server may not send record type {(byte)type}");
        }
        body.ExpectEnd();
    }

    /// <summary>
    /// Reads the fixed fields, makes the copy, checks that its behaviours and variables match the
    /// server's, fills in the values, and only then registers it and announces the spawn. A
    /// mismatch destroys the copy, since the remaining bytes could no longer be matched to
    /// variables.
    /// </summary>
    void ReceiveCreate(ref NetReader body)
    {
        ulong id = body.ReadUInt64();
        ulong templateId = body.ReadUInt64();
        ulong owner = body.ReadUInt64();
        bool isPlayer = body.ReadBool();
        ulong parentId = body.ReadUInt64();
        var position = body.ReadVector3();
        var rotation = body.ReadQuaternion();
        var scale = body.ReadVector3();
        int behaviourCount = body.ReadUInt16();
        // Id 0 is reserved: a parent id of 0 means no parent. A repeated id would replace a live
        // copy in spawned, so both end the connection.
        if (id == 0 || spawned.ContainsKey(id)) throw new WireFormatException($"object {id} cannot be created twice");
        var obj = MakeCopy(templateId, owner, position, rotation);
        if (obj is null) return;
        BindBehaviours(obj);
        if (obj.behaviours.Length != behaviourCount)
        {
            Log.Error($"object {id} from template {templateId} has {obj.behaviours.Length} network behaviours here but {behaviourCount} on the server; not created", obj);
            SceneObject.Destroy(obj.gameObject);
            return;
        }
        foreach (var behaviour in obj.behaviours)
        {
            int count = body.ReadUInt16();
            if (count != behaviour.Variables.Count)
            {
                Log.Error($"{behaviour.DiagnosticName} of object {id} has {behaviour.Variables.Count} variables here but {count} on the server; not created", obj);
                SceneObject.Destroy(obj.gameObject);
                return;
            }
            foreach (var variable in behaviour.Variables)
                if (body.ReadBool()) variable.ReadFull(ref body, notify: false);
        }
        body.ExpectEnd();
        obj.NetworkObjectId = id;
        obj.OwnerClientId = owner;
        obj.IsPlayerObject = isPlayer;
        // The pose is written again because a handler may have placed its copy elsewhere, and
        // scale was never passed to MakeCopy. This comes before Reparent, which keeps the world
        // pose.
        obj.transform.position = position;
        obj.transform.rotation = rotation;
        obj.transform.localScale = scale;
        obj.IsSpawned = true;
        spawned[id] = obj;
        spawnOrder.Add(obj);
        if (parentId != 0) Reparent(obj, parentId, notify: false);
        // Children that arrived first are attached now. If object 12 named parent 7 before 7
        // existed, it waits under key 7 until 7 is created here. One that has despawned meanwhile
        // is skipped.
        if (pendingParents.Remove(id, out var children))
            foreach (var child in children)
                if (child.IsSpawned) Reparent(child, id);
        // Runs last, so OnNetworkSpawn finds the id, owner, variable values and any parent already
        // here in place.
        foreach (var behaviour in obj.behaviours) behaviour.RunSafely(static b => b.OnNetworkSpawn(), nameof(NetBehaviour.OnNetworkSpawn));
    }

    /// <summary>A local copy through the template's handler, else of the registered template; null (logged) when neither works.</summary>
    NetObject? MakeCopy(ulong templateId, ulong owner, Vector3 position, Quaternion rotation)
    {
        // A registered handler takes precedence, and its failure is final: the registered template
        // is not tried afterwards.
        if (handlers.TryGetValue(templateId, out var handler))
        {
            NetObject? made = null;
            try
            {
                made = handler.Instantiate(owner, position, rotation);
            }
            catch (Exception e)
            {
                Log.Error($"the handler of template {templateId} failed: {e}");
            }
            if (made is null || made.IsDestroyed) Log.Error($"the handler of template {templateId} made no object; the spawn was dropped");
            return made is { IsDestroyed: false } ? made : null;
        }
        if (Config.FindTemplate(templateId) is not { } template)
        {
            Log.Error($"no template or handler is registered for template id {templateId}; the spawn was dropped");
            return null;
        }
        var copy = SceneObject.Instantiate(template.Template, position, rotation);
        if (copy.GetComponent<NetObject>() is { } netObject) return netObject;
        Log.Error($"template {templateId} ({template.Template.name}) has no NetObject; the spawn was dropped");
        // Without this the unusable copy would stay in the scene with nothing tracking it.
        SceneObject.Destroy(copy);
        return null;
    }

    /// <summary>Parents a copy under the copy of <paramref name="parentId"/>; a parent not here yet is waited for.</summary>
    void Reparent(NetObject obj, ulong parentId, bool notify = true)
    {
        // Parent id 0 leaves this null, which detaches the object. An unknown id queues the object
        // and returns, leaving its present parent unchanged and calling no hook.
        NetObject? parent = null;
        if (parentId != 0 && !spawned.TryGetValue(parentId, out parent))
        {
            if (!pendingParents.TryGetValue(parentId, out var waiting)) pendingParents[parentId] = waiting = [];
            waiting.Add(obj);
            return;
        }
        obj.transform.SetParent(parent?.transform, worldPositionStays: true);
        obj.NetworkParent = parent;
        if (notify || parent is not null)
            foreach (var behaviour in obj.behaviours) behaviour.RunSafely(b => b.OnNetworkObjectParentChanged(parent), nameof(NetBehaviour.OnNetworkObjectParentChanged));
    }

    /// <summary>
    /// Each entry is an object id, a slot, a byte count and that many bytes. The bytes are cut out
    /// before the object is looked up, so an entry for an unknown object is skipped whole and the
    /// next one still starts in the right place.
    /// </summary>
    void ReceiveServerChanges(bool full, ref NetReader body)
    {
        while (!body.AtEnd)
        {
            ulong objectId = body.ReadVarUInt();
            int slot = body.ReadVarInt(int.MaxValue / 2);
            var bytes = body.ReadBytes(body.ReadVarInt(body.Remaining));
            if (!spawned.TryGetValue(objectId, out var obj)) continue;
            var variable = VariableAt(obj, slot);
            var reader = new NetReader(bytes);
            if (full) variable.ReadFull(ref reader, notify: true);
            else variable.ReadDelta(ref reader);
            // A variable that reads less than its entry holds disagrees with the server about its
            // format, which counts as a protocol error.
            reader.ExpectEnd();
        }
    }

    /// <summary>
    /// Queues the changed variables this client may write. The rest, and changes made before the
    /// client is connected, lose their dirty mark without being sent, so they do not go out later.
    /// </summary>
    void SendClientChanges()
    {
        foreach (var obj in dirtyObjects)
        {
            obj.dirtyListed = false;
            foreach (var behaviour in obj.behaviours)
            {
                foreach (var variable in behaviour.Variables)
                {
                    if (!variable.IsDirty) continue;
                    if (IsConnectedClient && variable.CanClientWrite(LocalClientId))
                    {
                        scratch.Clear();
                        variable.WriteDelta(scratch);
                        // The slot packs two indices into one number: variable 3 of behaviour 2
                        // becomes 2 * MaxVariables + 3. It is only unambiguous while
                        // variable.Index stays below MaxVariables.
                        serverOutbox.AddEntry(MessageType.VarDelta, obj.NetworkObjectId, behaviour.BehaviourIndex * NetBehaviour.MaxVariables + variable.Index, scratch.Written);
                    }
                    variable.ClearDirty();
                }
            }
        }
        dirtyObjects.Clear();
    }

    internal void SendServerRpc(NetBehaviour behaviour, uint rpcId, ReadOnlySpan<byte> payload)
    {
        if (!IsListening) return;
        if (behaviour.NetObject is not { IsSpawned: true } obj || obj.Manager != this)
        {
            Log.Warning($"call {rpcId} of {behaviour.DiagnosticName} was dropped: its object is not spawned", behaviour);
            return;
        }
        // When this manager is also the server, the handler runs at once, inside this call, and
        // nothing is queued.
        if (IsServer)
        {
            Dispatch(behaviour, rpcId, payload, ServerClientId);
            return;
        }
        // Calls made while still connecting are dropped silently rather than kept for later.
        if (!IsConnectedClient) return;
        int at = serverOutbox.Begin(MessageType.ServerRpc);
        WriteCall(serverOutbox.Writer, obj, behaviour, rpcId, payload);
        serverOutbox.End(at);
    }

    /// <summary>
    /// Runs the queued client calls of a host. The two lists are swapped first, so a handler that
    /// queues another call adds to the list not being walked, and that call waits for the next
    /// delivery. Objects despawned since queueing are skipped.
    /// </summary>
    void DeliverHostClientCalls()
    {
        if (hostClientCalls.Count == 0) return;
        (deliveringCalls, hostClientCalls) = (hostClientCalls, deliveringCalls);
        foreach (var (behaviour, rpcId, payload) in deliveringCalls)
            if (behaviour.IsSpawned) Dispatch(behaviour, rpcId, payload, ServerClientId);
        deliveringCalls.Clear();
    }

    /// <summary>Runs a registered handler; an id nothing registered is logged and dropped, and a handler's failure is logged.</summary>
    static void Dispatch(NetBehaviour behaviour, uint rpcId, ReadOnlySpan<byte> payload, ulong sender)
    {
        if (!behaviour.TryGetRpc(rpcId, out var handler))
        {
            Log.Warning($"{behaviour.DiagnosticName} on object {behaviour.NetObject?.NetworkObjectId} has no call {rpcId}; dropped", behaviour);
            return;
        }
        // Whatever a handler throws stops here, even a WireFormatException from reading its
        // payload, so one faulty call neither ends the connection nor stops the records after it.
        try
        {
            handler(payload, sender);
        }
        catch (Exception e)
        {
            Log.Error($"call {rpcId} of {behaviour.DiagnosticName} failed: {e}", behaviour);
        }
    }
}

namespace Engine.Net;

/// <summary>
/// One peer of a session: a server, a client, or a host (a server with its own local client 0).
/// Instances are independent, so one process can run a server and several clients side by side;
/// <see cref="Current"/> is the one started last. Sockets work off the main thread, but everything a
/// caller sees (notices, spawns, values, calls) happens in <see cref="Poll"/>, which the frame loop
/// runs at its Network hook on the main thread.
/// </summary>
public sealed partial class NetworkManager
{
    /// <summary>The client id of the server, and of a host's own client.</summary>
    public const ulong ServerClientId = 0;

    /// <summary>Each start gets a new one, so that a late event of the last connection cannot reach the next.</summary>
    TransportInbox inbox = new();
    readonly Dictionary<ulong, NetObject> spawned = [];
    readonly List<NetObject> spawnOrder = [];
    readonly List<NetObject> dirtyObjects = [];
    readonly Dictionary<ulong, IInstanceHandler> handlers = [];
    readonly NetWriter scratch = new();
    readonly Action framePoll;
    FrameLoop? hookedLoop;
    double tickClock;

    public NetworkManager() => framePoll = () => Poll(Time.unscaledDeltaTime);

    /// <summary>The manager started last, until it shuts down; null when none runs.</summary>
    public static NetworkManager? Current { get; private set; }

    static NetworkManager() => ProcessState.Register(typeof(NetworkManager), () => Current = null);

    public NetworkConfig Config { get; } = new();

    public ConnectionData Connection { get; private set; } = ConnectionData.Local;

    public bool IsServer { get; private set; }
    public bool IsClient { get; private set; }
    public bool IsHost => IsServer && IsClient;
    public bool IsListening { get; private set; }

    /// <summary>A client that the server has accepted and sent its initial objects to; always true on a host.</summary>
    public bool IsConnectedClient { get; private set; }

    /// <summary>0 on the server and the host; a client's own id once accepted.</summary>
    public ulong LocalClientId { get; private set; }

    /// <summary>Seconds since this peer started.</summary>
    public double LocalTime { get; private set; }

    /// <summary>The server's clock: its own time on the server, on a client the last time it heard plus the time since.</summary>
    public double ServerTime { get; private set; }

    public uint CurrentTick { get; private set; }

    public IReadOnlyDictionary<ulong, NetObject> SpawnedObjects => spawned;

    /// <summary>WebSocket messages and their bytes, both ways, since this manager was made.</summary>
    internal long MessagesSent, BytesSent, MessagesReceived, BytesReceived;

    public event Action? ServerStarted;
    public event Action? ClientStarted;
    /// <summary>The server stopped; true when it was a host.</summary>
    public event Action<bool>? ServerStopped;
    /// <summary>The client stopped, whether asked to, its connect failed or its server went away; true when it was a host.</summary>
    public event Action<bool>? ClientStopped;
    /// <summary>On the server for every client (a host's own 0 included); on a client for itself, once its initial objects are in.</summary>
    public event Action<ulong>? ClientConnected;
    public event Action<ulong>? ClientDisconnected;
    /// <summary>Once per tick, before the tick's changes are sent.</summary>
    public event Action? Tick;

    /// <summary>Where a client connects to, or a server listens on (port 0: a free port, see <see cref="ListeningPort"/>).</summary>
    public void SetConnectionData(string address, ushort port, string path = "", bool isSecure = false)
    {
        if (string.IsNullOrWhiteSpace(address)) throw new ArgumentException("an address is needed", nameof(address));
        Connection = new ConnectionData(address.Trim(), port, path ?? "", isSecure);
    }

    public void AddHandler(ulong templateId, IInstanceHandler handler) => handlers[templateId] = handler ?? throw new ArgumentNullException(nameof(handler));

    public bool RemoveHandler(ulong templateId) => handlers.Remove(templateId);

    /// <summary>
    /// Ends this peer's part in the session. Unless <paramref name="discardQueue"/>, what is queued is
    /// sent first. Objects leave the session (a client's copies are destroyed) and the stop notices follow.
    /// </summary>
    public void Shutdown(bool discardQueue = false)
    {
        if (!IsListening) return;
        bool wasServer = IsServer, wasClient = IsClient, wasHost = IsHost;
        if (!discardQueue) FlushOutboxes();
        serverTransport?.Stop(flush: !discardQueue);
        clientTransport?.Close(flush: !discardQueue);
        EndObjects(destroyCopies: !wasServer);
        Reset();
        if (wasClient) Raise(ClientStopped, wasHost, nameof(ClientStopped));
        if (wasServer) Raise(ServerStopped, wasHost, nameof(ServerStopped));
    }

    /// <summary>
    /// Applies what arrived, runs due ticks and sends what is queued. The frame loop calls it once a
    /// frame; a program without a loop calls it itself, on one thread.
    /// </summary>
    public void Poll(double deltaSeconds)
    {
        if (!IsListening) return;
        if (double.IsFinite(deltaSeconds) && deltaSeconds > 0)
        {
            LocalTime += deltaSeconds;
            ServerTime += deltaSeconds;
            tickClock += deltaSeconds;
        }
        DeliverHostClientCalls();
        for (int count = inbox.Count; count > 0 && IsListening && inbox.TryTake(out var e); count--)
        {
            if (e.Kind == TransportEventKind.Data)
            {
                MessagesReceived++;
                BytesReceived += e.Length;
            }
            try
            {
                Handle(e);
            }
            finally
            {
                e.ReturnBuffer();
            }
        }
        if (IsListening) RunTicks();
        if (IsListening) FlushOutboxes();
    }

    void Handle(TransportEvent e)
    {
        if (IsServer) HandleServerEvent(e);
        else HandleClientEvent(e);
    }

    void RunTicks()
    {
        double interval = 1.0 / Config.TickRate;
        if (tickClock < interval) return;
        // After a long stall, ticks are not made up one by one: the changes go out once either way.
        if (tickClock > 4 * interval) tickClock = interval;
        while (tickClock >= interval && IsListening)
        {
            tickClock -= interval;
            CurrentTick++;
            Raise(Tick, nameof(Tick));
        }
        if (!IsListening) return;
        if (IsServer) SendServerChanges();
        else SendClientChanges();
    }

    internal void MarkDirty(NetObject obj)
    {
        if (obj.dirtyListed) return;
        obj.dirtyListed = true;
        dirtyObjects.Add(obj);
    }

    void Started()
    {
        IsListening = true;
        LocalTime = ServerTime = tickClock = 0;
        CurrentTick = 0;
        Current = this;
        hookedLoop = FrameLoop.Current;
        hookedLoop?.AddHook(FrameHook.Network, framePoll);
    }

    void Reset()
    {
        hookedLoop?.RemoveHook(FrameHook.Network, framePoll);
        hookedLoop = null;
        serverTransport = null;
        clientTransport = null;
        inbox.Discard();
        spawned.Clear();
        spawnOrder.Clear();
        dirtyObjects.Clear();
        clients.Clear();
        connectedIds.Clear();
        outboxes.Clear();
        serverOutbox.Clear();
        pendingParents.Clear();
        hostClientCalls.Clear();
        IsServer = IsClient = IsListening = IsConnectedClient = false;
        LocalClientId = 0;
        if (Current == this) Current = null;
    }

    /// <summary>Every spawned object leaves: despawn notices on this peer, and a client's copies are destroyed.</summary>
    void EndObjects(bool destroyCopies)
    {
        for (int i = spawnOrder.Count - 1; i >= 0; i--)
        {
            var obj = spawnOrder[i];
            LeaveLocally(obj);
            if (destroyCopies) DestroyCopy(obj);
        }
    }

    /// <summary>The object stops being spawned here: its behaviours hear OnNetworkDespawn first.</summary>
    void LeaveLocally(NetObject obj)
    {
        foreach (var behaviour in obj.behaviours) behaviour.RunSafely(static b => b.OnNetworkDespawn(), nameof(NetBehaviour.OnNetworkDespawn));
        obj.IsSpawned = false;
        obj.observers.Clear();
        spawned.Remove(obj.NetworkObjectId);
        spawnOrder.Remove(obj);
        if (obj.dirtyListed)
        {
            obj.dirtyListed = false;
            dirtyObjects.Remove(obj);
        }
    }

    /// <summary>A client's copy goes through the handler that made it, else it is destroyed; one already destroyed is left alone.</summary>
    void DestroyCopy(NetObject obj)
    {
        if (obj.IsDestroyed || obj.gameObject.IsDestroyed) return;
        if (handlers.TryGetValue(obj.TemplateId, out var handler))
        {
            try
            {
                handler.Destroy(obj);
            }
            catch (Exception e)
            {
                Log.Error($"the handler of template {obj.TemplateId} failed to destroy {obj}: {e}", obj);
            }
        }
        else
        {
            SceneObject.Destroy(obj.gameObject);
        }
    }

    internal void OnSpawnedObjectDestroyed(NetObject obj)
    {
        if (IsServer) Despawn(obj, destroy: false);
        else LeaveLocally(obj);
    }

    void BindBehaviours(NetObject obj)
    {
        obj.behaviours = obj.gameObject.GetComponents<NetBehaviour>();
        for (int i = 0; i < obj.behaviours.Length; i++)
        {
            obj.behaviours[i].NetObject = obj;
            obj.behaviours[i].BehaviourIndex = i;
        }
        obj.Manager = this;
    }

    static void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        if (handlers.HasSingleTarget)
        {
            try { handlers(); }
            catch (Exception e) { Log.Error($"a {what} handler failed: {e}"); }
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Log.Error($"a {what} handler failed: {e}"); }
        }
    }

    static void Raise<T>(Action<T>? handlers, T value, string what)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<T>)handler)(value); }
            catch (Exception e) { Log.Error($"a {what} handler failed: {e}"); }
        }
    }
}

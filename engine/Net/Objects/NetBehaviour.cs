namespace Engine.Net;

/// <summary>A remote call's handler: the payload bytes and the client that sent it (0 for the server).</summary>
public delegate void RpcHandler(ReadOnlySpan<byte> payload, ulong senderClientId);

/// <summary>
/// A behaviour on a network object. Its replicated variables and its remote calls are registered in
/// the constructor, in a fixed order, so that every peer numbers them the same; its index among the
/// object's network behaviours is its component order, the same on every copy.
/// </summary>
public abstract class NetBehaviour : Behaviour
{
    /// <summary>A behaviour's variables are numbered in 6 bits on the wire.</summary>
    public const int MaxVariables = 64;

    readonly List<NetVariable> variables = [];
    readonly Dictionary<uint, RpcHandler> rpcs = [];

    public NetObject? NetObject { get; internal set; }

    public NetworkManager? Manager => NetObject?.Manager;

    /// <summary>The position among its object's network behaviours.</summary>
    public int BehaviourIndex { get; internal set; } = -1;

    public bool IsServer => Manager?.IsServer ?? false;
    public bool IsClient => Manager?.IsClient ?? false;
    public bool IsHost => Manager?.IsHost ?? false;
    public bool IsOwner => NetObject?.IsOwner ?? false;
    public bool IsSpawned => NetObject?.IsSpawned ?? false;
    public ulong OwnerClientId => NetObject?.OwnerClientId ?? NetworkManager.ServerClientId;

    /// <summary>The name used in diagnostics.</summary>
    public virtual string DiagnosticName => GetType().Name;

    /// <summary>A list, not an interface, so that walking it each tick allocates no enumerator.</summary>
    internal List<NetVariable> Variables => variables;

    protected void RegisterVariable(NetVariable variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (variables.Count >= MaxVariables) throw new InvalidOperationException($"a network behaviour holds at most {MaxVariables} replicated variables");
        variable.Bind(this, variables.Count);
        variables.Add(variable);
    }

    /// <summary>Registers the handler for calls with <paramref name="rpcId"/>; nothing a peer sends reaches any other code.</summary>
    protected void RegisterRpc(uint rpcId, RpcHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!rpcs.TryAdd(rpcId, handler)) throw new InvalidOperationException($"call {rpcId} is already registered on {DiagnosticName}");
    }

    internal bool TryGetRpc(uint rpcId, out RpcHandler handler) => rpcs.TryGetValue(rpcId, out handler!);

    /// <summary>After the object is spawned on this peer, with its values in place.</summary>
    public virtual void OnNetworkSpawn() { }

    /// <summary>Before the object leaves this peer (despawned, hidden from this client, or the session ended).</summary>
    public virtual void OnNetworkDespawn() { }

    /// <summary>After the object's network parent changed (null: it is a root now).</summary>
    public virtual void OnNetworkObjectParentChanged(NetObject? parent) { }

    /// <summary>Calls <paramref name="rpcId"/> on the server's copy; the server's handler gets this peer's client id.</summary>
    public void SendServerRpc(uint rpcId, ReadOnlySpan<byte> payload) => Manager?.SendServerRpc(this, rpcId, payload);

    /// <summary>Calls <paramref name="rpcId"/> on the clients (a host's own client 0 included); a non-empty target list names them instead.</summary>
    public void SendClientRpc(uint rpcId, ReadOnlySpan<byte> payload, IReadOnlyList<ulong>? targets = null) =>
        Manager?.SendClientRpc(this, rpcId, payload, targets, includeHostClient: true);

    /// <summary>Calls <paramref name="rpcId"/> on every peer that is not the server: a host's own client is left out.</summary>
    public void SendNonServerRpc(uint rpcId, ReadOnlySpan<byte> payload) =>
        Manager?.SendClientRpc(this, rpcId, payload, null, includeHostClient: false);

    internal void RunSafely(Action<NetBehaviour> hook, string what)
    {
        try
        {
            hook(this);
        }
        catch (Exception e)
        {
            Log.Error($"{what} of {DiagnosticName} failed: {e}", this);
        }
    }
}

using Engine;
using Engine.Net;
using Korvane.API;
using Korvane.Utilities;

namespace Korvane.Multiplayer;

/// <summary>
/// The network side of a networked object that carries scripts. It holds the object's replicated variables
/// (one list written by the owner, one by the server, and the object's name), carries the scripts' remote
/// calls as packed text, decides on the server which clients see the object, and tells the object's script
/// hosts when it spawns, despawns or changes its network parent. Scripts reach it only through the object's
/// network wrapper, whose delegate fields it fills while it is enabled.
/// </summary>
public sealed partial class KorvaneNetworkBehaviour : NetBehaviour
{
    [NotAuthored] KorvaneMonoChild? _monoChild;

    /// <summary>The object's replicated variables as the content authors them.</summary>
    public List<NetworkInspectorVariable> networkInspectorVariables = [];

    [NotAuthored] readonly Dictionary<string, NetworkInspectorVariable> networkInspectorVariablesDict = new(StringComparer.Ordinal);

    readonly NetList<NetworkVariableStruct> ownerNetworkVariableList = new(NetReadPermission.Everyone, NetWritePermission.Owner);
    readonly NetList<NetworkVariableStruct> serverNetworkVariableList = new(NetReadPermission.Everyone, NetWritePermission.Server);

    [NotAuthored] readonly List<Action<NetListEvent<NetworkVariableStruct>>> ownerOnListChangedDelegateList = [];
    [NotAuthored] readonly List<Action<NetListEvent<NetworkVariableStruct>>> serverOnListChangedDelegateList = [];
    [NotAuthored] readonly Dictionary<string, int> ownerNetworkVariablesIndexDict = new(StringComparer.Ordinal);
    [NotAuthored] readonly Dictionary<string, int> serverNetworkVariablesIndexDict = new(StringComparer.Ordinal);

    readonly NetVar<FixedText32> nameVariable = new(default, NetReadPermission.Everyone, NetWritePermission.Server);

    // The manager whose client-stopped notice this object listens to.
    NetworkManager? stopSource;
    KorvaneNetworkObject? wiredNetwork;

    public KorvaneNetworkBehaviour()
    {
        // The order is the wire format: every peer registers the same three in the same order.
        RegisterVariable(ownerNetworkVariableList);
        RegisterVariable(serverNetworkVariableList);
        RegisterVariable(nameVariable);
        RegisterRpc(KorvaneRpcIds.KorvaneServerRpc, (payload, sender) => ReceiveCall(payload, sender, isServerRpc: true));
        RegisterRpc(KorvaneRpcIds.KorvaneClientRpc, (payload, _) => ReceiveCall(payload, NetworkManager.ServerClientId, isServerRpc: false));
        RegisterRpc(KorvaneRpcIds.LoadAssetClientRpc, (payload, _) => ReceiveLoadAsset(payload));
    }

    public override string DiagnosticName => "KorvaneNetworkBehaviour";

    /// <summary>The object's tree node, looked up once; none on an object outside an interactable's tree.</summary>
    KorvaneMonoChild? MonoChild => _monoChild ??= GetComponent<KorvaneMonoChild>();

    /// <summary>The object's script handle; the interactable's root and a torn-down node have none.</summary>
    KorvaneObject? Handle => MonoChild is { IsInteractableItself: false } node ? node.KorvaneObject : null;

    /// <summary>The process's network manager, else the one this object is spawned on.</summary>
    NetworkManager? AnyManager => KorvaneNetworkManager.Manager ?? Manager;

    protected override void Awake()
    {
        stopSource = AnyManager;
        if (stopSource is not null) stopSource.ClientStopped += OnClientStopped;
        IndexVariables();
    }

    void IndexVariables()
    {
        foreach (var variable in networkInspectorVariables)
        {
            string key = variable.key ?? "";
            if (key.Length == 0)
            {
                Log.Error("Error! Network variable name is empty!", this);
                return;
            }
            if (!networkInspectorVariablesDict.TryAdd(key, variable))
            {
                Log.Error("Error! Duplicate network variable detected!", this);
                return;
            }
            var index = variable.writePerm == NetWritePermission.Owner ? ownerNetworkVariablesIndexDict : serverNetworkVariablesIndexDict;
            index[key] = index.Count;
        }
    }

    protected override void OnEnable()
    {
        if (Handle?.Network is not { } network) return;
        wiredNetwork = network;
        network.OnServerRpc += RunServerCall;
        network.OnClientRpc += RunClientCall;
        network.OnSetRpcTargets += SetRpcTargets;
        network.OnGetNetworkVariable += GetNetworkVariable;
        network.OnSetNetworkVariable += SetNetworkVariable;
        network.OnChangedNetworkVariable += OnChangedNetworkVariable;
        network.OnSetVisibleClients += SetVisibleClients;
        network.OnSetNotVisibleClients += SetNotVisibleClients;
        network.OnSetVisibilityDistance += SetVisibilityDistance;
        network.OnSetObservedClientId += SetObservedClientId;
        network.OnRegisterNetworkAssetOnClient += RegisterNetworkAssetOnClients;
    }

    protected override void OnDisable()
    {
        // The wrapper wired at enable, even when the node has been torn down since and has no handle now.
        if (wiredNetwork is not { } network) return;
        wiredNetwork = null;
        network.OnServerRpc -= RunServerCall;
        network.OnClientRpc -= RunClientCall;
        network.OnSetRpcTargets -= SetRpcTargets;
        network.OnGetNetworkVariable -= GetNetworkVariable;
        network.OnSetNetworkVariable -= SetNetworkVariable;
        network.OnChangedNetworkVariable -= OnChangedNetworkVariable;
        network.OnSetVisibleClients -= SetVisibleClients;
        network.OnSetNotVisibleClients -= SetNotVisibleClients;
        network.OnSetVisibilityDistance -= SetVisibilityDistance;
        network.OnSetObservedClientId -= SetObservedClientId;
        network.OnRegisterNetworkAssetOnClient -= RegisterNetworkAssetOnClients;
    }

    public override void OnNetworkSpawn()
    {
        SetUpNameAndValues();
        if (IsServer) AddVisibilityRules();
        EachHost(host => host.OnNetworkSpawn());
    }

    public override void OnNetworkDespawn()
    {
        if (IsServer)
        {
            RemoveVisibilityRules();
            RemoveNameHook();
        }
        EachHost(host => host.OnNetworkDespawn());
        // A client's copy never outlives its despawn; a dedicated server keeps the object unless asked to destroy it.
        if (IsClient || IsServer && MonoChild is { destroyAfterDespawn: true }) DestroySelf();
    }

    public override void OnNetworkObjectParentChanged(NetObject? parent) => EachHost(host => host.OnNetworkObjectParentChanged(parent?.gameObject));

    /// <summary>A client's networked objects go with its client.</summary>
    void OnClientStopped(bool wasHost)
    {
        StopListeningForClientStop();
        DestroySelf();
    }

    void StopListeningForClientStop()
    {
        if (stopSource is not null) stopSource.ClientStopped -= OnClientStopped;
        stopSource = null;
    }

    protected override void OnDestroy()
    {
        StopListeningForClientStop();
        foreach (var handler in ownerOnListChangedDelegateList) ownerNetworkVariableList.ListChanged -= handler;
        foreach (var handler in serverOnListChangedDelegateList) serverNetworkVariableList.ListChanged -= handler;
        ownerOnListChangedDelegateList.Clear();
        serverOnListChangedDelegateList.Clear();
        RemoveNameHook();
    }

    /// <summary>Through the tree when the object has its node and handle, so that its scripts hear OnDestroy; else the object alone.</summary>
    void DestroySelf()
    {
        if (IsDestroyed || gameObject.IsDestroyed) return;
        if (Handle is { isNil: false } handle) Interactable.DestroyObject(handle);
        else SceneObject.Destroy(gameObject);
    }

    void EachHost(Action<LuaBehaviour> action)
    {
        if (MonoChild is not { } node) return;
        foreach (var host in node.LuaBehaviours)
            if (host is LuaBehaviour lua) action(lua);
    }
}

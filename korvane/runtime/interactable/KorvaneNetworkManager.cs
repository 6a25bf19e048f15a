using Engine;
using Engine.Net;
using Korvane.API;
using Korvane.Multiplayer;
using Korvane.Utilities;

namespace Korvane;

/// <summary>
/// Ties the networking library's one manager to at most one interactable at a time: it registers that
/// interactable's network templates, starts its client, server or host, turns the library's notices into
/// bus events its scripts hear, announces joins and leaves to the backend, and restarts a client whose
/// connection dropped. A client asked for while another interactable is connected waits in one slot
/// (the last request wins) until that session stops.
/// </summary>
public static partial class KorvaneNetworkManager
{
    static bool _IsInitialized;
    static NetworkManager? manager;
    static Interactable? connected;
    static Interactable? waiting;
    static readonly Dictionary<ulong, PlayerInfo> _PlayerInfoDictionary = [];

    // What the current session put into the library, kept here so that it comes out again even when the
    // interactable that brought it was destroyed meanwhile.
    static readonly List<ulong> registeredTemplates = [];
    static NetTemplateList? registeredList;

    // Every session start and reset moves it on, so that a delayed restart or retry of an earlier session does nothing.
    static int session;
    static readonly RetryPause restartPause = new();

    /// <summary>Restarts in a row, without a connection between them, before a dropped client gives up.</summary>
    public const int RestartLimit = 10;

    static KorvaneNetworkManager() => ProcessState.Register(typeof(KorvaneNetworkManager), ResetProcessState);

    /// <summary>The library's manager that sessions run on; none until the shipped "Network Manager" object is made.</summary>
    public static NetworkManager? Manager => manager;

    /// <summary>Where joins, leaves and player information go; without one nothing is announced.</summary>
    public static IMatchBackend? Backend { get; set; }

    /// <summary>The interactable that owns the current session; a destroyed one counts as none.</summary>
    public static Interactable? ConnectedInteractable => Alive(connected) ? connected : null;

    /// <summary>The interactable that starts its client once the current session's client has stopped.</summary>
    public static Interactable? WaitingInteractableToConnect => Alive(waiting) ? waiting : null;

    /// <summary>Makes <paramref name="networkManager"/> the one sessions run on and installs the hooks on it.</summary>
    public static void UseManager(NetworkManager networkManager)
    {
        ArgumentNullException.ThrowIfNull(networkManager);
        if (manager == networkManager) return;
        if (manager is not null && _IsInitialized) Unhook(manager);
        manager = networkManager;
        _IsInitialized = false;
        Create();
    }

    /// <summary>Installs the hooks once; before the library's manager exists it does nothing, and a later call installs them.</summary>
    public static void Create()
    {
        if (_IsInitialized || manager is null) return;
        manager.ServerStarted += OnNetworkStarted;
        manager.ClientStarted += OnNetworkStarted;
        manager.ClientStopped += OnNetworkStopped;
        manager.ClientConnected += OnClientConnectedCallback;
        manager.ClientDisconnected += OnClientDisconnectCallback;
        _IsInitialized = true;
    }

    static void Unhook(NetworkManager old)
    {
        old.ServerStarted -= OnNetworkStarted;
        old.ClientStarted -= OnNetworkStarted;
        old.ClientStopped -= OnNetworkStopped;
        old.ClientConnected -= OnClientConnectedCallback;
        old.ClientDisconnected -= OnClientDisconnectCallback;
    }

    /// <summary>
    /// Asks for a client session. Refused silently for none, an interactable without network templates, the
    /// connected one, or while there is no manager; while another is connected it waits in the slot.
    /// </summary>
    public static void StartClient(Interactable? interactable)
    {
        if (interactable is null || !interactable.MultiplayerEnabled || interactable == ConnectedInteractable || manager is null) return;
        if (ConnectedInteractable is not null)
        {
            waiting = interactable;
            return;
        }
        restartPause.Reset();
        StartClientInternal(interactable);
    }

    /// <summary>Ends the client session on request; nothing restarts afterwards except a waiting interactable.</summary>
    public static void StopClient()
    {
        // Cleared here, not only on unrequested stops: a later session of the same interactable must announce its start again.
        AnnounceStop();
        ResetClient();
        restartPause.Reset();
        manager?.Shutdown();
    }

    /// <summary>Starts <paramref name="interactable"/> as a dedicated server (server, not client).</summary>
    public static void StartServer(Interactable? interactable) => StartServing(interactable, asHost: false);

    /// <summary>Starts <paramref name="interactable"/> as a host (server and client 0).</summary>
    public static void StartHost(Interactable? interactable)
    {
        Create();
        StartServing(interactable, asHost: true);
    }

    /// <summary>What the backend said of a client, or none until the fetch has succeeded.</summary>
    public static PlayerInfo? GetPlayerInfo(ulong clientID) => _PlayerInfoDictionary.GetValueOrDefault(clientID);

    static void StartServing(Interactable? interactable, bool asHost)
    {
        if (interactable is null || !interactable.MultiplayerEnabled || manager is null) return;
        connected = interactable;
        session++;
        var environment = EnvironmentOf(interactable);
        environment.IsServer = true;
        environment.IsClient = asHost;
        Register(interactable);
        if (asHost) manager.StartHost();
        else manager.StartServer();
    }

    static void StartClientInternal(Interactable interactable)
    {
        ResetClient();
        connected = interactable;
        session++;
        var environment = EnvironmentOf(interactable);
        environment.IsClient = true;
        environment.IsServer = false;
        Register(interactable);
        manager!.StartClient();
    }

    /// <summary>Registers a handler for each of the interactable's templates, and its list with the library once.</summary>
    static void Register(Interactable interactable)
    {
        var list = interactable.NetworkPrefabsList!;
        foreach (var entry in list) RegisterTemplate(interactable, entry);
        if (!manager!.Config.PrefabLists.Contains(list)) manager.Config.PrefabLists.Add(list);
        registeredList = list;
    }

    /// <summary>A template the connected interactable added during its session is made through it like the others.</summary>
    internal static void TemplateAdded(Interactable interactable, NetTemplate entry)
    {
        if (manager is null || interactable != ConnectedInteractable || registeredTemplates.Contains(entry.Id)) return;
        RegisterTemplate(interactable, entry);
    }

    static void RegisterTemplate(Interactable interactable, NetTemplate entry)
    {
        // Every peer adds it alike, so the behaviours of a network object line up on all of them.
        if (entry.Template.GetComponent<KorvaneNetworkBehaviour>() is null) entry.Template.AddComponent<KorvaneNetworkBehaviour>();
        manager!.AddHandler(entry.Id, new InteractableTemplateHandler(interactable, entry.Template));
        registeredTemplates.Add(entry.Id);
    }

    static void ResetClient()
    {
        if (connected is null) return;
        foreach (ulong id in registeredTemplates) manager?.RemoveHandler(id);
        registeredTemplates.Clear();
        if (registeredList is not null) manager?.Config.PrefabLists.Remove(registeredList);
        registeredList = null;
        connected = null;
        session++;
        _PlayerInfoDictionary.Clear();
    }

    static KorvaneEnvironment EnvironmentOf(Interactable interactable) =>
        interactable.Environment ?? throw new InvalidOperationException($"{interactable.InteractableNameWithID} has no environment");

    static bool Alive(Interactable? interactable) =>
        interactable is not null && !interactable.IsDestroyed && interactable.Phase != TeardownPhase.Destroyed;

    static void ResetProcessState()
    {
        if (manager is not null && _IsInitialized) Unhook(manager);
        manager = null;
        _IsInitialized = false;
        connected = waiting = null;
        registeredTemplates.Clear();
        registeredList = null;
        _PlayerInfoDictionary.Clear();
        restartPause.Reset();
        Backend = null;
    }
}

using System.Collections;
using System.Globalization;
using Engine;
using Engine.Web;
using Korvane;
using Korvane.Multiplayer;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

// The card's game-server connection: while it holds the focus with a multiplayer interactable it asks the
// backend for a server and plays there as a client; losing the focus ends the client. After its client
// stops it asks again at the first stop and then at every tenth.
public sealed partial class InteractableCard
{
    /// <summary>The connection request gives up after this; a game server may take longer to start, so it is asked again.</summary>
    public static readonly TimeSpan ConnectionRequestTimeout = TimeSpan.FromSeconds(1);

    Coroutine? getConnectionCoroutine;
    int networkConnectionTryCounter;
    NetworkManagerHook? clientStoppedHook;

    /// <summary>The card runs an interactable that plays over the network.</summary>
    public bool MultiplayerEnabled => interactable is { MultiplayerEnabled: true };

    /// <summary>The network session is this card's interactable's.</summary>
    public bool IsConnectedToNetwork => KorvaneNetworkManager.ConnectedInteractable is { } connected && connected == interactable;

    /// <summary>Client stops seen since the interactable was last instantiated.</summary>
    public int NetworkConnectionTryCounter => networkConnectionTryCounter;

    public bool IsRequestingConnection => getConnectionCoroutine is not null;

    /// <summary>With the focus and a multiplayer interactable: the local server when the switch says so, else the one the backend names.</summary>
    public void GetConnectionDataAndStartClient()
    {
        if (!isFocused || interactable is not { MultiplayerEnabled: true } target) return;
        if (AppData.UseLocalServer)
        {
            var local = Engine.Net.ConnectionData.Local;
            SetConnectionData(local.Address, local.Port, local.Path, local.IsSecure, KorvaneNetworkManager.Manager?.Config.TickRate ?? 0, "");
            KorvaneNetworkManager.StartClient(target);
            return;
        }
        if (getConnectionCoroutine is not null) StopCoroutine(getConnectionCoroutine);
        if (_postInfo is not { } post) return;
        getConnectionCoroutine = StartCoroutine(GetConnectionCoroutine(post.PostLink, target.tickRate, reply =>
        {
            if (!isFocused || interactable != target) return;
            SetConnectionData(reply.server_ip, reply.port, reply.path, reply.is_secure, reply.tick_rate, reply.match_id);
            KorvaneNetworkManager.StartClient(target);
        }));
    }

    /// <summary>
    /// Asks the backend for a game server until one answers. Each failure (no answer, an error, a reply that is
    /// not a usable connection) asks again while the card keeps the focus, after a pause that grows with the
    /// failures, so that a backend that is down is not asked every frame.
    /// </summary>
    public IEnumerator GetConnectionCoroutine(string game_link, int tick_rate, Action<ConnectionData> onComplete) =>
        RequestConnection(game_link, tick_rate, onComplete, failures: 0);

    IEnumerator RequestConnection(string gameLink, int tickRate, Action<ConnectionData> onComplete, int failures)
    {
        ConnectionData? reply = null;
        using (var request = WebRequest.PostForm(Link.Combine(KorvaneSettings.KorvaneBackendURL, KorvaneBackend.Service, "server_getconnection"),
        [
            new("game_link", gameLink),
            new("tick_rate", tickRate.ToString(CultureInfo.InvariantCulture)),
            new("platform", KorvaneSettings.CurrentPlatform.ToString()),
        ]))
        {
            request.timeout = ConnectionRequestTimeout;
            request.Send();
            yield return request;
            reply = request.result == WebRequestResult.Success ? ReadConnection(request) : null;
            if (request.result != WebRequestResult.Success) Log.Warning($"The game server connection request failed: {request.error}", this);
        }
        if (reply is not null)
        {
            getConnectionCoroutine = null;
            onComplete(reply);
            yield break;
        }
        float pause = Korvane.Multiplayer.RetryPause.After(failures + 1);
        if (pause > 0) yield return new WaitForSeconds(pause);
        // Asked again only while the card still wants a connection; the next focus starts afresh.
        if (!isFocused)
        {
            getConnectionCoroutine = null;
            yield break;
        }
        getConnectionCoroutine = StartCoroutine(RequestConnection(gameLink, tickRate, onComplete, failures + 1));
    }

    ConnectionData? ReadConnection(WebRequest request)
    {
        try
        {
            var reply = Engine.Json.Json.FromJson<ConnectionData>(request.text);
            if (reply?.Problem() is not { } problem) return reply;
            Log.Error($"The backend's game server cannot be used: {problem}", this);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"The backend's game server reply is not valid JSON: {e.Message}", this);
        }
        return null;
    }

    /// <summary>Where the client connects, at what tick rate, and the match the interactable plays in.</summary>
    public void SetConnectionData(string connectAddress, ushort port, string path, bool isSecure, uint tickRate, string matchID)
    {
        if (KorvaneNetworkManager.Manager is { } manager)
        {
            manager.SetConnectionData(connectAddress, port, path, isSecure);
            if (tickRate is >= 1 and <= 1000) manager.Config.TickRate = tickRate;
        }
        if (interactable?.Environment is { } environment) environment.MatchID = matchID;
    }

    /// <summary>Ends this card's client, when the session is this card's; a request still running is stopped too.</summary>
    public void StopClient()
    {
        if (!MultiplayerEnabled || !IsConnectedToNetwork || KorvaneNetworkManager.Manager is null) return;
        if (getConnectionCoroutine is not null) StopCoroutine(getConnectionCoroutine);
        KorvaneNetworkManager.StopClient();
    }

    /// <summary>Every enabled card hears every client stop; it asks for a connection again on the 1st, 11th, 21st... since its instantiation.</summary>
    public void OnClientStopped(bool isHost)
    {
        if (!gameObject.activeInHierarchy)
        {
            actionQueue.Enqueue(() => OnClientStopped(isHost));
            return;
        }
        int seen = networkConnectionTryCounter++;
        if (seen % 10 == 0 && getConnectionCoroutine is null)
            MainDispatcher.AddTask(GetConnectionDataAndStartClient, waitForFrameCount: 1);
    }

    void ListenForClientStops()
    {
        if (KorvaneNetworkManager.Manager is not { } manager) return;
        clientStoppedHook ??= new NetworkManagerHook(OnClientStopped);
        clientStoppedHook.Attach(manager);
    }

    void StopListeningForClientStops() => clientStoppedHook?.Detach();

    /// <summary>The manager the card listens to, kept so that the card detaches from that one even if another takes its place.</summary>
    sealed class NetworkManagerHook(Action<bool> onClientStopped)
    {
        Engine.Net.NetworkManager? attached;

        public void Attach(Engine.Net.NetworkManager manager)
        {
            Detach();
            attached = manager;
            manager.ClientStopped += onClientStopped;
        }

        public void Detach()
        {
            if (attached is not null) attached.ClientStopped -= onClientStopped;
            attached = null;
        }
    }
}

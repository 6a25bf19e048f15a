using Engine;
using Korvane.Multiplayer;
using Korvane.Utilities;

namespace Korvane;

// The library's notices, turned into bus events for the connected interactable's scripts and into the
// server's work for each client that comes and goes.
public static partial class KorvaneNetworkManager
{
    static void OnNetworkStarted()
    {
        // A host hears both the server and the client start, and announces once.
        if (ConnectedInteractable is not { } interactable || interactable.isNetworkStarted) return;
        interactable.isNetworkStarted = true;
        Events.InvokeEvent(EventName.NetworkStart, null);
    }

    static void AnnounceStop()
    {
        if (ConnectedInteractable is not { } interactable) return;
        interactable.isNetworkStarted = false;
        Events.InvokeEvent(EventName.NetworkStop, null);
    }

    static void OnNetworkStopped(bool isHost) => MainDispatcher.AddTask(StopTask, waitForFrameCount: 1, executeOnDestroy: false);

    /// <summary>
    /// After a stop: a waiting interactable takes over at once; a client whose connection dropped without being
    /// asked to stop starts again, the first time a frame later, then after pauses that grow with each further drop.
    /// After <see cref="RestartLimit"/> restarts in a row that did not connect it gives up and leaves the session,
    /// so that whoever asked for the client (a feed card asks the backend again) can start a new one.
    /// </summary>
    static void StopTask()
    {
        AnnounceStop();
        if (PromoteWaiting()) return;
        if (ConnectedInteractable is not { } again || EnvironmentOf(again).IsServer) return;
        if (restartPause.Failures >= RestartLimit)
        {
            Log.Warning($"{again.InteractableNameWithID} -> the connection could not be made again after {RestartLimit} tries; the session ends", again);
            ResetClient();
            restartPause.Reset();
            return;
        }
        float pause = restartPause.Next();
        int at = session;
        MainDispatcher.AddTask(() =>
        {
            if (session != at || manager is null || manager.IsListening) return;
            if (!PromoteWaiting() && ConnectedInteractable == again) StartClientInternal(again);
        }, pause);
    }

    static bool PromoteWaiting()
    {
        if (WaitingInteractableToConnect is not { } next) return false;
        waiting = null;
        // The one connected before leaves nothing registered behind.
        StartClientInternal(next);
        return true;
    }

    static void OnClientConnectedCallback(ulong clientID)
    {
        if (ConnectedInteractable is not { } interactable) return;
        Events.InvokeEvent(EventName.OnClientConnect, clientID);
        var environment = EnvironmentOf(interactable);
        if (!manager!.IsServer) restartPause.Reset();
        // Each peer announces only its own seat: a host announcing the others would bind them to its own identity.
        if (environment.IsClient && clientID == manager.LocalClientId) Backend?.JoinServer(environment.MatchID, clientID);
        if (!environment.IsServer) return;
        SpawnPlayer(interactable, environment, clientID);
        FetchPlayerInfo(clientID, failures: 0);
    }

    static void SpawnPlayer(Interactable interactable, Korvane.API.KorvaneEnvironment environment, ulong clientID)
    {
        if (interactable.playerNetworkPrefab is not { } template) return;
        int at = session;
        interactable.Instantiate(template, null, handle =>
        {
            if (handle is null) return;
            // The client may have left, or the session ended, while the copy was being made.
            if (session != at || manager is null || !manager.ConnectedClients.ContainsKey(clientID))
            {
                Interactable.DestroyObject(handle);
                return;
            }
            try
            {
                environment.Spawn(handle, clientID, isPlayer: true);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Log.Error($"{interactable.InteractableNameWithID} -> the player object of client {clientID} could not be spawned: {e.Message}", interactable);
                Interactable.DestroyObject(handle);
            }
        }, useAsyncInstantiate: true);
    }

    /// <summary>Asks the backend who the client is, again after a pause while it fails and the client is still there.</summary>
    static void FetchPlayerInfo(ulong clientID, int failures)
    {
        if (Backend is not { } backend || ConnectedInteractable is not { } interactable) return;
        int at = session;
        backend.FetchPlayerInfo(EnvironmentOf(interactable).MatchID, clientID, info =>
        {
            if (session != at) return;
            if (info is not null)
            {
                _PlayerInfoDictionary[clientID] = info;
                return;
            }
            if (manager is null || !manager.ConnectedClients.ContainsKey(clientID)) return;
            MainDispatcher.AddTask(() =>
            {
                if (session == at) FetchPlayerInfo(clientID, failures + 1);
            }, RetryPause.After(failures + 1));
        });
    }

    static void OnClientDisconnectCallback(ulong clientID)
    {
        if (ConnectedInteractable is not { } interactable) return;
        Events.InvokeEvent(EventName.OnClientDisconnect, clientID);
        var environment = EnvironmentOf(interactable);
        if (!environment.IsServer) return;
        _PlayerInfoDictionary.Remove(clientID);
        KorvaneNetworkBehaviour.ForgetObserver(clientID);
        environment.DespawnAndDestroyAll(clientID);
        Backend?.LeaveServer(environment.MatchID, clientID);
    }
}

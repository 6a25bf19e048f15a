/*
 * Runs network sessions of an interactable inside one process and checks what the manager
 * announces, asks of the backend and leaves behind. The fixture's Manager is the peer under test:
 * a server or host that guests reach through Join, or a client that connects to the server Serve
 * returns. Nothing arrives by itself, so a test starts a session, steps the loop until a condition
 * holds, and then reads Events and Backend.Calls, whose exact order is part of the expectation.
 * Tests of drops and restarts also lean on the length of a frame.
 */
using Engine;
using Engine.Net;

namespace Korvane.Tests.Multiplayer;

public sealed class SessionManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no events, calls or
    /// connections carry over from one case to the next.
    /// </summary>
    readonly MatchFixture match = new();

    public void Dispose() => match.Dispose();

    /// <summary>
    /// Gives null both before the peer's copy has arrived and after it is gone, so the same lookup
    /// serves as the condition for a join and for a leave.
    /// </summary>
    static NetObject? PlayerOf(NetworkManager peer, ulong owner) =>
        peer.SpawnedObjects.Values.FirstOrDefault(o => o.IsPlayerObject && o.OwnerClientId == owner);

    [Fact]
    public void A_server_spawns_each_joining_player_for_everyone_and_removes_a_leaving_one_with_its_leave_posted()
    {
        var arena = match.NewInteractable();
        arena.Environment!.MatchID = "m1";
        // Set before anyone joins, so the failure falls on client 1's request: one failed and two
        // answered requests make the three calls expected below.
        match.Backend.FailuresBeforeInfo = 1;
        KorvaneNetworkManager.StartServer(arena);
        Assert.True(arena.Environment.IsServer);
        Assert.False(arena.Environment.IsClient);

        // Ids follow the order of joining, so this client is 1 and the next is 2; the literal ids
        // below depend on it.
        var first = match.Join();
        var second = match.Join();
        match.StepUntil(() => PlayerOf(second, first.LocalClientId) is not null && PlayerOf(first, second.LocalClientId) is not null, "both players are seen by both");

        Assert.Equal(["NetworkStart", "OnClientConnect 1", "OnClientConnect 2"], match.Events);
        Assert.Equal([1UL, 2UL], match.Manager.ConnectedClientsIds);
        Assert.Equal("player1", KorvaneNetworkManager.GetPlayerInfo(1)?.user_name);
        // The first answer failed and was asked again; a server announces no join of its own.
        Assert.Equal(["info m1 1", "info m1 1", "info m1 2"], match.Backend.Calls);
        // Kept from before the leave, because a lookup by owner could no longer find the object
        // whose destruction is checked at the end.
        var serverCopy = PlayerOf(match.Manager, 1)!;
        Assert.Same(arena, serverCopy.GetComponent<KorvaneMonoChild>()!.Interactable);

        first.Shutdown();
        match.StepUntil(() => PlayerOf(second, 1) is null, "the leaving player is gone for the other");
        // The wait above watches only the other client's copy; these steps leave the server time
        // to record its own event and the leave call.
        match.Steps(2);

        Assert.Equal("OnClientDisconnect 1", match.Events[^1]);
        Assert.Equal("leave m1 1", match.Backend.Calls[^1]);
        Assert.Null(KorvaneNetworkManager.GetPlayerInfo(1));
        Assert.True(serverCopy.gameObject.IsDestroyed);
        Assert.NotNull(PlayerOf(match.Manager, 2));
    }

    [Fact]
    public void A_client_announces_its_start_once_and_its_own_join_and_copies_spawned_objects_into_its_interactable()
    {
        var server = match.Serve();
        var arena = match.NewInteractable();
        arena.Environment!.MatchID = "m7";

        KorvaneNetworkManager.StartClient(arena);
        match.StepUntil(() => match.Manager.IsConnectedClient, "the client connects");
        // Made from the server's own registered template, so the client can match the spawn
        // message to a template of its interactable.
        var spawned = SceneObject.Instantiate(server.Config.PrefabLists[0][0].Template);
        // Spawned as a plain object of the server. It is the only object in this session, which is
        // why a count of 1 and Single are enough to find the copy.
        server.Spawn(spawned.GetComponent<NetObject>()!, NetworkManager.ServerClientId, asPlayer: false);
        match.StepUntil(() => match.Manager.SpawnedObjects.Count == 1, "the copy arrives");

        Assert.Same(arena, KorvaneNetworkManager.ConnectedInteractable);
        Assert.Equal((false, true), (arena.Environment.IsServer, arena.Environment.IsClient));
        Assert.Equal(["NetworkStart", "OnClientConnect 1"], match.Events);
        // A client posts its own join and asks for no player info, unlike the server above, which
        // asks for info and posts no join.
        Assert.Equal(["join m7 1"], match.Backend.Calls);
        var copy = match.Manager.SpawnedObjects.Values.Single();
        Assert.Same(arena, copy.GetComponent<KorvaneMonoChild>()!.Interactable);
        Assert.Equal(1UL, arena.Environment.ClientID);
    }

    [Fact]
    public void A_dropped_connection_is_announced_and_retried_and_a_requested_stop_ends_the_session()
    {
        var server = match.Serve();
        var arena = match.NewInteractable();
        KorvaneNetworkManager.StartClient(arena);
        match.StepUntil(() => match.Manager.IsConnectedClient, "the client connects");

        using (Log.Capture()) server.Shutdown();
        using (Log.Capture()) match.StepUntil(() => match.Events.Contains("NetworkStop"), "the stop is announced");
        // Has to be read before the loop steps again, since the restart sets the network going
        // once more.
        Assert.False(arena.isNetworkStarted);
        // The first restart follows a frame after the stop notice.
        match.StepUntil(() => match.Manager.IsListening, "the client starts again");
        // A drop keeps the interactable as the connected one, so the restart needs no new request;
        // only the requested stop below clears it.
        Assert.Same(arena, KorvaneNetworkManager.ConnectedInteractable);
        // The second NetworkStart has no OnClientConnect after it, because the server is gone and
        // the restarted client finds nobody.
        Assert.Equal(["NetworkStart", "OnClientConnect 1", "OnClientDisconnect 1", "NetworkStop", "NetworkStart"], match.Events);

        using (Log.Capture())
        {
            KorvaneNetworkManager.StopClient();
            // A first restart comes a frame after its stop, so five frames would show one that the
            // requested stop had failed to cancel.
            match.Steps(5);
        }
        Assert.Null(KorvaneNetworkManager.ConnectedInteractable);
        Assert.False(match.Manager.IsListening);
        Assert.False(arena.isNetworkStarted);
        Assert.Equal("NetworkStop", match.Events[^1]);
        Assert.Empty(match.Manager.Config.PrefabLists);
    }

    [Fact]
    public void Repeated_drops_wait_longer_before_each_restart()
    {
        // Nobody listens on the port, so every connect fails at once.
        var arena = match.NewInteractable();
        match.Manager.SetConnectionData("127.0.0.1", 9, "match");
        using (Log.Capture())
        {
            KorvaneNetworkManager.StartClient(arena);
            match.StepUntil(() => match.Events.Count(e => e == "NetworkStop") == 2, "two drops");
            // After the second drop the pause is a second long: 64 frames of this loop.
            match.Steps(20);
            // 20 of 64 frames is about 0.3 seconds, well inside the pause.
            Assert.False(match.Manager.IsListening);
            match.StepUntil(() => match.Manager.IsListening, "the paused restart");
            KorvaneNetworkManager.StopClient();
            match.Steps(2);
        }
    }

    [Fact]
    public void A_client_that_cannot_connect_again_gives_up_after_its_restarts_and_a_new_start_is_taken()
    {
        var arena = match.NewInteractable();
        match.Manager.SetConnectionData("127.0.0.1", 9, "match");
        // Long frames, so that the pauses between restarts (up to half a minute each) pass in few frames.
        match.Runtime.Host.FrameDelta = 0.5;
        using (Log.Capture())
        {
            KorvaneNetworkManager.StartClient(arena);
            match.StepUntil(() => KorvaneNetworkManager.ConnectedInteractable is null, "the client gives up", seconds: 60);
            int stops = match.Events.Count(e => e == "NetworkStop");
            // 200 frames of 0.5 seconds are 100 seconds, longer than the longest pause, so a
            // restart still pending would have run and added another stop.
            match.Steps(200);

            // The first start and each of the RestartLimit restarts end in one stop, hence the one
            // extra.
            Assert.Equal(KorvaneNetworkManager.RestartLimit + 1, stops);
            Assert.Equal(stops, match.Events.Count(e => e == "NetworkStop"));
            Assert.False(match.Manager.IsListening);
            Assert.Empty(match.Manager.Config.PrefabLists);

            // Whoever wants the client asks again, and it starts.
            KorvaneNetworkManager.StartClient(arena);
            Assert.Same(arena, KorvaneNetworkManager.ConnectedInteractable);
            KorvaneNetworkManager.StopClient();
            match.Steps(2);
        }
    }

    [Fact]
    public void Of_several_clients_asked_for_while_one_is_connected_only_the_last_starts_after_the_stop()
    {
        match.Serve();
        var a = match.NewInteractable("A");
        // The others stay hidden: a test loop lends render layers to few interactables at once.
        var b = match.NewInteractable("B", show: false);
        var c = match.NewInteractable("C", show: false);
        KorvaneNetworkManager.StartClient(a);
        match.StepUntil(() => match.Manager.IsConnectedClient, "A connects");
        KorvaneNetworkManager.StartClient(b);
        // Only one interactable can wait, so this request takes the place of B's.
        KorvaneNetworkManager.StartClient(c);
        Assert.Same(c, KorvaneNetworkManager.WaitingInteractableToConnect);

        KorvaneNetworkManager.StopClient();
        match.StepUntil(() => match.Manager.IsConnectedClient, "C connects");

        // IsConnectedClient doesn't say whose connection it is; this does.
        Assert.Same(c, KorvaneNetworkManager.ConnectedInteractable);
        Assert.Null(KorvaneNetworkManager.WaitingInteractableToConnect);
        Assert.Equal((false, false), (b.Environment!.IsClient, b.isNetworkStarted));
        // One list means that A's templates were taken out, C's were put in and B's were never
        // added.
        Assert.Single(match.Manager.Config.PrefabLists);
    }

    public static TheoryData<string> Refusals => ["none", "no templates", "already connected"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_client_start_changes_nothing(string refusal)
    {
        match.Serve();
        var connected = match.NewInteractable("Connected");
        KorvaneNetworkManager.StartClient(connected);
        // Copied with ToList, so that the comparison at the end is against the state before the
        // refused start and not against a list that has grown with it.
        var events = match.Events.ToList();
        Interactable? asked = refusal switch
        {
            "none" => null,
            "no templates" => match.NewInteractable("Plain", withTemplates: false),
            _ => connected,
        };

        KorvaneNetworkManager.StartClient(asked);

        Assert.Same(connected, KorvaneNetworkManager.ConnectedInteractable);
        // An interactable that could be started would be parked here while another is connected,
        // as in the test above; a refused one must not be.
        Assert.Null(KorvaneNetworkManager.WaitingInteractableToConnect);
        Assert.Equal(events, match.Events);
    }

    [Fact]
    public void A_host_announces_one_start_and_only_its_own_join()
    {
        var arena = match.NewInteractable();
        arena.Environment!.MatchID = "h";
        KorvaneNetworkManager.StartHost(arena);
        var guest = match.Join();
        // The host is itself a player, with id 0, so the guest has to see two player objects.
        match.StepUntil(() => PlayerOf(guest, 0) is not null && PlayerOf(guest, guest.LocalClientId) is not null, "both players exist");

        Assert.Equal((true, true), (arena.Environment.IsServer, arena.Environment.IsClient));
        Assert.Equal(["NetworkStart", "OnClientConnect 0", "OnClientConnect 1"], match.Events);
        // The host posts a join for itself as a client does and asks for info on both players as a
        // server does; the guest's join is not the host's to post.
        Assert.Equal(["join h 0", "info h 0", "info h 1"], match.Backend.Calls);
    }
}

/*
 * Checks the life of networked objects: spawning, late joining, ownership, parenting, despawning
 * and the refusals along the way. Nearly all the tests spawn on the session's server, wait for the
 * client's copy by object id, act on one side and compare the two. Server, clients and copies
 * share one process, so a test can inspect both ends directly. Tests that must prepare a client
 * before it starts use NewManager instead of Join, and then have to shut it down themselves,
 * because the session disposes only clients it joined.
 */
namespace Engine.Net.Tests;

public class SpawnTests
{
    [Fact]
    public void A_spawn_reaches_every_client_with_its_ids_owner_and_pose()
    {
        using var session = new NetSession();
        var first = session.Join();
        var second = session.Join();
        var obj = SceneObject.Instantiate(session.Template, new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0));
        obj.transform.localScale = new Vector3(2, 2, 2);
        // Owner 2 is the second client to join, so exactly one of the two copies should report
        // IsOwner.
        session.Spawn(obj.GetComponent<NetObject>()!, 2);
        var probe = obj.GetComponent<Probe>()!;

        foreach (var client in new[] { first, second })
        {
            var copy = session.WaitForCopy(client, probe);
            // Guards against a false pass: in one process a client could otherwise be handed the
            // server's own object.
            Assert.NotSame(probe, copy);
            Assert.Equal(probe.NetObject!.NetworkObjectId, copy.NetObject!.NetworkObjectId);
            Assert.Equal(2UL, copy.OwnerClientId);
            Assert.Equal(client == second, copy.IsOwner);
            // Position and rotation are compared with a tolerance, while scale must match exactly.
            Assert.True((copy.transform.position - new Vector3(1, 2, 3)).magnitude < 1e-4f);
            Assert.True(Quaternion.Angle(copy.transform.rotation, obj.transform.rotation) < 0.01f);
            Assert.Equal(new Vector3(2, 2, 2), copy.transform.localScale);
            Assert.Equal(1, copy.Spawns);
        }
        Assert.Equal(1, probe.Spawns);
    }

    [Fact]
    public void A_late_joiner_has_every_object_in_spawn_order_with_current_values_before_it_counts_as_connected()
    {
        using var session = new NetSession();
        var probes = Enumerable.Range(0, 3).Select(_ => session.SpawnProbe()).ToArray();
        probes[1].ServerValue.Value = 42;
        probes[1].ServerList.Add(5);
        probes[1].ServerList.Add(6);
        // Lets the earlier changes go through before the join, so that only the next one falls
        // right beside it.
        session.Settle(50);
        probes[2].ServerList.Add(9); // changed in the same tick the client joins
        // Join would start the client at once, leaving no moment to attach the ClientConnected
        // handler first.
        var client = session.NewManager();
        List<ulong>? atConnect = null;
        // Copies the keys while the event runs; reading them later could hide objects that arrived
        // after the connection was announced.
        client.ClientConnected += _ => atConnect = [.. client.SpawnedObjects.Keys];
        client.SetConnectionData("127.0.0.1", (ushort)session.Server.ListeningPort, "game");
        client.StartClient();
        session.StepUntil(() => client.IsConnectedClient, "connected");
        // Gives a change sent a second time the chance to arrive: the 9 would then show as [9, 9].
        session.Settle(100);

        // Compares sequences, so the order of the spawns counts as well as their presence.
        Assert.Equal(probes.Select(p => p.NetObject!.NetworkObjectId), atConnect);
        var copy = NetSession.CopyOn(client, probes[1])!;
        Assert.Equal(42, copy.ServerValue.Value);
        Assert.Equal([5, 6], copy.ServerList);
        Assert.Equal([9], NetSession.CopyOn(client, probes[2])!.ServerList);
        Assert.Empty(copy.Heard); // a snapshot raises no change notices
        client.Shutdown();
    }

    [Fact]
    public void Values_set_while_spawning_arrive_with_the_spawn_not_after_it()
    {
        using var session = new NetSession();
        var client = session.Join();
        var obj = SceneObject.Instantiate(session.Template);
        var probe = obj.GetComponent<Probe>()!;
        probe.ServerList.Add(1); // before the spawn: the initial value
        session.Spawn(obj.GetComponent<NetObject>()!);
        var copy = session.WaitForCopy(client, probe);
        // If the addition were also sent as a change after the spawn, this wait would let it turn
        // the list into [1, 1].
        session.Settle(100);

        Assert.Equal([1], copy.ServerList);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Despawn_removes_the_copies_and_destroys_the_original_only_when_asked(bool destroy)
    {
        using var session = new NetSession();
        var client = session.Join();
        var probe = session.SpawnProbe();
        var copy = session.WaitForCopy(client, probe);

        probe.NetObject!.Despawn(destroy);
        // The copy goes in both cases; the flag decides only the fate of the server's object.
        session.StepUntil(() => copy.IsDestroyed, "the copy is destroyed");
        session.Host.Step();

        Assert.Equal(1, copy.Despawns);
        Assert.Equal(1, probe.Despawns);
        Assert.False(probe.IsSpawned);
        Assert.Equal(destroy, probe.IsDestroyed);
        Assert.Empty(client.SpawnedObjects);
    }

    [Fact]
    public void Destroying_a_spawned_object_on_the_server_despawns_it_everywhere()
    {
        using var session = new NetSession();
        var client = session.Join();
        var probe = session.SpawnProbe();
        var copy = session.WaitForCopy(client, probe);

        // Goes through the scene instead of calling Despawn, so the network layer has to notice
        // the destruction itself.
        SceneObject.Destroy(probe.gameObject);
        session.StepUntil(() => copy.IsDestroyed, "the copy is destroyed");

        Assert.Empty(session.Server.SpawnedObjects);
    }

    [Fact]
    public void An_owner_leaving_despawns_what_it_owned_unless_told_not_to()
    {
        using var session = new NetSession();
        var leaver = session.Join();
        var stayer = session.Join();
        // Owner 1 is the client about to leave. The three objects cover its player object, one
        // told to outlive it, and one owned by somebody else.
        var player = session.SpawnProbe(owner: 1, asPlayer: true);
        var kept = SceneObject.Instantiate(session.Template).GetComponent<NetObject>()!;
        // Spawned by hand because the flag is set before the spawn, and SpawnProbe would spawn at
        // once.
        kept.DontDestroyWithOwner = true;
        session.Spawn(kept, 1);
        var other = session.SpawnProbe(owner: 2);
        Assert.Same(player.NetObject, session.Server.ConnectedClients[1].PlayerObject);
        var playerCopy = session.WaitForCopy(stayer, player);
        var keptCopy = session.WaitForCopy(stayer, kept.GetComponent<Probe>()!);

        leaver.Shutdown();
        session.StepUntil(() => playerCopy.IsDestroyed, "the player object is gone on the other client");
        // The player object's removal says nothing about the kept object's new owner, so that
        // change gets extra time to reach the other client.
        session.Settle(100);

        Assert.True(player.IsDestroyed);
        Assert.True(kept.IsSpawned);
        // Ownership falls back to 0, the default owner in Spawn, and the remaining client must
        // learn of it too.
        Assert.Equal(0UL, kept.OwnerClientId);
        Assert.Equal(0UL, keptCopy.OwnerClientId);
        Assert.True(other.IsSpawned);
    }

    [Fact]
    public void A_client_that_stops_destroys_its_copies()
    {
        using var session = new NetSession();
        var client = session.Join();
        var probe = session.SpawnProbe();
        var copy = session.WaitForCopy(client, probe);

        client.Shutdown();
        session.Host.Step();

        Assert.True(copy.IsDestroyed);
        Assert.Equal(1, copy.Despawns);
        // A client's shutdown ends its own copies only; the server's object lives on.
        Assert.True(probe.IsSpawned);
    }

    [Fact]
    public void Ownership_changes_reach_the_clients_and_only_the_server_may_change_it()
    {
        using var session = new NetSession();
        var client = session.Join();
        var probe = session.SpawnProbe();
        var copy = session.WaitForCopy(client, probe);
        using var log = Log.Capture();

        // Both calls ask for the same owner, so the end state cannot tell them apart; the log line
        // is what proves the client's attempt was refused.
        copy.NetObject!.ChangeOwnership(1);
        probe.NetObject!.ChangeOwnership(1);
        session.StepUntil(() => copy.IsOwner, "the client owns the object");

        Assert.Contains(log.Entries, e => e.Message == "Only server can change ownership!");
        Assert.Equal(1UL, probe.OwnerClientId);
    }

    [Fact]
    public void A_template_nobody_registered_is_logged_and_dropped_and_later_spawns_still_arrive()
    {
        using var session = new NetSession();
        var client = session.Join();
        using var log = Log.Capture();
        var stranger = SceneObject.Instantiate(session.Template);
        // Changed on this instance only. Clients register template 7 alone, so they cannot build
        // an object that names 99.
        stranger.GetComponent<NetObject>()!.TemplateId = 99;
        session.Spawn(stranger.GetComponent<NetObject>()!);
        var probe = session.SpawnProbe();

        // The ordinary object was spawned later, so its arrival shows that the unknown one neither
        // blocked the stream nor ended the connection.
        session.WaitForCopy(client, probe);

        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains("template id 99"));
        Assert.Single(client.SpawnedObjects);
        Assert.True(client.IsConnectedClient);
    }

    /// <summary>
    /// Stands in for the normal creation of copies and counts how often it is asked, either
    /// building from the template or returning null.
    /// </summary>
    sealed class CountingHandler(SceneObject template, bool makeNothing) : IInstanceHandler
    {
        public int Made, Destroyed;

        public NetObject? Instantiate(ulong ownerClientId, Vector3 position, Quaternion rotation)
        {
            Made++;
            return makeNothing ? null : SceneObject.Instantiate(template, position, rotation).GetComponent<NetObject>();
        }

        public void Destroy(NetObject networkObject)
        {
            Destroyed++;
            // The handler has to destroy the object itself, since removal of the copy is handed
            // over to it.
            SceneObject.Destroy(networkObject.gameObject);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_instance_handler_makes_and_removes_the_copies_and_a_null_from_it_is_survived(bool makeNothing)
    {
        using var session = new NetSession();
        var client = session.NewManager();
        var handler = new CountingHandler(session.Template, makeNothing);
        // Added before the client starts, so no spawn can arrive ahead of the handler.
        client.AddHandler(NetSession.ProbeTemplate, handler);
        client.SetConnectionData("127.0.0.1", (ushort)session.Server.ListeningPort, "game");
        client.StartClient();
        session.StepUntil(() => client.IsConnectedClient, "connected");
        using var log = Log.Capture();
        var probe = session.SpawnProbe();
        session.StepUntil(() => handler.Made == 1, "the handler is asked");
        // The handler being asked comes before the client deals with its answer, so a few more
        // frames run before the despawn.
        session.Settle(50);

        probe.NetObject!.Despawn();
        session.Settle(100);

        // With null there is no copy to remove, so Destroy must not be called; otherwise it is
        // called exactly once.
        Assert.Equal(makeNothing ? 0 : 1, handler.Destroyed);
        Assert.Equal(makeNothing, log.At(LogLevel.Error).Any(e => e.Message.Contains("made no object")));
        Assert.True(client.IsConnectedClient);
        client.Shutdown();
    }

    [Fact]
    public void Parenting_is_replicated_with_its_notice_and_a_late_joiner_gets_children_under_their_parents()
    {
        using var session = new NetSession();
        var client = session.Join();
        // The child is deliberately spawned before its parent, which the late join at the end
        // depends on.
        var child = session.SpawnProbe();
        var parent = session.SpawnProbe();
        var childCopy = session.WaitForCopy(client, child);
        var parentCopy = session.WaitForCopy(client, parent);

        Assert.True(child.NetObject!.TrySetParent(parent.NetObject));
        session.StepUntil(() => childCopy.transform.parent == parentCopy.transform, "the copy is parented");
        Assert.Equal([parent.NetObject!.NetworkObjectId], child.Parents);
        // One entry on each side means the notice was raised once and names the same parent id.
        Assert.Equal([parent.NetObject.NetworkObjectId], childCopy.Parents);
        Assert.False(parent.NetObject.TrySetParent(child.NetObject)); // no cycles

        // The child was spawned first, so a late joiner gets it before its parent.
        var late = session.Join();
        // Read without waiting: Join returns once the client counts as connected, and by then both
        // objects must be there.
        var lateChild = NetSession.CopyOn(late, child)!;
        Assert.Same(NetSession.CopyOn(late, parent)!.transform, lateChild.transform.parent);
    }

    [Fact]
    public void An_object_too_large_for_one_message_is_refused_with_an_error_and_the_client_stays_connected()
    {
        using var session = new NetSession();
        var obj = SceneObject.Instantiate(session.Template);
        var probe = obj.GetComponent<Probe>()!;
        // Each text is 29 bytes, the longest accepted, plus a length byte, so the list alone comes
        // to about 1,200,000 bytes.
        for (int i = 0; i < 40_000; i++) probe.OwnerList.Add(new string('x', 29));
        // Spawned before anyone joins, so the refusal happens while the newcomer is being sent the
        // existing objects.
        session.Spawn(obj.GetComponent<NetObject>()!);
        var small = session.SpawnProbe();
        using var log = Log.Capture();

        var client = session.Join();
        // The small object was spawned after the large one, so its arrival shows that the refusal
        // skipped one object and not the rest.
        session.WaitForCopy(client, small);

        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains("larger than a peer accepts"));
        Assert.Null(NetSession.CopyOn(client, probe));
        Assert.True(client.IsConnectedClient);
    }
}

/*
 * Tests which clients get a copy of a spawned object and how that changes while it lives. A
 * visibility check set before spawning decides for each client id; explicit show and hide calls
 * then change the outcome for one client. Tests observe the result through each client's spawned
 * objects and the probe's values. Client ids follow joining order, so 1 is the first client and 2
 * the second.
 */
namespace Engine.Net.Tests;

public class VisibilityTests
{
    [Fact]
    public void A_hidden_object_reaches_only_the_clients_its_check_lets_see_it_and_show_brings_it_with_current_values()
    {
        using var session = new NetSession();
        var first = session.Join();
        var second = session.Join();
        var obj = SceneObject.Instantiate(session.Template).GetComponent<NetObject>()!;
        obj.CheckObjectVisibility = id => id == 1;
        session.Spawn(obj);
        var probe = obj.GetComponent<Probe>()!;
        var firstCopy = session.WaitForCopy(first, probe);
        probe.ServerValue.Value = 4;
        session.Settle(100);

        Assert.Null(NetSession.CopyOn(second, probe));
        Assert.False(obj.IsNetworkVisibleTo(2));

        // The check still answers false for 2, so this explicit call prevails over it. The 4 was
        // written while client 2 had no copy, and has to come with the new one.
        obj.NetworkShow(2);
        var secondCopy = session.WaitForCopy(second, probe);
        Assert.Equal(4, secondCopy.ServerValue.Value);

        obj.NetworkHide(1);
        // The reference taken earlier is watched, because after the hide the client can no longer
        // look the copy up.
        session.StepUntil(() => firstCopy.IsDestroyed, "the first client loses its copy");
        probe.ServerValue.Value = 5;
        session.StepUntil(() => secondCopy.ServerValue.Value == 5, "the second still gets changes");
        Assert.Null(NetSession.CopyOn(first, probe));
        Assert.True(first.IsConnectedClient);
    }

    [Fact]
    public void The_check_is_asked_again_when_a_client_joins()
    {
        using var session = new NetSession();
        var obj = SceneObject.Instantiate(session.Template).GetComponent<NetObject>()!;
        var asked = new List<ulong>();
        obj.CheckObjectVisibility = id => { asked.Add(id); return id != 2; };
        session.Spawn(obj);

        var first = session.Join();
        var second = session.Join();

        // Spawning asks nothing, as no client has joined yet. Each join then asks once, for the
        // newcomer: had the second join asked about client 1 again, the list would have a third
        // entry.
        Assert.Equal([1UL, 2UL], asked);
        Assert.Single(first.SpawnedObjects);
        Assert.Empty(second.SpawnedObjects);
    }

    [Fact]
    public void Children_follow_their_parent_out_of_and_back_into_view()
    {
        using var session = new NetSession();
        var client = session.Join();
        var parent = session.SpawnProbe();
        var child = session.SpawnProbe();
        child.NetObject!.TrySetParent(parent.NetObject);
        var childCopy = session.WaitForCopy(client, child);

        // Only the parent is named in the hide and show calls; the counts of 0 and 2 show the
        // child going and returning with it.
        parent.NetObject!.NetworkHide(1);
        session.StepUntil(() => client.SpawnedObjects.Count == 0, "both are gone");
        parent.NetObject.NetworkShow(1);
        session.StepUntil(() => client.SpawnedObjects.Count == 2, "both are back");

        // Being back is not enough: the child's new copy must also hang under the parent's new
        // copy.
        Assert.Same(NetSession.CopyOn(client, parent)!.transform, NetSession.CopyOn(client, child)!.transform.parent);
    }

    [Fact]
    public void A_client_call_on_an_object_a_client_cannot_see_skips_that_client()
    {
        using var session = new NetSession();
        var first = session.Join();
        var second = session.Join();
        var obj = SceneObject.Instantiate(session.Template).GetComponent<NetObject>()!;
        obj.CheckObjectVisibility = id => id == 1;
        session.Spawn(obj);
        var copy = session.WaitForCopy(first, obj.GetComponent<Probe>()!);

        // Client 2 is named as a target although it has no copy. The call must leave it out
        // without failing for client 1 or costing client 2 its connection.
        obj.GetComponent<Probe>()!.SendClientRpc(Probe.ClientCall, Probe.Payload("seen"), [1, 2]);
        session.StepUntil(() => copy.Heard.Count == 1, "the visible client hears it");
        session.Settle(50);

        Assert.True(second.IsConnectedClient);
        Assert.Empty(second.SpawnedObjects);
    }
}

/*
 * Checks that transform and animator state set on one peer shows up on the other, using a server
 * and a client in one process over loopback. Most tests start from a helper that connects a
 * client, spawns an object on the server and hands back both the original and the client's copy;
 * the owner-driven case repeats those steps so it can name an owner. Each test then changes the
 * authoritative side, steps the session until a condition holds, and compares the two sides.
 * Animator tests put an in-memory fake behind each side's seam, so what was played can be read
 * back directly.
 */
namespace Engine.Net.Tests;

public class SyncTests
{
    /// <summary>
    /// Builds a connected client and one spawned object carrying T. The order matters: the template
    /// is finished and listed with the client under the id its NetObject carries, 8, before the
    /// client starts, and the spawn waits for the connection. setUp runs on the template, so
    /// settings made there precede the instantiation of the original. The session is returned
    /// undisposed, so the caller has to dispose it.
    /// </summary>
    static (NetSession session, NetworkManager client, NetObject original, NetObject copy) Spawned<T>(Action<T>? setUp = null) where T : NetBehaviour, new()
    {
        var session = new NetSession();
        var template = SceneObject.CreateTemplate("synced");
        template.AddComponent<NetObject>().TemplateId = 8;
        var synchroniser = template.AddComponent<T>();
        setUp?.Invoke(synchroniser);
        var client = session.NewManager();
        client.Config.PrefabLists[0].Add(new NetTemplate(8, template));
        client.SetConnectionData("127.0.0.1", (ushort)session.Server.ListeningPort, "game");
        client.StartClient();
        session.StepUntil(() => client.IsConnectedClient, "connected");
        var original = SceneObject.Instantiate(template).GetComponent<NetObject>()!;
        session.Spawn(original);
        session.StepUntil(() => client.SpawnedObjects.ContainsKey(original.NetworkObjectId), "the copy arrives");
        return (session, client, original, client.SpawnedObjects[original.NetworkObjectId]);
    }

    [Fact]
    public void A_transform_moved_on_the_server_converges_on_the_client_passing_through_between_positions()
    {
        var (session, client, original, copy) = Spawned<NetTransform>();
        using var _ = session;
        var seenX = new List<float>();
        // One server position per step, so the copy's x is sampled 60 times while the original
        // climbs to x = 6 and a yaw of 60 degrees.
        for (int frame = 1; frame <= 60; frame++)
        {
            original.transform.position = new Vector3(frame * 0.1f, 0, 0);
            original.transform.eulerAngles = new Vector3(0, frame, 0);
            session.Host.Step();
            seenX.Add(copy.transform.position.x);
            Thread.Sleep(1);
        }
        // The copy trails the original, so stepping goes on after the last move until the gap
        // closes; only then is the rotation compared.
        session.StepUntil(() => (copy.transform.position - original.transform.position).magnitude < 1e-3f, "the copy reaches the final position");

        Assert.True(Quaternion.Angle(copy.transform.rotation, original.transform.rotation) < 0.1f);
        // Played back between samples: steps smaller than the server's per-tick step appear.
        Assert.Contains(seenX.Zip(seenX.Skip(1)), pair => pair.Second - pair.First is > 0.01f and < 0.15f);
        // The client goes first; the session is disposed when its using variable leaves scope,
        // after this call.
        client.Shutdown();
    }

    [Fact]
    public void Axes_that_are_not_synchronised_stay_as_the_client_has_them()
    {
        var (session, client, original, copy) = Spawned<NetTransform>(t => { t.SyncPositionY = false; t.SyncScale = false; });
        using var _ = session;
        // A scale neither side started with: if the server's 9 were sent despite SyncScale being
        // off, this 3 would be overwritten.
        copy.transform.localScale = new Vector3(3, 3, 3);

        original.transform.position = new Vector3(1, 5, 2);
        original.transform.localScale = new Vector3(9, 9, 9);
        // Only x is waited for. Its arrival shows that an update was applied, which gives the
        // unchanged y of 0 its meaning, as the server's y is 5.
        session.StepUntil(() => MathF.Abs(copy.transform.position.x - 1) < 1e-3f, "x arrives");

        Assert.Equal(0f, copy.transform.position.y);
        Assert.Equal(2f, copy.transform.position.z, 3);
        Assert.Equal(new Vector3(3, 3, 3), copy.transform.localScale);
        client.Shutdown();
    }

    [Fact]
    public void A_teleport_jumps_instead_of_sliding_across()
    {
        var (session, client, original, copy) = Spawned<NetTransform>();
        using var _ = session;
        var transformSync = original.GetComponent<NetTransform>()!;

        transformSync.Teleport(new Vector3(100, 0, 0), Quaternion.identity, Vector3.one);
        var seen = new List<float>();
        // The condition doubles as a recorder: each poll stores the copy's x before testing it. It
        // compares with exactly 100, so a value merely close to the target does not end the wait.
        session.StepUntil(() => { seen.Add(copy.transform.position.x); return copy.transform.position.x == 100; }, "the copy jumps");

        Assert.All(seen, x => Assert.True(x == 0 || x == 100, $"slid through {x}"));
        client.Shutdown();
    }

    /// <summary>
    /// Stands in for a real animator with three parameter slots and a log of fired triggers. Play
    /// writes the same two properties a test sets by hand, so a replicated state shows up as
    /// StateHash on the receiving side.
    /// </summary>
    sealed class FakeAnimator : IAnimatorSeam
    {
        public readonly float[] Values = new float[3];
        public readonly List<int> Triggers = [];
        public int StateHash { get; set; }
        public float NormalizedTime { get; set; }
        public int ParameterCount => Values.Length;
        public float GetParameter(int index) => Values[index];
        public void SetParameter(int index, float value) => Values[index] = value;
        public void Play(int stateHash, float normalizedTime) => (StateHash, NormalizedTime) = (stateHash, normalizedTime);
        public void SetTrigger(int index) => Triggers.Add(index);
    }

    /// <summary>
    /// Turns off server authority, so the owning client's animator becomes the source and the
    /// server's the receiver.
    /// </summary>
    public sealed class OwnerDrivenAnimator : NetAnimator
    {
        protected override bool IsServerAuthoritative() => false;
    }

    [Fact]
    public void A_server_driven_animator_sends_parameters_state_and_triggers_to_the_client()
    {
        var (session, client, original, copy) = Spawned<NetAnimator>();
        using var _ = session;
        var server = new FakeAnimator();
        var remote = new FakeAnimator();
        original.GetComponent<NetAnimator>()!.Seam = server;
        copy.GetComponent<NetAnimator>()!.Seam = remote;

        server.Values[1] = 2.5f;
        server.StateHash = 1234;
        original.GetComponent<NetAnimator>()!.SetTrigger(2);
        // All three kinds of data have to arrive: slot 1, the state hash and one trigger. Waiting
        // for a single one could end before the others are in.
        session.StepUntil(() => remote.StateHash == 1234 && remote.Values[1] == 2.5f && remote.Triggers.Count == 1, "the client plays the server's animator");

        Assert.Equal([2], remote.Triggers);
        copy.GetComponent<NetAnimator>()!.SetTrigger(1); // not the authority
        // Nothing is expected to happen, so there is no condition to wait for; settling leaves
        // time for a wrongly sent trigger to reach the server. The server's list then still holds
        // just its own 2.
        session.Settle(100);
        Assert.Equal([2], server.Triggers);
        client.Shutdown();
    }

    [Fact]
    public void An_owner_driven_animator_goes_from_the_owner_to_the_server()
    {
        var session = new NetSession();
        using var _ = session;
        var template = SceneObject.CreateTemplate("animated");
        template.AddComponent<NetObject>().TemplateId = 9;
        template.AddComponent<OwnerDrivenAnimator>();
        var client = session.NewManager();
        client.Config.PrefabLists[0].Add(new NetTemplate(9, template));
        client.SetConnectionData("127.0.0.1", (ushort)session.Server.ListeningPort, "game");
        client.StartClient();
        session.StepUntil(() => client.IsConnectedClient, "connected");
        var original = SceneObject.Instantiate(template).GetComponent<NetObject>()!;
        // LocalClientId is used as the owner, which is why the connection has to be complete
        // before this spawn.
        session.Spawn(original, owner: client.LocalClientId);
        session.StepUntil(() => client.SpawnedObjects.ContainsKey(original.NetworkObjectId), "the copy arrives");
        var owner = new FakeAnimator();
        var server = new FakeAnimator();
        // The roles are swapped here: the client's copy gets the source animator and the server's
        // original the one that should follow.
        client.SpawnedObjects[original.NetworkObjectId].GetComponent<NetAnimator>()!.Seam = owner;
        original.GetComponent<NetAnimator>()!.Seam = server;

        owner.Values[0] = 7;
        owner.StateHash = 55;
        client.SpawnedObjects[original.NetworkObjectId].GetComponent<NetAnimator>()!.SetTrigger(0);
        session.StepUntil(() => server.Values[0] == 7 && server.StateHash == 55 && server.Triggers.Count == 1, "the server plays the owner's animator");
        client.Shutdown();
    }
}

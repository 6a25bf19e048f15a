/*
 * Checks the network side of an interactable's environment. Without a session, its clocks and ids
 * read zero, and a plain object can be neither spawned nor despawned. With a server and one joined
 * client, the second test spawns nested objects owned by that client, then has the environment
 * remove what the client owns and compares the order in which the objects are destroyed.
 */
using Engine;
using Engine.Net;

namespace Korvane.Tests.Multiplayer;

public sealed class EnvironmentNetworkTests : IDisposable
{
    readonly MatchFixture match = new();

    public void Dispose() => match.Dispose();

    [Fact]
    public void Clocks_and_ids_read_zero_before_a_session_and_only_network_objects_spawn()
    {
        var arena = match.NewInteractable();
        var env = arena.Environment!;
        var plain = KorvaneMonoChild.GetMonoChild(match.Runtime.Child(arena.gameObject, "Plain"), false);
        plain.Activate(arena, immediateActivate: true);

        Assert.Equal((0.0, 0.0, 0UL, 0UL), (env.ServerTime, env.LocalTime, env.ClientID, env.ServerID));
        // Both calls only log a warning for an object that is no network object; even with
        // destroy: true it stays in the scene.
        env.Spawn(plain.KorvaneObject!, 0);
        env.Despawn(plain.KorvaneObject!, destroy: true);

        Assert.Equal(["Object needs to be a network object for it to spawn!", "You can not despawn an object which is not network object"],
            match.Runtime.Log.At(LogLevel.Warning).Select(e => e.Message));
        Assert.False(plain.gameObject.IsDestroyed);
    }

    [Fact]
    public void Despawning_a_clients_objects_takes_children_before_parents_and_keeps_those_meant_to_outlive_it()
    {
        var arena = match.NewInteractable();
        arena.Environment!.MatchID = "m";
        KorvaneNetworkManager.StartServer(arena);
        var client = match.Join();
        match.StepUntil(() => match.Manager.SpawnedObjects.Count == 1, "the player spawns");
        var order = new List<string>();
        NetObject Spawned(string name, Transform parent, bool autoDestroy)
        {
            var obj = match.Runtime.Child(parent.gameObject, name);
            var netObject = obj.AddComponent<NetObject>();
            // Reuses the player's template id because that is the one template the plain client
            // knows, so it can make copies of these objects.
            netObject.TemplateId = MatchFixture.PlayerTemplateId;
            obj.AddComponent<Korvane.Multiplayer.KorvaneNetworkBehaviour>();
            var node = KorvaneMonoChild.GetMonoChild(obj, false);
            node.IsNetworkObject = true;
            // Decides whether DespawnAndDestroyAll takes the object: Kept has it off and stays
            // spawned.
            node.autoDestroy = autoDestroy;
            node.Activate(arena, immediateActivate: true);
            arena.Environment.Spawn(node.KorvaneObject!, client.LocalClientId);
            return netObject;
        }
        var outer = Spawned("Outer", arena.transform, autoDestroy: true);
        var inner = Spawned("Inner", outer.transform, autoDestroy: true);
        var kept = Spawned("Kept", arena.transform, autoDestroy: false);
        // Four are the player, Outer, Inner and Kept; after the removal the client is left with
        // Kept alone.
        match.StepUntil(() => client.SpawnedObjects.Count == 4, "the copies arrive");
        // Put on the server's objects after spawning, with one list shared by them all, so the
        // list gives the order across objects.
        foreach (var spawned in match.Manager.SpawnedObjects.Values) spawned.gameObject.AddComponent<DespawnRecorder>().order = order;

        arena.Environment.DespawnAndDestroyAll(client.LocalClientId);
        match.StepUntil(() => client.SpawnedObjects.Count == 1, "the copies go");
        match.Steps(1);

        // Deepest first; the player object and Outer, one level up, in their spawn order.
        Assert.Equal(["Inner", "Player", "Outer"], order);
        Assert.True(kept.IsSpawned);
        Assert.False(inner.IsSpawned || outer.IsSpawned);
    }

    /// <summary>
    /// Notes its object's name on destruction, without the "(Clone)" that an instance made from a
    /// template carries.
    /// </summary>
    sealed class DespawnRecorder : Behaviour
    {
        public List<string> order = [];

        protected override void OnDestroy() => order.Add(gameObject.name.Replace("(Clone)", ""));
    }
}

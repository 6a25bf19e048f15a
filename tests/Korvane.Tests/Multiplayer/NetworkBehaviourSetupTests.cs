/*
 * Builds a networked object by hand under an interactable and checks what its network wrapper
 * answers while nothing is spawned: key lookups, reads and calls through a disabled behaviour, and
 * calls on unmarked or unspawned objects. NetworkObject does the building and returns the
 * behaviour with the script-side handle; the tests then go through handle.Network and compare
 * results and captured log. Two tests work without it: one asks a template handler for a copy too
 * late, one lets a script try to change the match id.
 */
using Engine;
using Engine.Net;
using Korvane.API;
using Korvane.Multiplayer;
using Korvane.Runtime;
using static Korvane.Tests.Multiplayer.ScriptedMatch;

namespace Korvane.Tests.Multiplayer;

/// <summary>A networked object of an interactable that runs no session: what its scripts get before anything is spawned.</summary>
public sealed class NetworkBehaviourSetupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the objects or
    /// printed lines of another.
    /// </summary>
    readonly MatchFixture match = new();

    public void Dispose() => match.Dispose();

    (KorvaneNetworkBehaviour Behaviour, KorvaneObject Handle) NetworkObject(Interactable arena, bool isNetworkObject, params NetworkInspectorVariable[] variables)
    {
        // Made inactive and woken through its tree, as the copies of templates are.
        var obj = match.Runtime.Child(arena.gameObject, "Crate", active: false);
        var node = KorvaneMonoChild.GetMonoChild(obj, false);
        node.IsNetworkObject = isNetworkObject;
        node.isActiveByDefault = true;
        obj.AddComponent<NetObject>();
        var behaviour = obj.AddComponent<KorvaneNetworkBehaviour>();
        behaviour.networkInspectorVariables = [.. variables];
        // Activation comes after the flag, both components and the variables are set, so the
        // object wakes fully configured; KorvaneObject is read only after it.
        node.Activate(arena, immediateActivate: true);
        return (behaviour, node.KorvaneObject!);
    }

    const string BNotFound = "NetworkVariable with key: b could not be found on object Crate!";

    /// <summary>
    /// Each row gives the keys, then the errors in logged order. In the faulty rows "a" comes
    /// before the fault and stays known, so only "b" adds a not-found error.
    /// </summary>
    public static TheoryData<string[], string[]> Keys => new()
    {
        { ["a", "b"], [] },
        { ["a", "", "b"], ["Error! Network variable name is empty!", BNotFound] },
        { ["a", "a", "b"], ["Error! Duplicate network variable detected!", BNotFound] },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_are_indexed_in_order_until_an_empty_or_repeated_one(string[] keys, string[] errors)
    {
        var arena = match.NewInteractable();
        // Capture opens before the object is built, so that errors logged while the keys are
        // indexed are caught along with those of the lookups.
        using var capture = Log.Capture();
        var (_, handle) = NetworkObject(arena, true, [.. keys.Select(key => Variable(key, NetworkValueType.Number, new FloatVariable()))]);

        // Nothing is spawned, so even an indexed key has no value yet and gives the default; keys past the fault are not found.
        Assert.Equal((5f, 6f), (Convert.ToSingle(handle.Network!.GetNetworkVariable("a", 5f)), Convert.ToSingle(handle.Network.GetNetworkVariable("b", 6f))));
        Assert.Equal(errors, capture.At(LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void Without_its_behaviour_enabled_the_wrapper_answers_nothing_and_sends_nothing()
    {
        var arena = match.NewInteractable();
        var (behaviour, handle) = NetworkObject(arena, true, Variable("a", NetworkValueType.Number, new FloatVariable()));
        behaviour.enabled = false;
        using var capture = Log.Capture();

        handle.Network!.SetNetworkVariable("a", 3L);
        handle.Network.ServerRpc("Hit");
        // A disabled behaviour gives null and not the passed default 1, unlike an enabled one that
        // is merely unspawned, which gives the default.
        Assert.Null(handle.Network.GetNetworkVariable("a", 1f));
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Calls_on_an_object_that_is_not_a_network_object_are_refused_and_on_one_not_spawned_dropped_silently()
    {
        var arena = match.NewInteractable();
        var (_, plain) = NetworkObject(arena, false);
        var (_, unspawned) = NetworkObject(arena, true);
        using var capture = Log.Capture();

        plain.Network!.ServerRpc("Hit");
        unspawned.Network!.ClientRpc("Hit");

        // Entries of every level are compared, so the one message, from the unmarked object, also
        // proves that the unspawned one logged nothing.
        Assert.Equal(["This object is not marked as network object!"], capture.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_copy_asked_for_after_its_interactable_is_gone_is_refused_with_the_reason()
    {
        var arena = match.NewInteractable();
        var template = arena.playerNetworkPrefab!;
        // The handler is made while the interactable still lives, so the refusal must come from a
        // check made at Instantiate and not at construction.
        var handler = new InteractableTemplateHandler(arena, template);
        arena.InteractableDestroy();
        match.Steps(2);
        using var capture = Log.Capture();

        Assert.Null(handler.Instantiate(1, Vector3.zero, Quaternion.identity));
        Assert.Equal(["Interactable is not initialized yet or destroyed before instantiating network object"], capture.At(LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void Scripts_read_the_match_but_cannot_move_it()
    {
        // Held back with show: false so that MatchID can be set before Start runs and prints it.
        var arena = match.NewInteractable(show: false, rulesScript: """
            function Start()
              print(_env.MatchID)
              print(pcall(function() _env.MatchID = "another" end))
            end
            """);
        arena.Environment!.MatchID = "m1";
        arena.InteractableSetActive(true);
        match.Steps(3);

        Assert.Equal("m1", arena.Environment.MatchID);
        // The failed assignment makes pcall return false and a message, which print joins with a
        // tab; only the part before the tab is compared, so the wording of the message is free.
        Assert.Equal(["m1", "False"], match.Runtime.Printed.Select(line => line.Split('\t')[0]));
    }
}

/*
 * Covers what happens to a tree once it stands: teardown order, moving nodes between parents,
 * object paths, layers and calls from animation events. Tests that compare exact calls clear
 * fixture.Trace after the activation, so the wake does not show in the result. They then act on
 * single nodes through NodeOf and read the trace, the logged errors or the objects themselves. No
 * frames are stepped, as the checked effects are there when the call returns.
 */
using Engine;

namespace Korvane.Tests.Runtime.Tree;

public sealed class TeardownAndShapeTests : IDisposable
{
    readonly RuntimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Used only after the activation, when the objects have their node; an object without one
    /// would fail at the first use of the result.
    /// </summary>
    static KorvaneMonoChild NodeOf(SceneObject obj) => obj.GetComponent<KorvaneMonoChild>()!;

    [Fact]
    public void Teardown_disables_the_whole_subtree_first_then_destroys_node_by_node_in_pre_order()
    {
        var interactable = fixture.NewInteractable();
        var a = fixture.Child(interactable.gameObject, "A", hosts: "A");
        fixture.Child(a, "A1", hosts: "A1");
        fixture.Child(interactable.gameObject, "B", hosts: "B");
        interactable.InteractableSetActive(true);
        fixture.Trace.Clear();

        interactable.MonoChild!.SetDestroy();

        // Two passes, not one: every host is disabled before the first is destroyed. The root has
        // no host here and so leaves no entry.
        Assert.Equal(["A:OnDisable", "A1:OnDisable", "B:OnDisable", "A:Destroy", "A1:Destroy", "B:Destroy"], fixture.Trace);
    }

    [Fact]
    public void Tearing_down_under_an_inactive_parent_chain_destroys_awake_hosts_without_disabling_them()
    {
        var interactable = fixture.NewInteractable();
        var parent = fixture.Child(interactable.gameObject, "P", hosts: "P");
        var child = fixture.Child(parent, "C", hosts: "C");
        interactable.InteractableSetActive(true);
        // Switching P off has already disabled C's host, although C itself was not switched off.
        NodeOf(parent).SetStates(false, withChilds: true);
        fixture.Trace.Clear();

        NodeOf(child).SetDestroy();

        // A second C:OnDisable would break the pairing with OnEnable, so only the destroy is
        // expected.
        Assert.Equal(["C:Destroy"], fixture.Trace);
    }

    [Fact]
    public void A_node_that_joins_a_torn_down_parent_is_torn_down_at_once()
    {
        using var expected = Log.Capture();
        var interactable = fixture.NewInteractable("MyGame");
        var gone = fixture.Child(interactable.gameObject, "Gone");
        var mover = fixture.Child(interactable.gameObject, "Mover", hosts: "mover");
        interactable.InteractableSetActive(true);
        NodeOf(gone).SetDestroy();

        // Mover is still in order at this point; joining the dead parent is what destroys it.
        NodeOf(mover).SetParent(gone.transform);

        Assert.Contains("mover:Destroy", fixture.Trace);
        // The error names the torn-down parent, not the node that joined it.
        Assert.Contains("MyGame>Gone-> Something is wrong on OnDestroy", fixture.Errors);
    }

    [Fact]
    public void Re_parenting_appends_the_node_to_its_new_parent_and_refuses_the_same_parent()
    {
        using var expected = Log.Capture();
        var interactable = fixture.NewInteractable("MyGame");
        var board = fixture.Child(interactable.gameObject, "Board");
        fixture.Child(board, "Existing");
        var piece = fixture.Child(interactable.gameObject, "Piece");
        interactable.InteractableSetActive(true);

        NodeOf(piece).SetParent(board.transform);
        // The second call asks for the parent the node already has, so it logs an error and
        // changes nothing.
        NodeOf(piece).SetParent(board.transform);

        Assert.Equal(["Existing", "Piece"], NodeOf(board).Children.Select(c => c.name));
        Assert.Same(board.transform, piece.transform.parent);
        // The path already runs through Board, which shows that the error comes from the second
        // call.
        Assert.Equal(["MyGame>Board>Piece -> Parent is same!"], fixture.Errors);
    }

    [Fact]
    public void A_path_runs_from_the_interactable_root_down_to_the_object()
    {
        var interactable = fixture.NewInteractable("MyGame");
        var piece = fixture.Child(fixture.Child(interactable.gameObject, "Board"), "Piece");
        // With no interactable above it, the path starts at the topmost object.
        var outside = new SceneObject("Outside");
        var inner = new SceneObject("Inner");
        inner.transform.SetParent(outside.transform);

        Assert.Equal("MyGame>Board>Piece", KorvaneMonoChild.GetPath(piece.transform));
        Assert.Equal("MyGame", KorvaneMonoChild.GetPath(interactable.transform));
        Assert.Equal("Outside>Inner", KorvaneMonoChild.GetPath(inner.transform));
    }

    [Fact]
    public void Nodes_take_their_local_layer_in_the_block_while_shown_and_the_shared_layer_once_hidden()
    {
        var interactable = fixture.NewInteractable();
        var third = fixture.Child(interactable.gameObject, "Third");
        // The node is added by hand so that its layer is set before the activation applies it.
        third.AddComponent<KorvaneMonoChild>().Layer = KorvaneMonoChild.KorvaneLayer.Layer3;
        interactable.InteractableSetActive(true);
        // With the root on 16, Layer3 lands on 18, two above it.
        Assert.Equal((16, 18), (interactable.gameObject.layer, third.layer));

        interactable.InteractableSetActive(false);

        // Once hidden, both share one layer and the node's own Layer setting makes no difference.
        Assert.Equal((LayerManager.FallbackLayer, LayerManager.FallbackLayer), (interactable.gameObject.layer, third.layer));
    }

    /// <summary>
    /// The text before the bracket is the function name and commas split the arguments. Numbers
    /// become floats (1e3 is 1000), and bools are read in any case and with spaces around them.
    /// Other text is kept as it stands, so " left" keeps its leading space. Without a name, as in
    /// "" and "(,)", nothing is called.
    /// </summary>
    public static TheoryData<string, string[]> AnimationEvents => new()
    {
        { "Jump(2, true, left)", ["Jump(Single 2|Boolean True|String  left)"] },
        { "Play()", ["Play()"] },
        { "Set(1e3)", ["Set(Single 1000)"] },
        { "Mark( FALSE ,-0.5)", ["Mark(Boolean False|Single -0.5)"] },
        { "", [] },
        { "(,)", [] },
    };

    [Theory]
    [MemberData(nameof(AnimationEvents))]
    public void An_animation_event_calls_its_function_in_every_host_with_floats_bools_and_texts(string parameter, string[] calls)
    {
        var interactable = fixture.NewInteractable();
        var obj = fixture.Child(interactable.gameObject, "O", hosts: ["first", "second"]);
        interactable.InteractableSetActive(true);
        fixture.Trace.Clear();

        NodeOf(obj).AnimationEvent(parameter);

        // Both hosts get the call in component order. For the cases without calls the expected
        // trace is empty.
        Assert.Equal(calls.SelectMany(call => new[] { "first:" + call, "second:" + call }), fixture.Trace);
    }
}

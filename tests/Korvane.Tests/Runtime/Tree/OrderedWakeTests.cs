/*
 * Checks the order in which the hosts of an object tree are woken, using hosts that record their
 * calls instead of Lua scripts. Tests build the tree, activate the interactable and then, where
 * needed, change single nodes through SetStates or SetDestroy. Recorded calls end up in
 * fixture.Trace as "name:callback", and fixture.Calls picks the host names for one callback in the
 * order they were called. The error and teardown cases show that a walk goes on when a host throws
 * or a later node disappears.
 */
using Engine;

namespace Korvane.Tests.Runtime.Tree;

public sealed class OrderedWakeTests : IDisposable
{
    readonly RuntimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>R holds A (which holds A1) and B; every object has one host named after it.</summary>
    Interactable Tree(bool streaming)
    {
        var interactable = fixture.NewInteractable(streaming: streaming);
        var root = interactable.gameObject;
        fixture.AddHost(root, "R");
        var a = fixture.Child(root, "A", hosts: "A");
        fixture.Child(a, "A1", hosts: "A1");
        fixture.Child(root, "B", hosts: "B");
        return interactable;
    }

    /// <summary>
    /// Has to match the tree built by Tree: a parent, then its children in the order they were
    /// added.
    /// </summary>
    static readonly string[] PreOrder = ["R", "A", "A1", "B"];

    [Fact]
    public void Without_streaming_each_callback_reaches_the_whole_tree_before_the_next()
    {
        // The whole wake, StreamCompleted included, happens inside this call, so no frame is
        // stepped.
        Tree(streaming: false).InteractableSetActive(true);

        string[] expected =
        [
            .. PreOrder.Select(n => n + ":Initialize"), .. PreOrder.Select(n => n + ":Awake"), .. PreOrder.Select(n => n + ":OnEnable"),
            .. PreOrder.Select(n => n + ":Start"), .. PreOrder.Select(n => n + ":StreamCompleted"),
        ];
        Assert.Equal(expected, fixture.Trace);
    }

    [Fact]
    public void Streaming_wakes_node_by_node_over_frames_and_completes_the_stream_at_the_end()
    {
        var interactable = Tree(streaming: true);
        interactable.InteractableSetActive(true);
        // The activating call returns before the last node is awake, which shows that the work
        // really is spread over later frames.
        Assert.DoesNotContain("B:Awake", fixture.Trace);
        Assert.False(interactable.IsStreamCompleted);

        fixture.Host.Step(10);

        string[] expected =
        [
            .. PreOrder.Select(n => n + ":Initialize"),
            .. PreOrder.SelectMany(n => new[] { n + ":Awake", n + ":OnEnable", n + ":Start" }),
            .. PreOrder.Select(n => n + ":StreamCompleted"),
        ];
        Assert.Equal(expected, fixture.Trace);
        Assert.True(interactable.IsStreamCompleted);
    }

    /// <summary>
    /// In the first case 10 beats 5 although that host was added later; in the second the equal
    /// priorities leave the order of adding.
    /// </summary>
    [Theory]
    [InlineData(5, 10, "second", "first")]
    [InlineData(0, 0, "first", "second")]
    public void Hosts_of_one_object_run_in_priority_order_higher_first_and_ties_in_component_order(
        int firstPriority, int secondPriority, string runsFirst, string runsSecond)
    {
        var interactable = fixture.NewInteractable();
        var obj = fixture.Child(interactable.gameObject, "O");
        fixture.AddHost(obj, "first", firstPriority);
        fixture.AddHost(obj, "second", secondPriority);

        interactable.InteractableSetActive(true);

        Assert.Equal([runsFirst, runsSecond], fixture.Calls("Awake"));
        Assert.Equal([runsFirst, runsSecond], fixture.Calls("Start"));
    }

    [Fact]
    public void An_inactive_child_is_initialized_but_wakes_only_when_something_activates_it()
    {
        var interactable = fixture.NewInteractable();
        var hidden = fixture.Child(interactable.gameObject, "H", active: false, hosts: "H");
        // H1 is active by its own flag, but its inactive parent keeps it from waking.
        fixture.Child(hidden, "H1", hosts: "H1");
        interactable.InteractableSetActive(true);
        // Initialize goes through inactive objects as well, so hosts can be initialized long
        // before they are awake.
        Assert.Equal(["H", "H1"], fixture.Calls("Initialize"));
        Assert.Empty(fixture.Calls("Awake"));

        // withChilds carries the activation down to H1. Both hosts then catch up on the callbacks
        // they missed, StreamCompleted included.
        hidden.GetComponent<KorvaneMonoChild>()!.SetStates(true, withChilds: true);

        Assert.Equal(["H", "H1"], fixture.Calls("Awake"));
        Assert.Equal(["H", "H1"], fixture.Calls("Start"));
        Assert.Equal(["H", "H1"], fixture.Calls("StreamCompleted"));
        Assert.True(hidden.activeSelf);
    }

    [Fact]
    public void Deactivating_a_node_disables_it_and_its_active_children_and_keeps_their_own_flags()
    {
        var interactable = fixture.NewInteractable();
        var node = fixture.Child(interactable.gameObject, "N", hosts: "N");
        var active = fixture.Child(node, "N1", hosts: "N1");
        var inactive = fixture.Child(node, "N2", active: false, hosts: "N2");
        interactable.InteractableSetActive(true);

        node.GetComponent<KorvaneMonoChild>()!.SetStates(false, withChilds: true);

        // N2 was inactive from the start and so never enabled, which is why it gets no OnDisable.
        Assert.Equal(["N", "N1"], fixture.Calls("OnDisable"));
        Assert.False(node.activeSelf);
        // N1 was disabled only through its parent. Its own flag stays true, so it can be told
        // apart from N2, which was off by itself.
        Assert.True(active.activeSelf);
        Assert.False(inactive.activeSelf);
    }

    [Theory]
    [InlineData("Initialize")]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    public void A_hosts_error_is_reported_with_the_objects_path_and_the_other_hosts_still_get_their_calls(string failingCallback)
    {
        using var expected = Log.Capture();
        var interactable = fixture.NewInteractable("MyGame");
        var board = fixture.Child(interactable.gameObject, "Board");
        // The host throws when it reaches the callback named in failIn; "next" sits behind it on
        // the same object and "other" on a later one.
        fixture.AddHost(board, "failing").failIn = failingCallback;
        fixture.AddHost(board, "next");
        fixture.Child(interactable.gameObject, "Other", hosts: "other");

        interactable.InteractableSetActive(true);

        // "failing" is listed too, because the host records the call before it throws.
        Assert.Equal(["failing", "next", "other"], fixture.Calls(failingCallback));
        // A host that failed once is not left out of the later callbacks.
        Assert.Equal(["failing", "next", "other"], fixture.Calls("StreamCompleted"));
        Assert.Contains(fixture.Errors, e => e.StartsWith("MyGame>Board -> ") && e.Contains($"failing fails in {failingCallback}"));
    }

    [Fact]
    public void A_child_torn_down_during_a_walk_is_not_visited_by_the_rest_of_it()
    {
        var interactable = fixture.NewInteractable();
        var first = fixture.Child(interactable.gameObject, "First", hosts: "first");
        var second = fixture.Child(interactable.gameObject, "Second", hosts: "second");
        // The teardown runs inside first's Awake, while the walk is under way and before it has
        // come to second.
        first.GetComponent<RecordingHost>()!.during = ("Awake", () => second.GetComponent<KorvaneMonoChild>()!.SetDestroy());

        interactable.InteractableSetActive(true);

        // Only Awake and Start are checked: Initialize had already reached the whole tree by the
        // time second was torn down.
        Assert.DoesNotContain("second", fixture.Calls("Awake"));
        Assert.DoesNotContain("second", fixture.Calls("Start"));
    }
}

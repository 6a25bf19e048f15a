/*
 * Runs small Lua scripts inside an interactable and checks when their lifecycle callbacks fire,
 * with and without streaming, and how far an error in one of them spreads. Tests attach the
 * scripts first, then activate the interactable, step frames where needed and compare what was
 * printed. The two ordering tests share one tree: AnnouncingTree builds it, and Nodes and Each
 * spell out the lines it should print. The rest write their own scripts to show per-frame calls,
 * separate Lua states and error reports.
 */
using Engine;

namespace Korvane.Tests.Runtime.Scripts;

public sealed class ScriptLifecycleTests : IDisposable
{
    readonly RuntimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>A script that prints its name with every lifecycle callback, and once when its chunk runs.</summary>
    static string Announcing(string name) => $$"""
        print("{{name}}:init")
        function Awake() print("{{name}}:Awake") end
        function OnEnable() print("{{name}}:OnEnable") end
        function Start() print("{{name}}:Start") end
        function StreamCompleted() print("{{name}}:StreamCompleted") end
        """;

    /// <summary>
    /// Root R holds A and B, and A holds A1. Siblings are visited in the order they were added, so
    /// A has to be made before B for the output to match Nodes. The tree is returned before
    /// activation, which leaves the callers to start it.
    /// </summary>
    Interactable AnnouncingTree(bool streaming)
    {
        var interactable = fixture.NewInteractable(streaming: streaming);
        var root = interactable.gameObject;
        fixture.Script(root, "R", Announcing("R"));
        var a = fixture.Child(root, "A");
        fixture.Script(a, "A", Announcing("A"));
        fixture.Script(fixture.Child(a, "A1"), "A1", Announcing("A1"));
        fixture.Script(fixture.Child(root, "B"), "B", Announcing("B"));
        return interactable;
    }

    /// <summary>
    /// Parent before children, siblings in order of creation. This has to be kept in step with
    /// AnnouncingTree.
    /// </summary>
    static readonly string[] Nodes = ["R", "A", "A1", "B"];

    /// <summary>
    /// Callbacks form the outer loop and nodes the inner one: Each("init", "Awake") gives R:init,
    /// A:init, A1:init, B:init, then R:Awake and so on.
    /// </summary>
    static string[] Each(params string[] callbacks) => [.. callbacks.SelectMany(callback => Nodes.Select(n => $"{n}:{callback}"))];

    [Fact]
    public void Every_script_runs_first_then_each_callback_reaches_the_whole_tree_in_pre_order()
    {
        // A script on the root asks for the root's object handle, which the root's node refuses.
        using var refusal = Log.Capture();
        // No frame is stepped here: without streaming the whole wake is over when this call
        // returns.
        AnnouncingTree(streaming: false).InteractableSetActive(true);

        Assert.Equal(Each("init", "Awake", "OnEnable", "Start", "StreamCompleted"), fixture.Printed);
    }

    [Fact]
    public void Streamed_scripts_wake_node_by_node_and_hear_of_the_completed_stream_at_the_end()
    {
        // A script on the root asks for the root's object handle, which the root's node refuses.
        using var refusal = Log.Capture();
        AnnouncingTree(streaming: true).InteractableSetActive(true);
        // A streamed wake is spread over frames; ten are enough for these four nodes and the
        // closing callback.
        fixture.Host.Step(10);

        // Only the middle part is grouped by node (R:Awake, R:OnEnable, R:Start, then A:Awake).
        // The chunks before it and StreamCompleted after it still go through the tree as a block.
        string[] expected = [.. Each("init"), .. Nodes.SelectMany(n => new[] { $"{n}:Awake", $"{n}:OnEnable", $"{n}:Start" }), .. Each("StreamCompleted")];
        Assert.Equal(expected, fixture.Printed);
    }

    [Fact]
    public void Two_copies_of_one_template_each_run_in_a_lua_state_of_their_own()
    {
        var template = SceneObject.CreateTemplate("Interactable");
        // The template itself stays inactive; only its two copies are activated.
        template.SetActive(false);
        template.AddComponent<Interactable>().interactableName = "Counter";
        var camera = SceneObject.CreateTemplate("Camera");
        camera.transform.SetParent(template.transform);
        camera.AddComponent<Engine.Rendering.Camera>();
        var holder = SceneObject.CreateTemplate("Holder");
        holder.transform.SetParent(template.transform);
        // The plain assignment to shared goes through the script's environment, while rawget and
        // rawset reach _G past any metatable. If both copies used one global table, the second
        // would find seen at 1 and print "global 2".
        fixture.Script(holder, "Counter", """
            shared = (shared or 0) + 1
            local mine = (rawget(_G, "seen") or 0) + 1
            rawset(_G, "seen", mine)
            print("shared " .. shared .. ", global " .. mine)
            """);

        var first = SceneObject.Instantiate(template).GetComponent<Interactable>()!;
        var second = SceneObject.Instantiate(template).GetComponent<Interactable>()!;
        first.InteractableSetActive(true);
        second.InteractableSetActive(true);

        Assert.Equal(["shared 1, global 1", "shared 1, global 1"], fixture.Printed);
        Assert.NotSame(first.LuaState, second.LuaState);
    }

    [Fact]
    public void Only_scripts_that_define_a_per_frame_function_are_called_and_one_defined_after_start_never_is()
    {
        var interactable = fixture.NewInteractable();
        var obj = fixture.Child(interactable.gameObject, "O");
        fixture.Script(obj, "Ticking", """
            local frames = 0
            function Update() frames = frames + 1 print("update " .. frames) end
            function LateUpdate() print("late") end
            """);
        // Update comes into being only when Start runs, which is too late for it to be picked up,
        // so two further frames print nothing from it.
        fixture.Script(obj, "Late", """
            function Start()
              function Update() print("never") end
            end
            """);
        interactable.InteractableSetActive(true);

        fixture.Host.Step(2);

        // LateUpdate follows Update within each frame, hence the alternation.
        Assert.Equal(["update 1", "late", "update 2", "late"], fixture.Printed);
    }

    [Fact]
    public void An_error_in_one_scripts_update_is_reported_each_frame_while_the_next_script_keeps_updating()
    {
        using var expected = Log.Capture();
        var interactable = fixture.NewInteractable();
        var obj = fixture.Child(interactable.gameObject, "Board");
        // Broken is attached ahead of Healthy on the same object, so a healthy line in each frame
        // shows that the error does not end that frame's updates.
        fixture.Script(obj, "Broken", "function Update() error('broken update') end");
        fixture.Script(obj, "Healthy", "function Update() print('healthy') end");
        interactable.InteractableSetActive(true);

        fixture.Host.Step(3);

        Assert.Equal(["healthy", "healthy", "healthy"], fixture.Printed);
        // The prefix is the interactable's label alone, without the path down to Board. One report
        // per frame for three frames shows that the failing Update is not switched off after its
        // first error.
        Assert.Equal(3, fixture.Errors.Count(e => e.StartsWith($"Game{interactable.InstanceId} -> [string \"Broken\"]:1: broken update\nstack traceback:")));
    }

    [Fact]
    public void An_error_in_start_is_caught_with_its_trace_and_the_wake_goes_on()
    {
        using var expected = Log.Capture();
        var interactable = fixture.NewInteractable();
        var obj = fixture.Child(interactable.gameObject, "O");
        fixture.Script(obj, "Failing", """
            function Start() error("cannot start") end
            function Update() print("failing updates") end
            """);
        fixture.Script(fixture.Child(interactable.gameObject, "Next"), "Next", "function Start() print('next started') end");

        interactable.InteractableSetActive(true);
        fixture.Host.Step(1);

        // "next started" is printed during the activation and "failing updates" in the frame after
        // it. A script whose Start failed still gets its Update.
        Assert.Equal(["next started", "failing updates"], fixture.Printed);
        var caught = Assert.Single(fixture.Errors, e => e.StartsWith("Error caught: "));
        Assert.Contains("cannot start", caught);
        Assert.Contains("\nStack Trace: stack traceback:", caught);
    }

    [Fact]
    public void A_script_whose_chunk_fails_stays_uninitialized_and_the_others_run()
    {
        using var expected = Log.Capture();
        var interactable = fixture.NewInteractable("MyGame");
        var broken = fixture.Script(fixture.Child(interactable.gameObject, "Broken"), "Broken", "this is not lua");
        fixture.Script(fixture.Child(interactable.gameObject, "Fine"), "Fine", "function Start() print('fine') end");

        interactable.InteractableSetActive(true);

        Assert.Equal(["fine"], fixture.Printed);
        Assert.Contains(fixture.Errors, e => e.StartsWith("MyGame>Broken -> [string \"Broken\"]:1:"));
        // The failed script is not taken out of the walk: OnEnable still arrives and is turned
        // into this error.
        Assert.Contains("MyGame>Broken -> OnEnable call before initialization!", fixture.Errors);
        // Calling a function of an uninitialized script gives null instead of throwing.
        Assert.Null(broken.CallFunction("Start"));
    }
}

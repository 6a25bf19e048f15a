/*
 * Pins down the order in which behaviours receive their hooks and the moment at which destroyed
 * objects go away. Recorder components append "object.hook" to one list shared across a tree, so a
 * single comparison covers order both within an object and between objects. The tests build
 * objects, drive frames with HeadlessHost.Step, and clear the list whenever the hooks recorded so
 * far are not the subject.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class LifecycleOrderTests
{
    /// <summary>
    /// Shared by the recorders of one test. xUnit creates a new instance of the class for each
    /// test, so it starts empty.
    /// </summary>
    readonly List<string> events = [];

    /// <summary>root (a, b) → child (c) → grandchild (d), built inactive so nothing wakes yet.</summary>
    SceneObject BuildInactiveTree()
    {
        var root = new SceneObject("root");
        // Must come before the recorders are added: on an active object they would wake at once
        // and write to their own lists instead of the shared one.
        root.SetActive(false);
        root.AddComponent<Recorder>().events = events;
        var second = root.AddComponent<Recorder>();
        second.events = events;
        // The child does not exist yet at this point. The lambda looks it up only when Awake runs,
        // after the tree is complete.
        second.during["Awake"] = () => events.Add($"children active during root Awake: {root.transform.GetChild(0).gameObject.activeInHierarchy}");
        var child = Trees.Child(root, "child", events);
        Trees.Child(child, "grandchild", events);
        return root;
    }

    [Fact]
    public void Activation_wakes_parent_before_children_and_each_component_awakes_then_enables()
    {
        using var host = new HeadlessHost();
        var root = BuildInactiveTree();
        Assert.Empty(events);

        root.SetActive(true);

        // The second block shows the child already active in the hierarchy during the root's
        // Awake, although its own Awake comes later: the active state reaches the whole tree
        // before any waking.
        Assert.Equal(
        [
            "root.Awake", "root.OnEnable",
            "root.Awake", "children active during root Awake: True", "root.OnEnable",
            "child.Awake", "child.OnEnable",
            "grandchild.Awake", "grandchild.OnEnable",
        ], events);
    }

    [Fact]
    public void A_frame_runs_start_once_before_the_first_update_then_fixed_update_late_in_order()
    {
        // With this delta the expected sequence has exactly one FixedUpdate round in each frame.
        using var host = new HeadlessHost { FrameDelta = 0.02 };
        BuildInactiveTree().SetActive(true);
        events.Clear();

        host.Step(2);

        string[] frame = ["FixedUpdate", "Update", "LateUpdate"];
        string[] everyone = ["root", "root", "child", "grandchild"];
        // Four Start records, then two frames of three hooks for four recorders, 28 entries in
        // all. A hook finishes for the whole tree before the next hook begins.
        var expected = everyone.Select(o => $"{o}.Start")
            .Concat(frame.SelectMany(hook => everyone.Select(o => $"{o}.{hook}")))
            .Concat(frame.SelectMany(hook => everyone.Select(o => $"{o}.{hook}")));
        Assert.Equal(expected, events);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_then_disables_the_subtree_before_destroying_it()
    {
        using var host = new HeadlessHost();
        var root = BuildInactiveTree();
        root.SetActive(true);
        host.Step();
        events.Clear();
        var child = root.transform.GetChild(0).gameObject;
        var grandchild = child.transform.GetChild(0).gameObject;
        var laterSibling = Trees.Child(root, "sibling", events);
        // Adding the sibling to an active root woke it and recorded its hooks, so the list is
        // emptied again.
        events.Clear();
        // Runs in the first root recorder's Update, ahead of the child's. The child must still get
        // its Update and LateUpdate in this frame.
        root.GetComponent<Recorder>()!.during["Update"] = () => SceneObject.Destroy(child);

        host.Step();

        // OnDisable reaches child and grandchild before either gets OnDestroy. Start and
        // FixedUpdate are filtered out, as they are not the subject here.
        Assert.Equal(
        [
            "root.Update", "root.Update", "child.Update", "grandchild.Update", "sibling.Update",
            "root.LateUpdate", "root.LateUpdate", "child.LateUpdate", "grandchild.LateUpdate", "sibling.LateUpdate",
            "child.OnDisable", "grandchild.OnDisable", "child.OnDestroy", "grandchild.OnDestroy",
        ], events.Where(e => !e.EndsWith("Start") && !e.EndsWith("FixedUpdate")));
        Assert.True(child.IsDestroyed && grandchild.IsDestroyed);
        Assert.True(child.GetComponent<Recorder>()!.IsDestroyed);
        // The destroyed child has left its parent's list, so the sibling is the only one
        // remaining.
        Assert.Equal([laterSibling.transform], Enumerable.Range(0, root.transform.childCount).Select(root.transform.GetChild));
        events.Clear();
        host.Step();
        Assert.DoesNotContain(events, e => e.StartsWith("child") || e.StartsWith("grandchild"));
    }

    [Fact]
    public void Destroy_after_seconds_happens_at_the_end_of_the_first_frame_that_reaches_the_delay()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1 };
        var obj = new SceneObject("timed");
        obj.AddComponent<Recorder>().events = events;
        // At 0.1 a frame, two frames reach 0.2 and fall short of 0.25; the third reaches 0.3 and
        // destroys the object.
        SceneObject.Destroy(obj, 0.25f);

        host.Step(2);
        Assert.False(obj.IsDestroyed);
        host.Step();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(3, Time.frameCount);
    }

    [Fact]
    public void OnDestroy_runs_only_for_behaviours_that_woke()
    {
        using var host = new HeadlessHost();
        var sleeper = new SceneObject("sleeper");
        sleeper.SetActive(false);
        // The object is already inactive, so this recorder never gets Awake and must therefore get
        // no OnDestroy either.
        sleeper.AddComponent<Recorder>().events = events;

        SceneObject.Destroy(sleeper);
        host.Step();

        Assert.True(sleeper.IsDestroyed);
        Assert.Empty(events);
    }

    [Fact]
    public void Destroying_a_disabled_behaviour_skips_OnDisable_but_still_runs_OnDestroy()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("obj");
        var recorder = obj.AddComponent<Recorder>();
        recorder.events = events;
        recorder.enabled = false;
        // Drops the hooks recorded when the component was disabled, leaving only what its
        // destruction adds.
        events.Clear();

        SceneObject.DestroyImmediate(recorder);

        Assert.Equal(["obj.OnDestroy"], events);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void Destroys_requested_from_OnDestroy_happen_in_the_same_pass()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        var recorder = first.AddComponent<Recorder>();
        recorder.during["OnDestroy"] = () => SceneObject.Destroy(second);

        SceneObject.Destroy(first);
        // A single step has to be enough: the second object is queued while the first is being
        // destroyed, and must not wait for the next frame.
        host.Step();

        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void Without_a_loop_destroy_happens_at_once()
    {
        // States the premise: no host is open, so there is no frame end to wait for. A template is
        // used because ordinary scene objects cannot be made without a loop.
        Assert.Null(FrameLoop.Current);
        var template = SceneObject.CreateTemplate("template");

        SceneObject.Destroy(template);

        Assert.True(template.IsDestroyed);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var failing = new SceneObject("failing").AddComponent<Recorder>();
        failing.during["Update"] = () => throw new InvalidOperationException("boom");
        var healthy = new SceneObject("healthy").AddComponent<Recorder>();
        // Both lists are replaced after the recorders woke, so the shared list holds only hooks
        // from the step below.
        healthy.events = failing.events = events;

        host.Step();

        Assert.Contains("healthy.Update", events);
        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains("boom", error.Message);
        // The log entry carries the failing component as its context, which leads from the message
        // to the object at fault.
        Assert.Same(failing, error.Context);
    }

    [Fact]
    public void The_transform_cannot_be_destroyed_on_its_own()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("obj");
        // Refused at the call itself, without waiting for the end of the frame.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Destroy(obj.transform));
    }
}

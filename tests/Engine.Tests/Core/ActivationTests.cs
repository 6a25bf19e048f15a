/*
 * Fixes the order in which behaviours receive their hooks when objects are activated, enabled,
 * moved, stepped and shut down. Recorder components write entries such as "obj.Awake" into one
 * shared list, and the tests compare that list with the exact sequence expected. Activation hooks
 * run inside the call that causes them, while Start and the update hooks need host.Step. A
 * Recorder's during table runs an action from within a hook, which lets a test change the scene in
 * the middle of an activation or a frame.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class ActivationTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list starts empty. Recorders
    /// within a test share it, which makes the order between objects visible.
    /// </summary>
    readonly List<string> events = [];

    [Fact]
    public void SetActive_and_enabled_run_their_hooks_before_returning()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("obj");
        // The object sleeps while the recorder is attached; on an active object Awake and OnEnable
        // would run inside AddComponent, before the list is assigned.
        obj.SetActive(false);
        var recorder = obj.AddComponent<Recorder>();
        recorder.events = events;
        obj.SetActive(true);
        Assert.Equal(["obj.Awake", "obj.OnEnable"], events);

        // OnDisable comes from this line alone. Deactivating the object afterwards finds the
        // recorder already disabled, and enabling it on an inactive object runs nothing.
        recorder.enabled = false;
        obj.SetActive(false);
        recorder.enabled = true;
        Assert.Equal(["obj.Awake", "obj.OnEnable", "obj.OnDisable"], events);

        obj.SetActive(true);
        Assert.Equal(["obj.Awake", "obj.OnEnable", "obj.OnDisable", "obj.OnEnable"], events);
        Assert.True(recorder.isActiveAndEnabled);
    }

    [Fact]
    public void Changes_under_an_inactive_parent_wait_until_the_parent_activates()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = Trees.Child(parent, "child", events);
        var disabled = child.AddComponent<Recorder>();
        disabled.events = events;
        disabled.enabled = false;

        // Switching the child off and on changes only its own flag, since the inactive parent
        // keeps it out of the active hierarchy.
        child.SetActive(false);
        child.SetActive(true);
        Assert.Empty(events);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        // The first recorder wakes and is enabled before the second is touched. The second, being
        // disabled, gets Awake but no OnEnable, hence two Awakes and one OnEnable.
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Awake"], events);
    }

    [Fact]
    public void Deactivating_from_an_Awake_keeps_the_rest_of_the_tree_asleep()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        root.SetActive(false);
        var first = root.AddComponent<Recorder>();
        first.events = events;
        first.during["Awake"] = () => root.SetActive(false);
        root.AddComponent<Recorder>().events = events;
        Trees.Child(root, "child", events);

        root.SetActive(true);

        // The first Awake switches the root off again, so even that recorder gets no OnEnable, and
        // neither the second recorder nor the child wakes.
        Assert.Equal(["root.Awake"], events);
        Assert.False(root.activeInHierarchy);
    }

    [Fact]
    public void Start_waits_for_the_first_enable_and_runs_once()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("obj");
        var recorder = obj.AddComponent<Recorder>();
        recorder.events = events;
        recorder.enabled = false;

        host.Step();
        Assert.Empty(events.Of("Start"));

        recorder.enabled = true;
        host.Step();
        // Going off and on again between frames must not bring a second Start.
        recorder.enabled = false;
        recorder.enabled = true;
        host.Step();

        Assert.Single(events.Of("Start"));
        Assert.True(events.IndexOf("obj.Start") < events.IndexOf("obj.Update"));
    }

    [Fact]
    public void A_behaviour_enabled_during_Update_starts_before_LateUpdate_and_gets_its_first_Update_next_frame()
    {
        using var host = new HeadlessHost();
        var spawner = new SceneObject("spawner").AddComponent<Recorder>();
        spawner.during["Update"] = () =>
        {
            // Clearing the table first makes the action run once; otherwise the second step would
            // spawn another object.
            spawner.during.Clear();
            var spawned = new SceneObject("spawned");
            spawned.SetActive(false);
            spawned.AddComponent<Recorder>().events = events;
            spawned.SetActive(true);
        };

        host.Step(2);

        // The first line of entries is frame one, where Start still fits in before LateUpdate but
        // Update is already under way; the second line is frame two. FixedUpdate is filtered out
        // because it plays no part in this order.
        Assert.Equal(
        [
            "spawned.Awake", "spawned.OnEnable", "spawned.Start", "spawned.LateUpdate",
            "spawned.Update", "spawned.LateUpdate",
        ], events.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Reparenting_under_an_inactive_object_disables_and_back_enables()
    {
        using var host = new HeadlessHost();
        var asleep = new SceneObject("asleep");
        asleep.SetActive(false);
        var mover = new SceneObject("mover");
        mover.AddComponent<Recorder>().events = events;
        events.Clear();

        // The mover's own active flag is untouched; its new parent alone disables it, and moving
        // it back to the scene root enables it again.
        mover.transform.SetParent(asleep.transform);
        Assert.Equal(["mover.OnDisable"], events);
        mover.transform.SetParent(null);
        Assert.Equal(["mover.OnDisable", "mover.OnEnable"], events);
    }

    [Fact]
    public void Template_objects_never_wake()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("template");
        template.AddComponent<Recorder>().events = events;
        // On a scene object this off and on would run hooks, and the step below would add Start
        // and Update.
        template.SetActive(false);
        template.SetActive(true);

        host.Step();

        Assert.Empty(events);
        Assert.True(template.IsTemplate);
        Assert.False(template.activeInHierarchy);
        Assert.DoesNotContain(template.transform, host.Loop.Scene.GetRootGameObjects().Select(o => o.transform));
    }

    [Fact]
    public void Pause_and_quit_notices_reach_enabled_behaviours_once_per_change()
    {
        // Disposed by hand and not with using, because the hooks that run during Dispose belong to
        // the expected sequence.
        var host = new HeadlessHost();
        var obj = new SceneObject("obj");
        obj.AddComponent<Recorder>().events = events;
        var asleep = new SceneObject("asleep");
        asleep.AddComponent<Recorder>().events = events;
        asleep.SetActive(false);
        var notices = new List<string>();
        host.Loop.PauseChanged += paused => notices.Add($"paused {paused}");
        host.Loop.Quitting += () => notices.Add("quitting");
        events.Clear();

        host.Loop.SendApplicationPause(true);
        host.Loop.SendApplicationPause(true);
        host.Loop.SendApplicationPause(false);
        host.Loop.SendApplicationQuit();
        Assert.True(host.Loop.IsQuitting);
        host.Dispose();

        // The second pause(true) changes nothing and leaves no entry. The inactive object hears
        // neither pause nor quit, yet still gets OnDestroy; it has no OnDisable here because that
        // ran before the list was cleared.
        Assert.Equal(
        [
            "obj.OnApplicationPause(True)", "obj.OnApplicationPause(False)", "obj.OnApplicationQuit",
            "obj.OnDisable", "obj.OnDestroy", "asleep.OnDestroy",
        ], events);
        Assert.Equal(["paused True", "paused False", "quitting"], notices);
        Assert.Null(FrameLoop.Current);
    }
}

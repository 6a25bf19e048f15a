/*
 * Drives MainDispatcher frame by frame on a headless host and records when queued tasks and
 * coroutines run. Tasks append their names to the shared list ran, usually through Record.
 * QueueInNextUpdate queues them from inside a component's Update and turns that list into frame
 * offsets. The remaining tests queue directly and step the host themselves. The constructor
 * creates the dispatcher and steps once, so each test begins with it already in the scene.
 */
using System.Collections;
using Engine;
using Engine.Hosting;
using Korvane.Utilities;

namespace Korvane.Tests.Utilities;

public sealed class MainDispatcherTests : IDisposable
{
    /// <summary>Runs a piece of work in its Update of one chosen frame, as the program's components queue tasks.</summary>
    sealed class UpdateProbe : Behaviour
    {
        /// <summary>
        /// Compared with Time.frameCount for equality, so the work runs in that one frame and must
        /// be set before the frame begins.
        /// </summary>
        public int frame;
        public Action? work;

        protected override void Update()
        {
            if (Time.frameCount == frame)
                work?.Invoke();
        }
    }

    /// <summary>
    /// A frame lasts 0.02 s, the figure behind the expected offsets of the delays given in seconds.
    /// </summary>
    readonly HeadlessHost host = new() { FrameDelta = 0.02 };
    /// <summary>
    /// Holds the names of tasks that ran, in order. QueueInNextUpdate empties it after each frame,
    /// so afterwards it contains only what later steps add.
    /// </summary>
    readonly List<string> ran = [];

    public MainDispatcherTests()
    {
        MainDispatcher.Create();
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>Queues in the Update of the next frame and gives the frame each action ran in, relative to it.</summary>
    List<(string name, int offset)> QueueInNextUpdate(Action queue, int frames = 6)
    {
        // The next Step advances the frame count by one, so that is the frame in which the probe
        // will queue.
        int queuedIn = Time.frameCount + 1;
        var runs = new List<(string, int)>();
        var probe = new SceneObject("probe").AddComponent<UpdateProbe>();
        probe.frame = queuedIn;
        probe.work = queue;
        ran.Clear();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // Everything recorded during this step belongs to the current frame; clearing the list
            // afterwards keeps a name from being counted again in the next one.
            foreach (var name in ran)
                runs.Add((name, Time.frameCount - queuedIn));
            ran.Clear();
        }
        return runs;
    }

    /// <summary>
    /// The name is added when the returned action is invoked, not when Record is called.
    /// </summary>
    Action Record(string name) => () => ran.Add(name);

    /// <summary>
    /// Zero and negative waits run later in the same frame, after the Update that queued them.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void A_task_queued_in_an_update_runs_that_many_frames_later(int waitFrames, int offset)
        => Assert.Equal([("task", offset)], QueueInNextUpdate(() => MainDispatcher.AddTask(Record("task"), waitFrames)));

    [Fact]
    public void The_frame_count_defaults_to_one()
        => Assert.Equal([("task", 1)], QueueInNextUpdate(() => MainDispatcher.AddTask(Record("task"))));

    /// <summary>
    /// The delay is divided by the scaled frame length: 0.05 / 0.02 is 2.5 and waits 2 frames. With
    /// a time scale of 0 the frame length is zero, and even 100 seconds waits just one frame.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f, 2)]
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0f, 1f, 1)]
    [InlineData(-1f, 1f, 1)]
    [InlineData(float.NaN, 1f, 1)]
    [InlineData(0.05f, 0f, 1)]
    [InlineData(100f, 0f, 1)]
    public void A_delay_in_seconds_waits_whole_frames_of_the_current_length_and_at_least_one(float seconds, float timeScale, int offset)
    {
        Time.timeScale = timeScale;
        // The float argument selects the overload that takes seconds; an int would be read as a
        // number of frames. Eight frames leave room for the longest case, 5.
        Assert.Equal([("task", offset)], QueueInNextUpdate(() => MainDispatcher.AddTask(Record("task"), seconds), frames: 8));
    }

    [Fact]
    public void Tasks_due_in_the_same_frame_run_in_queue_order()
    {
        var runs = QueueInNextUpdate(() =>
        {
            MainDispatcher.AddTask(Record("a"), 2);
            MainDispatcher.AddTask(Record("b"), 2);
            MainDispatcher.AddTask(Record("c"), 2);
        });
        Assert.Equal([("a", 2), ("b", 2), ("c", 2)], runs);
    }

    /// <summary>
    /// The inner task joins the queue while it is being emptied, and both report offset 0.
    /// </summary>
    [Fact]
    public void A_task_queued_by_a_task_due_now_runs_in_the_same_drain()
    {
        var runs = QueueInNextUpdate(() => MainDispatcher.AddTask(() =>
        {
            ran.Add("outer");
            MainDispatcher.AddTask(Record("inner"), 0);
        }, 0));
        Assert.Equal([("outer", 0), ("inner", 0)], runs);
    }

    /// <summary>
    /// One task throws in the immediate drain and one after a one-frame wait. Each is logged as an
    /// error, its neighbour still runs, and the dispatcher accepts further work.
    /// </summary>
    [Fact]
    public void A_failing_task_ends_only_itself()
    {
        using var log = Log.Capture();
        var runs = QueueInNextUpdate(() =>
        {
            MainDispatcher.AddTask(() => throw new InvalidOperationException("now"), 0);
            MainDispatcher.AddTask(Record("now"), 0);
            MainDispatcher.AddTask(() => throw new InvalidOperationException("later"), 1);
            MainDispatcher.AddTask(Record("later"), 1);
        });
        MainDispatcher.AddTask(Record("next"), 0);
        host.Step();

        Assert.Equal([("now", 0), ("later", 1)], runs);
        Assert.Equal(["next"], ran);
        Assert.Equal(2, log.At(LogLevel.Error).Count());
    }

    /// <summary>
    /// A and C are marked and run inside Destroy whatever wait remains, 100 frames or 5. B is
    /// dropped although it was due at once.
    /// </summary>
    [Fact]
    public void Destroy_runs_the_marked_tasks_at_once_and_stops_the_dispatcher_for_good()
    {
        MainDispatcher.AddTask(Record("A"), 100, executeOnDestroy: true);
        MainDispatcher.AddTask(Record("B"), 0);
        MainDispatcher.AddTask(Record("C"), 5, executeOnDestroy: true);

        MainDispatcher.Destroy();
        Assert.Equal(["A", "C"], ran);

        // After Destroy neither a marked task nor another Create call brings the dispatcher back
        // to work.
        MainDispatcher.AddTask(Record("after"), 0, executeOnDestroy: true);
        MainDispatcher.Create();
        host.Step(3);
        Assert.Equal(["A", "C"], ran);
    }

    [Fact]
    public void Destroy_leaves_already_started_waiters_running()
    {
        MainDispatcher.AddTask(Record("started"), 2);
        // This step takes the task off the queue and starts its wait, which is why it survives
        // Destroy without being marked.
        host.Step();

        MainDispatcher.Destroy();
        host.Step(2);

        Assert.Equal(["started"], ran);
    }

    [Fact]
    public void A_failing_task_at_destroy_does_not_keep_the_later_ones_from_running()
    {
        MainDispatcher.AddTask(Record("A"), 1, executeOnDestroy: true);
        MainDispatcher.AddTask(() => throw new InvalidOperationException("dispose failed"), 1, executeOnDestroy: true);
        MainDispatcher.AddTask(Record("C"), 1, executeOnDestroy: true);

        // The exception reaches the caller only after C has run, and the dispatcher is stopped all
        // the same.
        var failure = Assert.Throws<InvalidOperationException>(MainDispatcher.Destroy);

        Assert.Equal("dispose failed", failure.Message);
        Assert.Equal(["A", "C"], ran);
        MainDispatcher.AddTask(Record("after"), 0);
        host.Step(2);
        Assert.Equal(["A", "C"], ran);
    }

    /// <summary>
    /// Stands in for a component that asks for a coroutine but is not the one that owns it.
    /// </summary>
    sealed class Starter : Behaviour
    {
        public Coroutine StartOnDispatcher(IEnumerator routine) => MainDispatcher.StartSafeCoroutine(routine);
    }

    /// <summary>
    /// The body up to the first yield runs as soon as the coroutine starts, so step1 is recorded
    /// before any host step.
    /// </summary>
    IEnumerator Steps(int count)
    {
        for (int i = 1; i <= count; i++)
        {
            ran.Add("step" + i);
            yield return null;
        }
    }

    [Fact]
    public void A_safe_routine_outlives_the_component_that_started_it()
    {
        var starter = new SceneObject("starter").AddComponent<Starter>();
        starter.StartOnDispatcher(Steps(4));
        SceneObject.Destroy(starter.gameObject);
        // Destroying the starter does not stop the routine: three of these frames supply steps 2
        // to 4 and the fourth ends it.
        host.Step(5);

        Assert.Equal(["step1", "step2", "step3", "step4"], ran);
    }

    [Fact]
    public void StopSafeCoroutine_stops_it()
    {
        // Starting records step1 and the one step below records step2; nothing may follow the
        // stop.
        var routine = MainDispatcher.StartSafeCoroutine(Steps(4));
        host.Step();
        MainDispatcher.StopSafeCoroutine(routine);
        host.Step(3);

        Assert.Equal(["step1", "step2"], ran);
    }

    [Fact]
    public void The_dispatcher_is_one_object_at_the_root_of_the_scene()
    {
        // The constructor has already created the dispatcher, so neither this call nor AddTask may
        // add a second one.
        MainDispatcher.Create();
        MainDispatcher.AddTask(() => { });

        var dispatchers = SceneObject.FindObjectsOfType<MainDispatcher>();
        Assert.Equal(["Main Dispatcher"], dispatchers.Select(d => d.gameObject.name));
        Assert.Null(dispatchers[0].transform.parent);
    }

    [Fact]
    public void A_dispatcher_whose_object_was_destroyed_is_replaced_and_keeps_the_queue()
    {
        MainDispatcher.AddTask(Record("queued before"), 0);
        // The queue outlives the object that drains it; the next AddTask creates a new dispatcher,
        // which runs the older task first.
        SceneObject.DestroyImmediate(SceneObject.FindObjectOfType<MainDispatcher>()!.gameObject);

        MainDispatcher.AddTask(Record("queued after"), 0);
        host.Step(2);

        Assert.Equal(["queued before", "queued after"], ran);
        Assert.Single(SceneObject.FindObjectsOfType<MainDispatcher>());
    }
}

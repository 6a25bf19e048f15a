/*
 * Drives the frame loop through a HeadlessHost, whose Step runs frames of FrameDelta seconds
 * without real waiting. The tests record what ran or read the static Time values afterwards, and
 * so pin the order of phases, the number of fixed steps and the clock arithmetic. They also check
 * which settings and calls are refused. Hooks, behaviours and routines write to shared lists, so
 * one list shows how they interleave.
 */
using Engine;
using Engine.Hosting;
using Engine.Tests.Core;

namespace Engine.Tests.TimeAndRoutines;

public class FrameLoopTests
{
    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        // One frame of 0.02 s is as long as one fixed step, so each fixed phase appears exactly
        // once in the expected list.
        using var host = new HeadlessHost { FrameDelta = 0.02 };
        var events = new List<string>();
        var obj = new SceneObject("obj");
        // The object stays inactive until the recorder has its list, so callbacks raised by
        // activation find it set.
        obj.SetActive(false);
        var recorder = obj.AddComponent<Recorder>();
        recorder.events = events;
        obj.SetActive(true);
        foreach (var hook in Enum.GetValues<FrameHook>())
            host.Loop.AddHook(hook, () => events.Add($"hook {hook}"));
        MainThreadQueue.Post(() => events.Add("posted work"));
        var runner = new SceneObject("runner").AddComponent<Runner>();
        runner.StartCoroutine(After(new WaitForFixedUpdate(), "after fixed step", events));
        runner.StartCoroutine(After(null, "routine phase", events));
        runner.StartCoroutine(After(new WaitForEndOfFrame(), "end of frame", events));
        // Destruction requested in LateUpdate takes effect only when the frame ends, which is why
        // OnDisable and OnDestroy come after the end-of-frame routine.
        recorder.during["LateUpdate"] = () => SceneObject.Destroy(obj);
        // Drops what activation recorded, leaving only the events of the frame itself.
        events.Clear();

        host.Step();

        Assert.Equal(
        [
            "posted work", "hook Input", "hook Network", "obj.Start",
            "obj.FixedUpdate", "hook PhysicsStep", "hook PhysicsCallbacks", "after fixed step",
            "hook UIEvents", "obj.Update", "routine phase", "hook Animation", "obj.LateUpdate",
            "hook Render", "hook RenderOverlay", "end of frame", "obj.OnDisable", "obj.OnDestroy",
        ], events);
    }

    /// <summary>
    /// Records nothing when started and once on resuming, so the entry's place in the list shows
    /// the phase that woke the routine.
    /// </summary>
    static IEnumerator<object?> After(object? wait, string record, List<string> events)
    {
        yield return wait;
        events.Add(record);
    }

    /// <summary>
    /// Steps are the whole multiples of 0.02 s in the scaled time. One frame of 0.05 s gives 2 and
    /// leaves 0.01 s, the capped slow frame gives 0.333 / 0.02, so 16, and three double-speed
    /// frames give 0.1 / 0.02 = 5. Rows that land exactly on a multiple, such as 60 frames making 1
    /// s, would lose a step if rounding errors piled up.
    /// </summary>
    public static TheoryData<double, float, int, int> FixedStepCases => new()
    {
        // frame delta, time scale, frames, fixed steps expected
        { 1.0 / 60, 1f, 60, 50 },
        { 0.05, 1f, 1, 2 },
        { 0.02, 1f, 3, 3 },
        { 0.01, 1f, 3, 1 },
        { 1.0, 1f, 1, 16 },     // a slow frame counts as maximumDeltaTime (1/3 s)
        { 1.0 / 60, 2f, 3, 5 },
        { 1.0 / 60, 0f, 60, 0 },
    };

    [Theory]
    [MemberData(nameof(FixedStepCases))]
    public void Fixed_steps_catch_up_with_scaled_time(double frameDelta, float timeScale, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost { FrameDelta = frameDelta };
        Time.timeScale = timeScale;
        var counter = new SceneObject("counter").AddComponent<FixedCounter>();
        int physicsSteps = 0;
        host.Loop.AddHook(FrameHook.PhysicsStep, () => physicsSteps++);

        host.Step(frames);

        Assert.Equal(expectedSteps, counter.steps);
        Assert.Equal(expectedSteps, physicsSteps);
        // Inside a fixed step deltaTime must read as the fixed step, whatever the frame delta or
        // time scale. The row with time stopped has no samples and passes on the empty list.
        Assert.All(counter.seen, seen => Assert.Equal((0.02f, true), seen));
    }

    /// <summary>
    /// Samples the clock during the step, because both values read differently once the frame is
    /// over.
    /// </summary>
    sealed class FixedCounter : Behaviour
    {
        public int steps;
        public readonly List<(float delta, bool inFixedStep)> seen = [];

        protected override void FixedUpdate()
        {
            steps++;
            seen.Add((Time.deltaTime, Time.inFixedTimeStep));
        }
    }

    [Fact]
    public void Scaled_time_is_capped_and_scaled_while_real_time_follows_the_host()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1 };
        Time.timeScale = 0.5f;
        Time.maximumDeltaTime = 0.05f;

        host.Step(4);

        Assert.Equal(4, Time.frameCount);
        // The cap comes before the scale: 0.1 is cut to 0.05 and then halved to 0.025. Scaling
        // first would give 0.05, which the cap would leave alone. Four frames make 0.1 s of scaled
        // time against 0.4 s of real time.
        Assert.Equal(0.025f, Time.deltaTime, 6);
        Assert.Equal(0.1f, Time.time, 5);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 6);
        Assert.Equal(0.4f, Time.unscaledTime, 5);
        Assert.Equal(0.4f, Time.realtimeSinceStartup, 5);
        Assert.False(Time.inFixedTimeStep);
    }

    [Theory]
    [InlineData("timeScale", -1f)]
    [InlineData("timeScale", float.NaN)]
    [InlineData("fixedDeltaTime", 0f)]
    [InlineData("fixedDeltaTime", float.PositiveInfinity)]
    [InlineData("maximumDeltaTime", -0.1f)]
    public void Time_settings_refuse_values_that_would_break_the_clock(string setting, float value)
    {
        using var host = new HeadlessHost();
        // The last arm stands for maximumDeltaTime and also catches any other name, so a new
        // setting needs an arm of its own.
        Action set = setting switch
        {
            "timeScale" => () => Time.timeScale = value,
            "fixedDeltaTime" => () => Time.fixedDeltaTime = value,
            _ => () => Time.maximumDeltaTime = value,
        };
        Assert.Throws<ArgumentOutOfRangeException>(set);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-0.01)]
    [InlineData(double.PositiveInfinity)]
    public void A_frame_delta_must_be_a_finite_non_negative_number(double delta)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Loop.RunFrame(delta));
        // A refused delta must be rejected before the frame is counted.
        Assert.Equal(0, Time.frameCount);
    }

    [Fact]
    public void A_frame_cannot_run_inside_a_frame_nor_after_the_loop_is_disposed()
    {
        // Not a using declaration, because the test disposes the host itself and then calls the
        // loop once more.
        var host = new HeadlessHost();
        using var log = Log.Capture();
        // The inner call throws within a hook. The loop logs that error instead of letting it out
        // of Step, and only the outer frame is counted.
        host.Loop.AddHook(FrameHook.Input, () => host.Loop.RunFrame(0.01));
        host.Step();
        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains("inside a frame"));
        Assert.Equal(1, Time.frameCount);

        host.Dispose();
        Assert.Throws<ObjectDisposedException>(() => host.Loop.RunFrame(0.01));
    }

    [Fact]
    public void Hooks_at_one_point_run_by_order_then_by_when_they_were_added()
    {
        using var host = new HeadlessHost();
        var ran = new List<string>();
        host.Loop.AddHook(FrameHook.Render, () => ran.Add("ui"), order: 10);
        host.Loop.AddHook(FrameHook.Render, () => ran.Add("first camera"));
        host.Loop.AddHook(FrameHook.Render, () => ran.Add("second camera"));
        // Kept in a variable because RemoveHook needs the same delegate; writing the lambda again
        // would make a different one.
        Action removed = () => ran.Add("removed");
        host.Loop.AddHook(FrameHook.Render, removed, order: -5);
        host.Loop.AddHook(FrameHook.Render, () => ran.Add("background"), order: -1);

        Assert.True(host.Loop.RemoveHook(FrameHook.Render, removed));
        host.Step();

        // Hooks added without an order fall between -1 and 10 and keep the order in which they
        // were added.
        Assert.Equal(["background", "first camera", "second camera", "ui"], ran);
    }
}

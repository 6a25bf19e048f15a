/*
 * Pins when coroutines resume and how they end. Most tests start a small iterator on a Runner,
 * step a HeadlessHost and compare a list that the iterator filled. PhaseProbe turns each
 * resumption into "frame:phase", where frame 0 is the time before the first step. The iterator
 * helpers are shared: Record and Then wait once, Frames waits a number of frames, and Guarded and
 * Outer show through their finally blocks that a stopped routine was disposed.
 */
using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.TimeAndRoutines;

public class RoutineTests
{
    /// <summary>Keeps waiting for a set number of checks; counts how often it was asked.</summary>
    sealed class Countdown(int checks) : CustomYieldInstruction
    {
        public int asked;

        /// <summary>
        /// Reading this changes the count, so the number of reads matters. With checks at 3 the
        /// first two reads say wait and the third lets the routine go on.
        /// </summary>
        public override bool KeepWaiting => ++asked < checks;
    }

    /// <summary>
    /// With a count of 0 it ends on its first step without yielding, which gives a routine that is
    /// over as soon as it is started.
    /// </summary>
    static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    /// <summary>
    /// Adds one entry on starting and one on resuming, so a list with a single entry means the wait
    /// never ended.
    /// </summary>
    static IEnumerator Record(object? wait, PhaseProbe probe, List<string> into)
    {
        into.Add(probe.Now);
        yield return wait;
        into.Add(probe.Now);
    }

    /// <summary>
    /// Waits are built by a function because some need the runner, and so that each starts fresh
    /// within its test. At 60 frames a second 0.05 s takes 3 frames, or 6 at half speed. The first
    /// fixed step falls in frame 2, since one frame of 0.0167 s is shorter than 0.02 s. Frames(2)
    /// yields in frames 0 and 1 and ends in frame 2, and its waiter resumes in frame 3.
    /// </summary>
    public static TheoryData<string, float, Func<Behaviour, object?>, string> YieldCases => new()
    {
        // case, time scale, what the routine yields (made on the runner), "frame:phase" it resumes in (60 frames a second)
        { "null", 1f, _ => null, "1:update" },
        { "any other value counts as null", 1f, _ => 42, "1:update" },
        { "scaled seconds", 1f, _ => new WaitForSeconds(0.05f), "3:update" },
        { "scaled seconds at half speed", 0.5f, _ => new WaitForSeconds(0.05f), "6:update" },
        { "real seconds at half speed", 0.5f, _ => new WaitForSecondsRealtime(0.05f), "3:update" },
        { "real seconds with time stopped", 0f, _ => new WaitForSecondsRealtime(0.05f), "3:update" },
        { "end of frame", 1f, _ => new WaitForEndOfFrame(), "1:render" },
        { "fixed step", 1f, _ => new WaitForFixedUpdate(), "2:fixed" },
        { "until", 1f, _ => new WaitUntil(() => Time.frameCount >= 4), "4:update" },
        { "while", 1f, _ => new WaitWhile(() => Time.frameCount < 4), "4:update" },
        { "custom wait", 1f, _ => new Countdown(3), "3:update" },
        { "another routine", 1f, runner => runner.StartCoroutine(Frames(2)), "3:update" },
        { "a nested iterator", 1f, _ => Frames(2), "3:update" },
        { "a routine that already ended", 1f, runner => runner.StartCoroutine(Frames(0)), "1:update" },
    };

    [Theory]
    [MemberData(nameof(YieldCases))]
    public void Each_yield_resumes_in_its_phase_and_frame(string @case, float timeScale, Func<Behaviour, object?> makeWait, string resumesAt)
    {
        using var host = new HeadlessHost();
        Time.timeScale = timeScale;
        var probe = PhaseProbe.Install(host);
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var record = new List<string>();

        // The wait is made before Record starts, so in the rows that start another routine, that
        // one has already taken its first step.
        runner.StartCoroutine(Record(makeWait(runner), probe, record));
        // StartCoroutine runs the routine up to its first yield before returning, so the first
        // entry exists before any frame.
        Assert.Equal(["0:between frames"], record);
        // Eight frames reach past the latest expected resumption, in frame 6.
        host.Step(8);

        Assert.True(record.Count == 2, $"{@case}: {string.Join(", ", record)}");
        Assert.Equal(resumesAt, record[1]);
    }

    [Fact]
    public void Scaled_waits_never_end_while_time_is_stopped()
    {
        using var host = new HeadlessHost();
        Time.timeScale = 0f;
        var runner = new SceneObject("runner").AddComponent<Runner>();
        bool resumed = false;
        runner.StartCoroutine(Then(new WaitForSeconds(0.01f), () => resumed = true));

        // Sixty frames are a full second of real time, far more than the 0.01 s asked for, but no
        // scaled time passes.
        host.Step(60);

        Assert.False(resumed);
    }

    static IEnumerator Then(object? wait, Action action)
    {
        yield return wait;
        action();
    }

    /// <summary>
    /// Frame 1's fixed steps are over when Update runs, so the fixed wait has to last until frame
    /// 2.
    /// </summary>
    public static TheoryData<string, object?, string> YieldsFromInsideTheFrame => new()
    {
        // yielded from Update in frame 1: null waits for the next frame, end of frame is this frame's
        { "null", null, "2:update" },
        { "end of frame", new WaitForEndOfFrame(), "1:render" },
        { "fixed step", new WaitForFixedUpdate(), "2:fixed" },
    };

    [Theory]
    [MemberData(nameof(YieldsFromInsideTheFrame))]
    public void A_routine_started_in_Update_waits_relative_to_that_moment(string @case, object? wait, string resumesAt)
    {
        using var host = new HeadlessHost();
        var probe = PhaseProbe.Install(host);
        var starter = new SceneObject("starter").AddComponent<Starter>();
        var record = new List<string>();
        // A function rather than an iterator, so Record is created and started within Update.
        starter.routine = () => Record(wait, probe, record);

        host.Step(3);

        // The pattern demands exactly two entries, so a routine that never resumed fails here with
        // its case name instead of an index error.
        Assert.True(record is [_, var resumed] && resumed == resumesAt, $"{@case}: {string.Join(", ", record)}");
    }

    sealed class Starter : Behaviour
    {
        public Func<IEnumerator>? routine;

        protected override void Update()
        {
            if (routine is null) return;
            StartCoroutine(routine());
            // Cleared after the start so that later frames do not start the routine again.
            routine = null;
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Each_link_of_a_nested_chain_costs_one_frame_even_when_every_link_ends_at_once(int depth, int resumesInFrame)
    {
        using var host = new HeadlessHost();
        var probe = PhaseProbe.Install(host);
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var record = new List<string>();

        runner.StartCoroutine(Record(Chain(depth - 1), probe, record));
        // Two frames more than should be needed, so a late resumption shows up as a wrong frame
        // number rather than a missing entry.
        host.Step(depth + 2);

        Assert.Equal($"{resumesInFrame}:update", record[1]);
    }

    /// <summary>
    /// Chain(2) yields Chain(1), which yields Chain(0), and that ends at once in frame 0. Chain(1)
    /// then resumes in frame 1, Chain(2) in frame 2 and the waiting Record in frame 3.
    /// </summary>
    static IEnumerator Chain(int depth)
    {
        if (depth > 0) yield return Chain(depth - 1);
    }

    /// <summary>
    /// Each row ends the runner's routines by another route. The parent row works only because the
    /// test puts the object under a parent first.
    /// </summary>
    public static TheoryData<string, Action<Runner>> Stoppers => new()
    {
        { "disable the behaviour", r => r.enabled = false },
        { "deactivate the object", r => r.gameObject.SetActive(false) },
        { "deactivate the parent", r => r.transform.parent!.gameObject.SetActive(false) },
        { "destroy the behaviour", r => SceneObject.DestroyImmediate(r) },
        { "destroy the object", r => SceneObject.DestroyImmediate(r.gameObject) },
        { "stop all", r => r.StopAllCoroutines() },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_stopped_routine_never_resumes_and_its_finally_blocks_run(string @case, Action<Runner> stop)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("obj");
        obj.transform.SetParent(parent.transform);
        var runner = obj.AddComponent<Runner>();
        var record = new List<string>();
        runner.StartCoroutine(Guarded(record));
        // A second routine shows that stopping reaches every routine of the behaviour, not just
        // one.
        runner.StartCoroutine(Guarded(record));

        host.Step();
        stop(runner);
        // Three further frames give a routine that was wrongly kept the chance to record "step 3".
        host.Step(3);

        Assert.True(record.SequenceEqual(["step 1", "step 1", "step 2", "step 2", "finally", "finally"]), $"{@case}: {string.Join(", ", record)}");
    }

    /// <summary>
    /// The loop has no end of its own, so "finally" can appear only when the iterator is disposed
    /// from outside.
    /// </summary>
    static IEnumerator Guarded(List<string> record)
    {
        try
        {
            for (int step = 1; ; step++)
            {
                record.Add($"step {step}");
                yield return null;
            }
        }
        finally
        {
            record.Add("finally");
        }
    }

    [Fact]
    public void StopCoroutine_stops_that_routine_and_the_iterator_it_is_waiting_in()
    {
        using var host = new HeadlessHost();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var kept = new List<string>();
        var stopped = new List<string>();
        runner.StartCoroutine(Guarded(kept));
        var outer = runner.StartCoroutine(Outer(stopped));

        // No frame has run yet, but the nested Guarded has already recorded "step 1", because an
        // iterator yielded at the start takes its first step at once.
        runner.StopCoroutine(outer);
        host.Step();

        // The inner iterator is cleaned up before the outer one, as in nested try blocks. The
        // other routine on the same runner goes on to step 2.
        Assert.Equal(["step 1", "finally", "outer finally"], stopped);
        Assert.Equal(["step 1", "step 2"], kept);
    }

    static IEnumerator Outer(List<string> record)
    {
        try
        {
            yield return Guarded(record);
        }
        finally
        {
            record.Add("outer finally");
        }
    }

    [Fact]
    public void A_routine_waiting_on_another_wakes_when_that_one_is_stopped_or_fails()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        // The awaited routines run on a second behaviour, so the error's context can show which of
        // the two it is charged to.
        var other = new SceneObject("other").AddComponent<Runner>();
        bool stoppedWaiterWoke = false, failedWaiterWoke = false;
        var endless = other.StartCoroutine(Frames(int.MaxValue));
        var failing = other.StartCoroutine(FailAfterAFrame());
        runner.StartCoroutine(Then(endless, () => stoppedWaiterWoke = true));
        runner.StartCoroutine(Then(failing, () => failedWaiterWoke = true));

        other.StopCoroutine(endless);
        host.Step(3);

        Assert.True(stoppedWaiterWoke);
        Assert.True(failedWaiterWoke);
        // Only the failure is logged; stopping a routine is no error, and neither is waking its
        // waiter.
        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains("broken on purpose", error.Message);
        Assert.Same(other, error.Context);
    }

    /// <summary>
    /// Yields once before throwing, so the failure happens during a frame, when the other routine
    /// is already waiting on it.
    /// </summary>
    static IEnumerator FailAfterAFrame()
    {
        yield return null;
        throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void A_routine_can_stop_itself_from_inside_its_own_step()
    {
        using var host = new HeadlessHost();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var record = new List<string>();
        runner.StartCoroutine(StopsItself(runner, record));

        host.Step(2);

        Assert.Equal(["before", "finally"], record);
    }

    static IEnumerator StopsItself(Behaviour owner, List<string> record)
    {
        try
        {
            record.Add("before");
            // The iterator is in the middle of a step, so its finally block cannot run yet. It
            // continues to the yield and is ended there, which is why "after" is missing and
            // "finally" is not. This happens in the routine's first step, while StartCoroutine is
            // still running.
            owner.StopAllCoroutines();
            yield return null;
            record.Add("after");
        }
        finally
        {
            record.Add("finally");
        }
    }

    [Fact]
    public void A_failing_custom_wait_ends_its_routine_with_a_logged_error()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        bool resumed = false;
        runner.StartCoroutine(Then(new WaitUntil(() => throw new InvalidOperationException("bad predicate")), () => resumed = true));

        host.Step(2);

        Assert.False(resumed);
        // Two frames but one error: after the predicate throws, the routine is over and the
        // predicate is not asked again.
        Assert.Contains("bad predicate", Assert.Single(log.At(LogLevel.Error)).Message);
    }

    [Fact]
    public void Routines_start_only_on_active_behaviours_and_stop_only_on_their_own()
    {
        using var host = new HeadlessHost();
        var asleep = new SceneObject("asleep");
        asleep.SetActive(false);
        var sleeper = asleep.AddComponent<Runner>();
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var other = new SceneObject("other").AddComponent<Runner>();
        // No frame is stepped, so this routine is still running when the other behaviour tries to
        // stop it. The refusal is therefore about ownership, not about a routine that has ended.
        var routine = runner.StartCoroutine(Frames(5));

        Assert.Throws<InvalidOperationException>(() => sleeper.StartCoroutine(Frames(1)));
        Assert.Throws<ArgumentException>(() => other.StopCoroutine(routine));
        Assert.Throws<ArgumentNullException>(() => runner.StartCoroutine(null!));
    }
}

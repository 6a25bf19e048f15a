/*
 * Checks the frame in which a yielded value lets its routine go on, and how a routine ends when it
 * yields an unsupported value, throws or stops itself. Both the engine and the API under test
 * define wait types of the same names, so the aliases above the namespace decide which one a bare
 * name means; the engine's own are refused by the scheduler. The expected frames are worked out
 * from the fixture's frame length of 0.125 s, so changing that default shifts the timed cases.
 */
using System.Collections;
using Engine;
using Korvane.API;
using EngineWaitForSeconds = Engine.WaitForSeconds;
using WaitForEndOfFrame = Korvane.API.WaitForEndOfFrame;
using WaitForFixedUpdate = Korvane.API.WaitForFixedUpdate;
using WaitForSeconds = Korvane.API.WaitForSeconds;
using WaitForSecondsRealtime = Korvane.API.WaitForSecondsRealtime;
using WaitUntil = Korvane.API.WaitUntil;

namespace Korvane.Tests.Runtime.Routines;

/// <summary>When each wait lets its routine go on. Frames last 0.125 s; a routine started before the first frame takes its first step at the end of frame 1.</summary>
public sealed class WaitReleaseTests : IDisposable
{
    readonly RoutineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The yields are factories, so a wait is constructed inside the routine's step at the end of
    /// frame 1, not when the data is built. Half a second from 0.125 s is due at 0.625 s, the end
    /// of frame 5. At time scale 0.5 a frame adds only 0.0625 s, so the wait runs from 0.0625 s to
    /// 0.5625 s, the end of frame 9.
    /// </summary>
    public static TheoryData<string, float, Func<object?>[], string[]> Releases => new()
    {
        { "a plain yield goes on at the next frame's end", 1f, [() => null, () => null], ["r@1", "r@2", "r@3"] },
        { "two end-of-frame waits take two frames", 1f, [() => new WaitForEndOfFrame(), () => new WaitForEndOfFrame()], ["r@1", "r@2", "r@3"] },
        { "seconds are counted from the wait's construction", 1f, [() => new WaitForSeconds(0.5f)], ["r@1", "r@5"] },
        { "seconds follow the time scale", 0.5f, [() => new WaitForSeconds(0.5f)], ["r@1", "r@9"] },
        { "real seconds ignore the time scale", 0.5f, [() => new WaitForSecondsRealtime(0.5f)], ["r@1", "r@5"] },
        { "a condition is asked once per frame's end", 1f, [() => new WaitUntil(() => Time.frameCount >= 3)], ["r@1", "r@3"] },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void Each_wait_releases_its_routine_at_an_end_of_frame_step(string _, float timeScale, Func<object?>[] yields, string[] expected)
    {
        Time.timeScale = timeScale;
        fixture.Start("r", yields);

        // The latest release expected is in frame 9, so ten frames cover all the cases.
        fixture.Host.Step(10);

        Assert.Equal(expected, fixture.Trace);
    }

    [Fact]
    public void A_physics_step_wait_goes_on_at_the_end_of_the_frame_in_which_a_physics_step_ran()
    {
        // Physics steps of 0.25 s run in frames 2, 4, 6...; frame 3 has none, so the second wait holds on.
        Time.fixedDeltaTime = 0.25f;
        // The first wait is made at the end of frame 1 and let go by the physics step of frame 2.
        // The second is made after that step has run, so it needs the next one, in frame 4.
        fixture.Start("r", () => new WaitForFixedUpdate(), () => new WaitForFixedUpdate());

        fixture.Host.Step(6);

        Assert.Equal(["r@1", "r@2", "r@4"], fixture.Trace);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paused_timed_wait_keeps_its_remainder_and_waits_only_for_it_after_the_resume(bool realtime)
    {
        // Made at 0.125 s for 1 s; paused at 0.625 s with 0.5 s left; resumed 5 s later at 5.625 s, so
        // it lets go at 6.125 s, the end of frame 49.
        fixture.Start("r", () => realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f));
        fixture.Host.Step(5);
        fixture.Scheduler.PauseAllCoroutines();
        // Five seconds are 40 frames, which takes the count from 5 to 45.
        fixture.Host.Advance(5);
        fixture.Scheduler.ResumeAllCoroutines();

        // These are frames 46 to 48. If the paused time counted towards the wait, it would be long
        // overdue and the routine would go on in frame 46.
        fixture.Host.Step(3);
        Assert.Equal(["r@1"], fixture.Trace);
        fixture.Host.Step(1);
        Assert.Equal(["r@1", "r@49"], fixture.Trace);
    }

    /// <summary>
    /// With waitsAFrame false the iterator ends without yielding at all, which is the case where
    /// the outer routine must go on within frame 1.
    /// </summary>
    IEnumerator Inner(string name, bool waitsAFrame)
    {
        fixture.Note(name);
        if (waitsAFrame) yield return null;
        fixture.Note(name + " ends");
    }

    [Theory]
    [InlineData(false, new[] { "outer@1", "inner@1", "inner ends@1", "outer goes on@1" })]
    [InlineData(true, new[] { "outer@1", "inner@1", "inner ends@2", "outer goes on@2" })]
    public void A_yielded_iterator_runs_first_and_the_outer_one_goes_on_in_the_same_step(bool innerWaits, string[] expected)
    {
        IEnumerator Outer()
        {
            fixture.Note("outer");
            yield return Inner("inner", innerWaits);
            fixture.Note("outer goes on");
        }
        var routine = fixture.Scheduler.StartCoroutine(Outer());

        fixture.Host.Step(3);

        Assert.Equal(expected, fixture.Trace);
        Assert.False(routine.IsRunning());
    }

    /// <summary>
    /// The first three messages are given to their end, while the engine wait types are matched by
    /// a fragment only, because the test looks for the text anywhere in the message.
    /// </summary>
    public static TheoryData<object, string> RefusedYields => new()
    {
        { 5, "Unsupported yield: Int32. Stopping." },
        { 2.5, "Unsupported yield: Double. Stopping." },
        { "text", "Unsupported yield: String. Stopping." },
        { new EngineWaitForSeconds(1), "engine wait type (WaitForSeconds)" },
        { new Engine.WaitUntil(() => true), "engine wait type (WaitUntil)" },
    };

    [Theory]
    [MemberData(nameof(RefusedYields))]
    public void A_refused_yield_ends_only_its_own_routine(object yielded, string reported)
    {
        // The fixture's own log still records errors while this capture is open, and the assertion
        // below reads them from there.
        using var refusal = Log.Capture();
        // The second routine joins while the loops run, so it takes its first step a frame later.
        var refused = fixture.Start("refused", () => yielded, () => null);
        fixture.Start("other", () => null);

        fixture.Host.Step(3);

        Assert.False(refused.IsRunning());
        Assert.Equal(["refused@1", "other@2", "other@3"], fixture.Trace);
        Assert.Contains(fixture.Log.At(LogLevel.Error), e => e.Message.Contains(reported));
    }

    [Fact]
    public void An_error_in_a_routines_code_ends_that_routine_with_a_report_and_the_others_go_on()
    {
        IEnumerator Failing()
        {
            // The yield moves the exception to frame 2, the pass in which "other" takes its first
            // step, so the test shows that the rest of that same pass survives.
            yield return null;
            throw new InvalidOperationException("the routine broke");
        }
        using var failure = Log.Capture();
        var failing = fixture.Scheduler.StartCoroutine(Failing());
        fixture.Start("other", () => null);

        fixture.Host.Step(3);

        Assert.False(failing.IsRunning());
        Assert.Equal(["other@2", "other@3"], fixture.Trace);
        var report = Assert.Single(fixture.Log.At(LogLevel.Error));
        Assert.StartsWith("Coroutine exception: System.InvalidOperationException: the routine broke", report.Message);
    }

    [Fact]
    public void A_routine_that_stops_itself_ends_in_that_step()
    {
        KorvaneCoroutine? self = null;
        IEnumerator StopsItself()
        {
            fixture.Note("before");
            // An iterator's body does not run until its first step, so the variable has been
            // assigned by now. Stopping does not cut the current step short: the code runs on to
            // the next yield and is not resumed after it.
            self!.Stop();
            yield return null;
            fixture.Note("after");
        }
        self = fixture.Scheduler.StartCoroutine(StopsItself());

        fixture.Host.Step(3);

        Assert.Equal(["before@1"], fixture.Trace);
        Assert.False(self.IsRunning());
    }
}

/*
 * Pins down in which frame the coroutine scheduler steps a routine when it is started, stopped,
 * paused or resumed, and what happens when a wait condition throws. The tests start routines
 * through the fixture, advance the headless loop by whole frames and compare the trace of
 * "name@frame" notes with exact frame numbers. xUnit builds a new instance of the class for each
 * test, so each has its own fixture and counts its frames from 1.
 */
using System.Collections;
using Engine;
using Korvane.API;
using WaitUntil = Korvane.API.WaitUntil;

namespace Korvane.Tests.Runtime.Routines;

public sealed class SchedulerTests : IDisposable
{
    readonly RoutineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Two frames have passed before "r" starts, so its step is expected at 2 + firstStepFrame.
    /// After an empty "earlier" that is frame 3; with three yields "earlier" is still waiting, and
    /// "r" joins one pass later, at frame 4.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_routine_started_while_the_loops_are_stopped_steps_a_frame_sooner(bool loopsRunning, int firstStepFrame)
    {
        // A finished routine leaves nothing to run, so the loops stop; one that waits keeps them going.
        fixture.Start("earlier", loopsRunning ? [() => null, () => null, () => null] : []);
        fixture.Host.Step(2);
        fixture.Trace.Clear();

        fixture.Start("r");
        fixture.Host.Step(2);

        Assert.Contains($"r@{2 + firstStepFrame}", fixture.Trace);
    }

    [Fact]
    public void A_routine_started_during_another_ones_step_takes_its_first_step_in_the_next_pass()
    {
        IEnumerator Starter()
        {
            fixture.Note("starter");
            // The loops are running during this step, so "started" joins behind its starter and
            // comes second in frame 2.
            fixture.Start("started");
            yield return null;
            fixture.Note("starter");
        }
        fixture.Scheduler.StartCoroutine(Starter());

        fixture.Host.Step(2);

        Assert.Equal(["starter@1", "starter@2", "started@2"], fixture.Trace);
    }

    [Fact]
    public void A_stopped_routine_takes_no_further_step_and_stopping_it_again_changes_nothing()
    {
        var routine = fixture.Start("r", () => null, () => null);
        fixture.Host.Step(1);

        // Left alone, the routine would also note frames 2 and 3. The repeated stop and the null
        // one must neither throw nor log an error.
        fixture.Scheduler.StopCoroutine(routine);
        fixture.Scheduler.StopCoroutine(routine);
        fixture.Scheduler.StopCoroutine(null);
        fixture.Host.Step(2);

        Assert.Equal(["r@1"], fixture.Trace);
        Assert.False(routine.IsRunning());
        Assert.Empty(fixture.Log.At(LogLevel.Error));
    }

    [Fact]
    public void Stopping_all_drops_a_routine_still_waiting_to_join_without_stopping_it()
    {
        var joined = fixture.Start("joined", () => null, () => null);
        fixture.Host.Step(1);
        // The loops are already running for "joined", so this routine has not joined when
        // everything is stopped. It never steps, yet IsRunning stays true: that flag alone does
        // not show that a routine will go on.
        var waiting = fixture.Start("waiting");

        fixture.Scheduler.StopAllCoroutines();
        fixture.Host.Step(3);

        Assert.Equal(["joined@1"], fixture.Trace);
        Assert.False(joined.IsRunning());
        Assert.True(waiting.IsRunning());
    }

    [Fact]
    public void Routines_started_while_paused_run_and_the_paused_ones_stay_paused_until_resumed()
    {
        var paused = fixture.Start("paused", () => null, () => null);
        fixture.Host.Step(1);
        fixture.Scheduler.PauseAllCoroutines();

        // With the only other routine paused, "fresh" steps in the very next frame, 2, and ends in
        // 3, so it adds nothing to frames 4 and 5.
        fixture.Start("fresh", () => null);
        fixture.Host.Step(2);
        Assert.Equal(["paused@1", "fresh@2", "fresh@3"], fixture.Trace);
        Assert.True(paused.IsPaused());

        fixture.Scheduler.ResumeAllCoroutines();
        fixture.Host.Step(2);
        Assert.Equal(["paused@1", "fresh@2", "fresh@3", "paused@4", "paused@5"], fixture.Trace);
    }

    [Fact]
    public void Pausing_and_resuming_a_finished_routine_does_nothing()
    {
        var routine = fixture.Start("r");
        fixture.Host.Step(1);

        routine.Pause();
        routine.Resume();

        Assert.False(routine.IsRunning());
        Assert.False(routine.IsPaused());
    }

    [Fact]
    public void Routines_of_an_inactive_owner_wait_until_it_is_active_and_the_scheduler_resumed()
    {
        fixture.OwnerObject.SetActive(false);
        fixture.Start("r", () => null);
        fixture.Host.Step(2);
        Assert.Empty(fixture.Trace);

        fixture.OwnerObject.SetActive(true);
        fixture.Scheduler.ResumeAllCoroutines();
        fixture.Host.Step(2);
        Assert.Equal(["r@3", "r@4"], fixture.Trace);
    }

    [Fact]
    public void A_condition_that_raises_halts_the_schedulers_routines_with_a_report_until_pause_and_resume()
    {
        bool raise = true;
        using var failure = Log.Capture();
        // The condition reads the captured flag each time it is asked, so clearing the flag later
        // lets this same wait go.
        fixture.Start("waiting", () => new WaitUntil(() => raise ? throw new InvalidOperationException("bad condition") : true));
        fixture.Start("other", () => null);
        fixture.Host.Step(3);
        // The condition raised at the end of frame 2, before "other" took its first step.
        Assert.Equal(["waiting@1"], fixture.Trace);
        // A single report after three frames also shows that the condition was not asked again in
        // frame 3, which would have logged a second one.
        var report = Assert.Single(fixture.Log.At(LogLevel.Error));
        Assert.Contains("bad condition", report.Message);
        Assert.Contains("no routine", report.Message);

        raise = false;
        fixture.Scheduler.PauseAllCoroutines();
        fixture.Scheduler.ResumeAllCoroutines();
        fixture.Host.Step(1);
        Assert.Equal(["waiting@1", "waiting@4", "other@4"], fixture.Trace);
    }
}

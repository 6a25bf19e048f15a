using System.Collections;

namespace Engine;

/// <summary>
/// Runs the routines of one frame loop. A routine's first step runs inside StartCoroutine; after
/// that it resumes in one of three phases, depending on what it yielded:
/// <list type="bullet">
/// <item>the routine phase after Update (null and any value without a meaning of its own, WaitForSeconds,
/// WaitForSecondsRealtime, custom waits): first checked in the next frame's phase, whenever in the
/// frame the yield happened;</item>
/// <item>after each fixed step's physics callbacks (WaitForFixedUpdate): the next such point after the yield;</item>
/// <item>the end of the frame (WaitForEndOfFrame): this frame's, unless it has already begun.</item>
/// </list>
/// A routine that waits for another routine (a Coroutine, or an iterator, which is started as a
/// nested routine at once) resumes in the first routine phase that begins after the other one ended:
/// never in the phase in which it ended, so a chain of nested routines costs a frame per link even
/// when each link finishes at once. Nothing here allocates per frame.
/// </summary>
internal sealed class RoutineScheduler(FrameClock clock)
{
    readonly List<Coroutine> routinePhase = [];
    readonly List<Coroutine> endOfFrame = [];
    readonly List<Coroutine> afterFixedStep = [];
    long routinePhaseFrame;
    long endOfFramePhaseFrame;
    long fixedStepsDone;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(this, owner, routine);
        (owner.routines ??= []).Add(coroutine);
        Step(coroutine);
        return coroutine;
    }

    public void Stop(Coroutine coroutine)
    {
        if (!coroutine.finished) End(coroutine);
    }

    public void ResumeRoutinePhase()
    {
        routinePhaseFrame = clock.FrameCount;
        Resume(routinePhase, routinePhaseFrame);
    }

    public void ResumeEndOfFrame()
    {
        endOfFramePhaseFrame = clock.FrameCount;
        Resume(endOfFrame, endOfFramePhaseFrame);
    }

    public void ResumeAfterFixedStep() => Resume(afterFixedStep, ++fixedStepsDone);

    void Step(Coroutine coroutine)
    {
        coroutine.running = true;
        bool more;
        try
        {
            more = coroutine.routine.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"a routine of {coroutine.owner} failed: {e}", coroutine.owner);
            more = false;
        }
        coroutine.running = false;
        if (coroutine.finished) DisposeIterator(coroutine);
        else if (!more) End(coroutine);
        else Schedule(coroutine, coroutine.routine.Current);
    }

    void Schedule(Coroutine coroutine, object? yielded)
    {
        switch (yielded)
        {
            case WaitForSeconds wait:
                coroutine.deadline = clock.Time + wait.seconds;
                Enqueue(coroutine, RoutineWait.ScaledSeconds, routinePhase, clock.FrameCount + 1);
                break;
            case WaitForSecondsRealtime wait:
                coroutine.deadline = clock.Realtime + wait.seconds;
                Enqueue(coroutine, RoutineWait.RealSeconds, routinePhase, clock.FrameCount + 1);
                break;
            case WaitForEndOfFrame:
                Enqueue(coroutine, RoutineWait.EndOfFrame, endOfFrame, endOfFramePhaseFrame + 1);
                break;
            case WaitForFixedUpdate:
                Enqueue(coroutine, RoutineWait.FixedStep, afterFixedStep, fixedStepsDone + 1);
                break;
            case CustomYieldInstruction custom:
                coroutine.custom = custom;
                Enqueue(coroutine, RoutineWait.Custom, routinePhase, clock.FrameCount + 1);
                break;
            case Coroutine other:
                Await(coroutine, other);
                break;
            case IEnumerator iterator:
                var nested = Start(coroutine.owner, iterator);
                if (coroutine.finished) return;
                coroutine.nested = nested;
                Await(coroutine, nested);
                break;
            default:
                Enqueue(coroutine, RoutineWait.NextFrame, routinePhase, clock.FrameCount + 1);
                break;
        }
    }

    void Await(Coroutine waiter, Coroutine other)
    {
        if (other.finished)
            Wake(waiter);
        else
        {
            waiter.wait = RoutineWait.Routine;
            (other.waiters ??= []).Add(waiter);
        }
    }

    void Wake(Coroutine waiter) => Enqueue(waiter, RoutineWait.Woken, routinePhase, routinePhaseFrame + 1);

    static void Enqueue(Coroutine coroutine, RoutineWait wait, List<Coroutine> queue, long resumeAt)
    {
        coroutine.wait = wait;
        coroutine.resumeAt = resumeAt;
        queue.Add(coroutine);
    }

    /// <summary>
    /// Resumes the due routines of <paramref name="queue"/>, keeping the rest in order. Routines that
    /// yield again while this runs are appended and wait for a later pass.
    /// </summary>
    void Resume(List<Coroutine> queue, long now)
    {
        int end = queue.Count, write = 0;
        for (int read = 0; read < end; read++)
        {
            var coroutine = queue[read];
            if (coroutine.finished) continue;
            bool due = coroutine.resumeAt <= now && IsDue(coroutine);
            if (coroutine.finished) continue;
            if (!due)
            {
                queue[write++] = coroutine;
                continue;
            }
            coroutine.wait = RoutineWait.None;
            coroutine.custom = null;
            coroutine.nested = null;
            Step(coroutine);
        }
        int appended = queue.Count - end;
        for (int i = 0; i < appended; i++)
            queue[write + i] = queue[end + i];
        queue.RemoveRange(write + appended, end - write);
    }

    bool IsDue(Coroutine coroutine)
    {
        switch (coroutine.wait)
        {
            case RoutineWait.ScaledSeconds: return clock.Time + FrameClock.Tolerance >= coroutine.deadline;
            case RoutineWait.RealSeconds: return clock.Realtime + FrameClock.Tolerance >= coroutine.deadline;
            case RoutineWait.Custom:
                try
                {
                    return !coroutine.custom!.KeepWaiting;
                }
                catch (Exception e)
                {
                    Log.Error($"a wait of a routine of {coroutine.owner} failed: {e}", coroutine.owner);
                    Stop(coroutine);
                    return false;
                }
            default: return true;
        }
    }

    /// <summary>Ends a routine that finished or was stopped: it leaves its owner, its nested routine stops, its waiters wake.</summary>
    void End(Coroutine coroutine)
    {
        coroutine.finished = true;
        coroutine.custom = null;
        coroutine.owner.routines?.Remove(coroutine);
        // The nested routine unwinds first, as an exception would unwind the inner iterator first.
        if (coroutine.nested is { } nested)
        {
            coroutine.nested = null;
            Stop(nested);
        }
        if (!coroutine.running) DisposeIterator(coroutine);
        if (coroutine.waiters is not { } waiters) return;
        coroutine.waiters = null;
        foreach (var waiter in waiters)
            if (!waiter.finished && waiter.wait == RoutineWait.Routine) Wake(waiter);
    }

    /// <summary>Runs the iterator's finally blocks, so a routine stopped mid-way can still release what it holds.</summary>
    static void DisposeIterator(Coroutine coroutine)
    {
        if (coroutine.routine is not IDisposable disposable) return;
        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            Log.Error($"a routine of {coroutine.owner} failed while stopping: {e}", coroutine.owner);
        }
    }
}

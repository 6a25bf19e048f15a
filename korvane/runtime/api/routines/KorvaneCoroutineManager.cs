using System.Collections;
using Engine;

namespace Korvane.API;

/// <summary>
/// Runs script routines apart from the engine's routine runner, so they pause and resume with their
/// script. Two engine routines on the owner drive it: one at the end of every frame signals the end of
/// the frame to the pending waits and steps every routine; one after every physics step only signals
/// that step, so a routine waiting for it goes on at the next end-of-frame step. Both run only while
/// there is something to run.
/// </summary>
public sealed class KorvaneCoroutineManager
{
    readonly List<KorvaneCoroutine> coroutines = [];
    readonly Queue<KorvaneCoroutine> addQueue = new();
    readonly Queue<KorvaneCoroutine> removeQueue = new();
    readonly HashSet<KorvaneCoroutine> removeSet = [];
    readonly Behaviour _ownerComponent;
    readonly Engine.WaitForEndOfFrame waitForEndOfFrame = new();
    readonly Engine.WaitForFixedUpdate waitForFixedUpdate = new();
    Coroutine? updateCoroutine;
    Coroutine? fixedUpdateCoroutine;

    // The end-of-frame loop's first pass runs inside the start call, before its engine routine exists.
    bool inFirstPass;

    // A wait that raised ended the end-of-frame loop; it stays ended until the scheduler is paused and
    // resumed (or stopped), as a loop still counted as running would.
    bool endOfFrameLoopBroken;

    // A step pass keeps its snapshot here between frames; a pass started from inside another takes a new one.
    List<KorvaneCoroutine>? spareSnapshot = [];

    public KorvaneCoroutineManager(Behaviour ownerComponent)
    {
        ArgumentNullException.ThrowIfNull(ownerComponent);
        _ownerComponent = ownerComponent;
    }

    /// <summary>Queues a new routine; it joins at the next step pass, and takes its first step at the one after.</summary>
    public KorvaneCoroutine StartCoroutine(IEnumerator coroutine)
    {
        var routine = new KorvaneCoroutine(coroutine);
        addQueue.Enqueue(routine);
        StartLoops();
        return routine;
    }

    public void StopCoroutine(KorvaneCoroutine? coroutine)
    {
        if (coroutine is null) return;
        coroutine.Stop();
        removeQueue.Enqueue(coroutine);
    }

    /// <summary>Stops every routine that has joined; routines still waiting to join are dropped unstopped.</summary>
    public void StopAllCoroutines()
    {
        StopLoops();
        foreach (var routine in coroutines)
        {
            routine.Stop();
            removeQueue.Enqueue(routine);
        }
        coroutines.Clear();
        addQueue.Clear();
        removeQueue.Clear();
        removeSet.Clear();
    }

    public void PauseAllCoroutines()
    {
        StopLoops();
        foreach (var routine in coroutines) routine.Pause();
    }

    /// <summary>The loops start first, so their first pass still finds the routines paused and steps none.</summary>
    public void ResumeAllCoroutines()
    {
        StartLoops();
        foreach (var routine in coroutines) routine.Resume();
    }

    /// <summary>
    /// Starts the loops that are not running, when there is something to run and the owner can run
    /// routines; an owner that is inactive starts them when it is resumed.
    /// </summary>
    void StartLoops()
    {
        if (coroutines.Count == 0 && addQueue.Count == 0) return;
        if (_ownerComponent.IsDestroyed || !_ownerComponent.gameObject.activeInHierarchy) return;
        fixedUpdateCoroutine ??= _ownerComponent.StartCoroutine(AfterFixedUpdateLoop());
        if (updateCoroutine is not null || inFirstPass || endOfFrameLoopBroken) return;
        inFirstPass = true;
        bool goesOn;
        try
        {
            goesOn = StepPass();
        }
        finally
        {
            inFirstPass = false;
        }
        if (goesOn) updateCoroutine = _ownerComponent.StartCoroutine(EndOfFrameLoop());
    }

    void StopLoops()
    {
        if (updateCoroutine is not null) _ownerComponent.StopCoroutine(updateCoroutine);
        if (fixedUpdateCoroutine is not null) _ownerComponent.StopCoroutine(fixedUpdateCoroutine);
        updateCoroutine = null;
        fixedUpdateCoroutine = null;
        endOfFrameLoopBroken = false;
    }

    IEnumerator EndOfFrameLoop()
    {
        while (true)
        {
            yield return waitForEndOfFrame;
            foreach (var routine in coroutines) routine.EndOfUpdate();
            if (!StepPass()) yield break;
        }
    }

    IEnumerator AfterFixedUpdateLoop()
    {
        while (true)
        {
            yield return waitForFixedUpdate;
            foreach (var routine in coroutines) routine.EndOfFixedUpdate();
        }
    }

    /// <summary>Steps every routine, then applies the queued removals and additions; false when the end-of-frame loop ends.</summary>
    bool StepPass()
    {
        var snapshot = spareSnapshot ?? [];
        spareSnapshot = null;
        snapshot.AddRange(coroutines);
        try
        {
            foreach (var routine in snapshot)
                if (!routine.Step() && removeSet.Add(routine))
                    removeQueue.Enqueue(routine);
        }
        catch (Exception e)
        {
            Log.Error($"{_ownerComponent.name}: a routine's wait raised an error, so no routine of this script is stepped again " +
                      $"until the script is disabled and enabled again: {e}", _ownerComponent);
            endOfFrameLoopBroken = true;
            return false;
        }
        finally
        {
            snapshot.Clear();
            spareSnapshot = snapshot;
        }
        while (removeQueue.TryDequeue(out var removed))
        {
            removeSet.Remove(removed);
            coroutines.Remove(removed);
        }
        while (addQueue.TryDequeue(out var added)) coroutines.Add(added);
        if (coroutines.Count > 0) return true;
        StopLoops();
        return false;
    }
}

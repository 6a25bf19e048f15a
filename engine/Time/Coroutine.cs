using System.Collections;

namespace Engine;

/// <summary>
/// A routine started on a behaviour. Yielding it from another routine waits until it has ended,
/// by finishing or by being stopped.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(RoutineScheduler scheduler, Behaviour owner, IEnumerator routine)
    {
        this.scheduler = scheduler;
        this.owner = owner;
        this.routine = routine;
    }

    internal readonly RoutineScheduler scheduler;
    internal readonly Behaviour owner;
    internal readonly IEnumerator routine;

    /// <summary>Inside its own MoveNext: stopping it then must wait until MoveNext returns.</summary>
    internal bool running;
    internal bool finished;

    internal RoutineWait wait;

    /// <summary>The first frame (or fixed step, for <see cref="RoutineWait.FixedStep"/>) in which the wait is checked.</summary>
    internal long resumeAt;
    internal double deadline;
    internal CustomYieldInstruction? custom;

    /// <summary>The routine made from an iterator this one yielded; it belongs to this one and stops with it.</summary>
    internal Coroutine? nested;

    /// <summary>Routines waiting for this one to end.</summary>
    internal List<Coroutine>? waiters;
}

internal enum RoutineWait { None, NextFrame, ScaledSeconds, RealSeconds, Custom, EndOfFrame, FixedStep, Routine, Woken }

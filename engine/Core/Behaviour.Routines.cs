using System.Collections;

namespace Engine;

public abstract partial class Behaviour
{
    /// <summary>The routines running on this behaviour, made on the first start.</summary>
    internal List<Coroutine>? routines;

    /// <summary>
    /// Starts a routine: its first step runs before this returns. The routine stops when this
    /// behaviour is disabled or destroyed or its object leaves the active hierarchy.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || isBeingDestroyed)
            throw new InvalidOperationException($"cannot start a routine on {this}: it is destroyed");
        if (!gameObject.activeInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on {this}: '{gameObject.name}' is not active in the hierarchy");
        return Loop.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (routine.owner != this)
            throw new ArgumentException($"the routine belongs to {routine.owner}, not to {this}", nameof(routine));
        routine.scheduler.Stop(routine);
    }

    public void StopAllCoroutines()
    {
        if (routines is null) return;
        while (routines.Count > 0)
        {
            var last = routines[^1];
            last.scheduler.Stop(last);
        }
    }
}

namespace Engine.Tweening;

/// <summary>
/// A tween of a position along a path through waypoints (<see cref="TransformTweens.DOPath"/>). The
/// waypoint handlers hear the index of each waypoint the position reaches (0 is the first waypoint given).
/// </summary>
public sealed class PathTween : Tweener<Vector3>
{
    readonly PathTrack path;
    readonly List<Action<int>> waypointHandlers = [];
    // Below any distance, so that a waypoint lying on the start is reached too.
    const float BeforeStart = -1f;
    float lastDistance = BeforeStart;

    internal PathTween(Func<Vector3> getter, Action<Vector3> setter, PathTrack path, float duration)
        : base(getter, setter, path.LastWaypoint, duration, path) => this.path = path;

    /// <summary>Adds a handler for each waypoint reached; handlers are added to one another, not replaced.</summary>
    public PathTween OnWaypointChange(Action<int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        waypointHandlers.Add(handler);
        return this;
    }

    private protected override void AfterApply(float eased, MoveMode mode)
    {
        float now = path.DistanceAt(eased);
        float last = lastDistance;
        lastDistance = now;
        if (mode != MoveMode.Play) return;
        // A waypoint is reached when play arrives at it: going forward, those in (last, now]; going back
        // (a yoyo), those in [now, last). So the point where a yoyo turns is reached once, not twice.
        int v = Version;
        if (now > last)
        {
            for (int i = path.WaypointsUpTo(last); i < path.WaypointCount && path.WaypointDistance(i) <= now; i++)
                if (!Announce(i, v)) return;
        }
        else if (now < last)
        {
            for (int i = path.WaypointsBefore(last) - 1; i >= 0 && path.WaypointDistance(i) >= now; i--)
                if (!Announce(i, v)) return;
        }
    }

    private protected override void EnterLoop(long loop, MoveMode mode)
    {
        if (LoopType != LoopType.Yoyo) lastDistance = BeforeStart;
    }

    private protected override void ResetRun()
    {
        base.ResetRun();
        lastDistance = BeforeStart;
    }

    /// <summary>Tells the handlers; false when one of them stopped or changed the tween.</summary>
    bool Announce(int waypoint, int version)
    {
        // By index: a handler may add another, which then hears the next waypoint.
        int count = waypointHandlers.Count;
        for (int i = 0; i < count; i++)
        {
            try
            {
                waypointHandlers[i](waypoint);
            }
            catch (Exception e)
            {
                Log.Error($"a path tween's waypoint handler failed: {e}", Target);
            }
        }
        return IsActive && Version == version;
    }
}

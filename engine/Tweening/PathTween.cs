namespace Engine.Tweening;

/// <summary>
/// A tween of a position along a path through waypoints (<see cref="TransformTweens.DOPath"/>). The
/// waypoint handlers hear the index of each waypoint the position reaches (0 is the first waypoint given).
/// </summary>
public sealed class PathTween : Tweener<Vector3>
{
    readonly PathTrack path;
    readonly List<Action<int>> waypointHandlers = [];
    int reached;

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
        int now = path.WaypointsReachedAt(eased);
        if (mode != MoveMode.Play)
        {
            reached = now;
            return;
        }
        int v = Version;
        // Going backwards (a yoyo) reaches the waypoints again in reverse order.
        while (reached != now && IsActive && Version == v)
        {
            int waypoint = reached < now ? reached++ : --reached;
            Announce(waypoint);
        }
    }

    private protected override void EnterLoop(long loop, MoveMode mode)
    {
        if (LoopType != LoopType.Yoyo) reached = 0;
    }

    private protected override void ResetRun()
    {
        base.ResetRun();
        reached = 0;
    }

    void Announce(int waypoint)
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
    }
}

namespace Engine.Navigation;

/// <summary>How far a path gets.</summary>
public enum NavMeshPathStatus
{
    /// <summary>It reaches the destination.</summary>
    PathComplete = 0,
    /// <summary>It ends at the reachable place nearest to the destination.</summary>
    PathPartial = 1,
    /// <summary>There is none (the start is not on the mesh).</summary>
    PathInvalid = 2,
}

/// <summary>
/// A found path: the corners to walk through, start first, and how far it gets. <see cref="Crossings"/>
/// holds, for each stretch from one corner to the next, the off-mesh link it crosses (the default record
/// where it is walked); it may be left empty for a path that crosses none.
/// </summary>
public sealed record NavMeshPath(IReadOnlyList<Vector3> Corners, NavMeshPathStatus Status, IReadOnlyList<OffMeshLinkData>? Crossings = null)
{
    public static NavMeshPath Invalid { get; } = new([], NavMeshPathStatus.PathInvalid);

    /// <summary>The link crossed from corner <paramref name="corner"/> to the next, or the default record.</summary>
    public OffMeshLinkData CrossingFrom(int corner) => Crossings is { } c && corner >= 0 && corner < c.Count ? c[corner] : default;

    public float Length
    {
        get
        {
            float total = 0f;
            for (int i = 1; i < Corners.Count; i++) total += Vector3.Distance(Corners[i - 1], Corners[i]);
            return total;
        }
    }
}

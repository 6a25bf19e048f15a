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

/// <summary>A found path: the corners to walk through, start first, and how far it gets.</summary>
public sealed record NavMeshPath(IReadOnlyList<Vector3> Corners, NavMeshPathStatus Status)
{
    public static NavMeshPath Invalid { get; } = new([], NavMeshPathStatus.PathInvalid);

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

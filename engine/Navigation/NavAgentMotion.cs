namespace Engine.Navigation;

/// <summary>
/// How an agent moves along a found path: it speeds up and slows down by its acceleration, never
/// above its top speed, and with auto braking it slows early enough to halt within its stopping
/// distance of the destination instead of overshooting and coming back.
/// </summary>
public sealed class NavAgentMotion
{
    // A corner counts as passed this close, so float drift cannot leave the agent circling it.
    const float CornerReach = 0.01f;

    NavMeshPath? path;
    int corner;

    public Vector3 position;
    public Vector3 velocity;
    public float speed = 3.5f;
    public float acceleration = 8f;
    public float stoppingDistance;
    /// <summary>How far other agents keep from this one's middle.</summary>
    public float radius = 0.5f;
    public bool autoBraking = true;
    /// <summary>Held in place on its path: it brakes to a halt but keeps the path.</summary>
    public bool isStopped;

    public bool HasPath => path is { Status: not NavMeshPathStatus.PathInvalid };

    public NavMeshPathStatus PathStatus => path?.Status ?? NavMeshPathStatus.PathInvalid;

    public Vector3 Destination { get; private set; }

    /// <summary>The velocity the agent wants now (before acceleration limits it).</summary>
    public Vector3 DesiredVelocity { get; private set; }

    public void SetPath(NavMeshPath found, Vector3 destination)
    {
        path = found;
        corner = 1;
        Destination = destination;
    }

    public void ResetPath()
    {
        path = null;
        corner = 0;
    }

    /// <summary>The distance left along the path; zero without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (path is not { Corners.Count: > 0 } p || corner >= p.Corners.Count) return 0f;
            float left = Vector3.Distance(position, p.Corners[corner]);
            for (int i = corner + 1; i < p.Corners.Count; i++) left += Vector3.Distance(p.Corners[i - 1], p.Corners[i]);
            return left;
        }
    }

    public void Step(float deltaTime) => Step(deltaTime, [], null);

    /// <summary>
    /// One step that steers clear of <paramref name="neighbours"/> (taken to keep their velocities) and,
    /// when given, stays on <paramref name="mesh"/>.
    /// </summary>
    public void Step(float deltaTime, IReadOnlyList<NavAgentMotion> neighbours, NavMeshData? mesh)
    {
        if (!(deltaTime > 0f)) return;
        DesiredVelocity = NavAvoidance.Steer(this, Desired(), neighbours, mesh, deltaTime);
        velocity = Vector3.MoveTowards(velocity, DesiredVelocity, acceleration * deltaTime);
        var move = velocity * deltaTime;
        // Never past the corner it is heading for: the next step turns toward the one after.
        if (path is { } p && corner < p.Corners.Count && !isStopped)
        {
            var toCorner = p.Corners[corner] - position;
            if (move.sqrMagnitude >= toCorner.sqrMagnitude) move = toCorner;
        }
        position += move;
        while (path is { } q && corner < q.Corners.Count && Vector3.Distance(position, q.Corners[corner]) <= CornerReach) corner++;
    }

    Vector3 Desired()
    {
        if (isStopped || path is not { } p || corner >= p.Corners.Count) return Vector3.zero;
        float left = RemainingDistance - stoppingDistance;
        if (left <= 0f) return Vector3.zero;
        float top = speed;
        if (autoBraking) top = MathF.Min(top, MathF.Sqrt(2f * acceleration * left));
        return (p.Corners[corner] - position).normalized * top;
    }
}

namespace Engine.Navigation;

/// <summary>
/// How an agent moves along a found path: it speeds up and slows down by its acceleration, never
/// above its top speed, and with auto braking it slows early enough to halt within its stopping
/// distance of the destination instead of overshooting and coming back. At the start of an off-mesh
/// link it goes onto the link and either crosses it by itself or waits for <see cref="CompleteLink"/>.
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
    /// <summary>Crosses off-mesh links by itself; otherwise it waits at a link's start until told it is over.</summary>
    public bool autoTraverseLinks = true;

    public bool HasPath => path is { Status: not NavMeshPathStatus.PathInvalid };

    public NavMeshPathStatus PathStatus => path?.Status ?? NavMeshPathStatus.PathInvalid;

    public NavMeshPath? Path => path;

    public Vector3 Destination { get; private set; }

    /// <summary>The velocity the agent wants now (before acceleration limits it).</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>Whether the agent is on an off-mesh link now.</summary>
    public bool OnLink { get; private set; }

    /// <summary>The link the agent is on, or the default record.</summary>
    public OffMeshLinkData CurrentLink => OnLink ? path!.CrossingFrom(corner - 1) : default;

    public void SetPath(NavMeshPath found, Vector3 destination)
    {
        path = found;
        corner = 1;
        OnLink = false;
        Destination = destination;
        EnterLinkIfAny();
    }

    public void ResetPath()
    {
        path = null;
        corner = 0;
        OnLink = false;
    }

    /// <summary>Ends the crossing of the current link: the agent stands at its far end and walks on.</summary>
    public void CompleteLink()
    {
        if (!OnLink) return;
        position = path!.Corners[corner];
        OnLink = false;
        corner++;
        EnterLinkIfAny();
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
    /// when given, stays on the ground of <paramref name="floor"/>.
    /// </summary>
    internal void Step(float deltaTime, IReadOnlyList<NavAgentMotion> neighbours, INavFloor? floor)
    {
        if (!(deltaTime > 0f)) return;
        if (OnLink)
        {
            Cross(deltaTime);
            return;
        }
        DesiredVelocity = NavAvoidance.Steer(this, Desired(), neighbours, floor, deltaTime);
        velocity = Vector3.MoveTowards(velocity, DesiredVelocity, acceleration * deltaTime);
        var move = velocity * deltaTime;
        // Never past the corner it is heading for: the next step turns toward the one after.
        if (path is { } p && corner < p.Corners.Count && !isStopped)
        {
            var toCorner = p.Corners[corner] - position;
            if (move.sqrMagnitude >= toCorner.sqrMagnitude) move = toCorner;
        }
        position += move;
        while (!OnLink && path is { } q && corner < q.Corners.Count && Vector3.Distance(position, q.Corners[corner]) <= CornerReach)
        {
            corner++;
            EnterLinkIfAny();
        }
    }

    /// <summary>One step along the link, at top speed in a straight line, or holding at its start.</summary>
    void Cross(float deltaTime)
    {
        if (!autoTraverseLinks || isStopped)
        {
            velocity = DesiredVelocity = Vector3.zero;
            return;
        }
        var toEnd = path!.Corners[corner] - position;
        float step = speed * deltaTime;
        DesiredVelocity = velocity = toEnd.normalized * speed;
        if (toEnd.magnitude <= step + CornerReach) CompleteLink();
        else position += toEnd.normalized * step;
    }

    void EnterLinkIfAny()
    {
        if (path is { } p && corner < p.Corners.Count && p.CrossingFrom(corner - 1).valid) OnLink = true;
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

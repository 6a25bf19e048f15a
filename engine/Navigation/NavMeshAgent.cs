namespace Engine.Navigation;

/// <summary>
/// Moves its object over the navigation world: to a destination along a found path, round the other
/// agents, across off-mesh links. The agent keeps its own simulated position on the mesh
/// (<see cref="nextPosition"/>); with <see cref="updatePosition"/> the object follows it,
/// <see cref="baseOffset"/> above, and with <see cref="updateRotation"/> it turns toward where it goes.
/// Members that need the agent on a mesh log an error and answer as if it had no path when it is not.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public float radius = 0.5f;
    public float height = 2f;
    public float baseOffset;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public bool autoTraverseOffMeshLink = true;
    /// <summary>Steers round the other agents that avoid.</summary>
    public bool obstacleAvoidance = true;

    readonly NavAgentMotion motion = new();
    NavMeshWorld? world;
    Vector3 written;
    Vector3? afterLink;

    internal NavAgentMotion Motion => motion;

    protected override void OnEnable()
    {
        world = NavMeshWorld.For(this);
        world.AddAgent(this);
        motion.position = Feet(transform.position);
        PlaceOnMesh();
        written = transform.position;
    }

    protected override void OnDisable()
    {
        world?.RemoveAgent(this);
        world = null;
        motion.ResetPath();
        motion.velocity = Vector3.zero;
    }

    NavGraph? Graph => world?.Graph;

    public bool isOnNavMesh => isActiveAndEnabled && (motion.OnLink || Graph?.Contains(motion.position) == true);

    public Vector3 destination
    {
        get => motion.HasPath ? motion.Destination : motion.position;
        set => SetDestination(value);
    }

    /// <summary>Finds a path to the world point and follows it; false (and logged) when the agent is not on a mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Needs(nameof(SetDestination))) return false;
        if (motion.OnLink)
        {
            afterLink = target;
            return true;
        }
        var path = Graph!.FindPath(motion.position, target);
        if (path.Status == NavMeshPathStatus.PathInvalid) return false;
        motion.SetPath(path, target);
        return true;
    }

    public float remainingDistance => Needs(nameof(remainingDistance)) ? motion.RemainingDistance : float.PositiveInfinity;

    public bool isStopped
    {
        get => motion.isStopped;
        set => motion.isStopped = value;
    }

    public Vector3 desiredVelocity => motion.DesiredVelocity;

    public Vector3 velocity
    {
        get => motion.velocity;
        set => motion.velocity = value;
    }

    public bool hasPath => motion.HasPath;

    public NavMeshPathStatus pathStatus => motion.PathStatus;

    public NavMeshPath? path => motion.Path;

    public void ResetPath()
    {
        motion.ResetPath();
        afterLink = null;
    }

    /// <summary>Moves the agent to the point at once, dropping its path; false when no mesh is near it.</summary>
    public bool Warp(Vector3 newPosition)
    {
        ResetPath();
        motion.velocity = Vector3.zero;
        motion.position = Feet(newPosition);
        bool placedOnMesh = PlaceOnMesh();
        if (updatePosition) Write();
        return placedOnMesh;
    }

    /// <summary>The simulated position on the mesh; set, it is moved onto the mesh when one is near.</summary>
    public Vector3 nextPosition
    {
        get => motion.position;
        set
        {
            motion.position = value;
            PlaceOnMesh();
        }
    }

    public bool isOnOffMeshLink => motion.OnLink;

    public OffMeshLinkData currentOffMeshLinkData => motion.CurrentLink;

    public void CompleteOffMeshLink()
    {
        motion.CompleteLink();
        TakePendingDestination();
    }

    internal void Simulate(float deltaTime, IReadOnlyList<NavAgentMotion> others, NavGraph graph)
    {
        // The object was moved by something else: the agent goes where it was put.
        if (updatePosition && transform.position != written)
        {
            motion.position = Feet(transform.position);
            PlaceOnMesh();
        }
        if (!motion.OnLink && !graph.Contains(motion.position)) PlaceOnMesh();
        (motion.speed, motion.acceleration, motion.stoppingDistance, motion.autoBraking, motion.radius, motion.autoTraverseLinks) =
            (speed, acceleration, stoppingDistance, autoBraking, radius, autoTraverseOffMeshLink);
        bool wasOnLink = motion.OnLink;
        motion.Step(deltaTime, obstacleAvoidance ? others : [], graph);
        if (!motion.OnLink && graph.FloorAt(motion.position) is { } floor) motion.position.y = floor;
        if (wasOnLink && !motion.OnLink) TakePendingDestination();
        if (updatePosition) Write();
        if (updateRotation) Turn(deltaTime);
    }

    void TakePendingDestination()
    {
        if (afterLink is not { } target || motion.OnLink) return;
        afterLink = null;
        SetDestination(target);
    }

    void Turn(float deltaTime)
    {
        var flat = new Vector3(motion.velocity.x, 0f, motion.velocity.z);
        if (flat.sqrMagnitude < 1e-6f) return;
        transform.rotation = Quaternion.RotateTowards(transform.rotation, Quaternion.LookRotation(flat), angularSpeed * deltaTime);
    }

    void Write()
    {
        transform.position = motion.position + Vector3.up * baseOffset;
        written = transform.position;
    }

    Vector3 Feet(Vector3 objectPosition) => objectPosition - Vector3.up * baseOffset;

    bool PlaceOnMesh()
    {
        if (Graph?.Locate(motion.position, NavGraph.SnapCells) is not { } place) return false;
        motion.position = place.Point;
        return true;
    }

    bool Needs(string member)
    {
        if (isOnNavMesh) return true;
        Log.Error($"{member} needs an enabled agent on a navigation mesh; {gameObject.name} is not on one", this);
        return false;
    }
}

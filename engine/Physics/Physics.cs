using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The physics of the current frame loop: gravity, when the world steps, manual steps, which
/// colliders and layers collide, and queries. Layer masks select layers by bit (bit n: layer n);
/// every query takes all layers unless given a mask. Trigger colliders count in queries as
/// <see cref="queriesHitTriggers"/> says, unless the query says otherwise.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;

    static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>The acceleration every body that uses gravity feels; (0, -9.81, 0) in a new world.</summary>
    public static Vector3 gravity
    {
        get => World.World.Gravity.ToEngine();
        set
        {
            JitterMath.CheckFinite(value, nameof(gravity));
            World.World.Gravity = value.ToJitter();
        }
    }

    public static SimulationMode simulationMode
    {
        get => World.Mode;
        set
        {
            if (!Enum.IsDefined(value))
            {
                Log.Warning($"{(int)value} is not a simulation mode (0 fixed step, 1 every frame, 2 by script); the mode stays {World.Mode}");
                return;
            }
            World.Mode = value;
        }
    }

    /// <summary>Whether queries that leave it to the global setting report trigger colliders; true in a new world.</summary>
    public static bool queriesHitTriggers
    {
        get => World.Queries.QueriesHitTriggers;
        set => World.Queries.QueriesHitTriggers = value;
    }

    /// <summary>Steps the world by <paramref name="step"/> seconds now and delivers its callbacks; meant for the script mode.</summary>
    public static void Simulate(float step) => World.Simulate(step);

    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        World.Filter.IgnoreCollision(collider1, collider2, ignore);
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        return World.Filter.IsIgnored(collider1, collider2);
    }

    /// <summary>Writes the process-wide layer table (shared by every loop).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => LayerCollisionMatrix.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => LayerCollisionMatrix.GetIgnoreLayerCollision(layer1, layer2);

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    // ---- swept shapes ----

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; the hit's distance is how far its centre went.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.Sweep(Sphere(radius), Quaternion.identity, origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.SweepAll(Sphere(radius), Quaternion.identity, origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps a box of <paramref name="halfExtents"/> (half sizes), turned by <paramref name="orientation"/>.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.Sweep(Box(halfExtents), orientation, center, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo) =>
        BoxCast(center, halfExtents, direction, out hitInfo, Quaternion.identity);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.SweepAll(Box(halfExtents), orientation, center, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction) =>
        BoxCastAll(center, halfExtents, direction, Quaternion.identity);

    /// <summary>Sweeps the capsule around the segment from <paramref name="point1"/> to <paramref name="point2"/>.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var (capsule, turn, centre) = Capsule(point1, point2, radius);
        return World.Queries.Sweep(capsule, turn, centre, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
    }

    // ---- overlaps ----

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.Overlap(Sphere(radius), Quaternion.identity, position, layerMask, queryTriggerInteraction);

    /// <summary>The colliders inside the box of <paramref name="halfExtents"/> (half sizes) around <paramref name="center"/>.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.Overlap(Box(halfExtents), orientation, center, layerMask, queryTriggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.identity);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var (capsule, turn, centre) = Capsule(point0, point1, radius);
        return World.Queries.Overlap(capsule, turn, centre, layerMask, queryTriggerInteraction);
    }

    static SupportPrimitives.Sphere Sphere(float radius) => SupportPrimitives.CreateSphere(QuerySize(radius, nameof(radius)));

    static SupportPrimitives.Box Box(Vector3 halfExtents)
    {
        JitterMath.CheckFinite(halfExtents, nameof(halfExtents));
        var abs = halfExtents.Abs();
        return SupportPrimitives.CreateBox(new JVector(Math.Max(abs.x, QueryMinimum), Math.Max(abs.y, QueryMinimum), Math.Max(abs.z, QueryMinimum)));
    }

    static (SupportPrimitives.Capsule, Quaternion, Vector3) Capsule(Vector3 point1, Vector3 point2, float radius)
    {
        JitterMath.CheckFinite(point1, nameof(point1));
        JitterMath.CheckFinite(point2, nameof(point2));
        var axis = point2 - point1;
        var turn = axis.sqrMagnitude > 0f ? Quaternion.FromToRotation(Vector3.up, axis) : Quaternion.identity;
        return (SupportPrimitives.CreateCapsule(QuerySize(radius, nameof(radius)), axis.magnitude * 0.5f), turn, (point1 + point2) * 0.5f);
    }

    /// <summary>A zero-sized query shape is allowed (it acts as a ray or a point); the support maps need some size.</summary>
    const float QueryMinimum = 1e-5f;

    static float QuerySize(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(name, value, $"{name} is a finite number, 0 or more");
        return Math.Max(value, QueryMinimum);
    }
}

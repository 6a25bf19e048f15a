/*
 * Answers ray, sweep and overlap questions against the Jitter2 dynamic tree of one physics world,
 * in the engine's own types. A query method first checks its input, then has Begin store the layer
 * mask, trigger choice and skipped body in fields that the Accepts filters read. First-hit queries
 * hand those filters to the tree and convert the single result. The gathering queries instead
 * collect candidates by bounding box into one shared list, filter them by hand and run an exact
 * test on each shape.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Jitter2.Collision.DynamicTree;

namespace Engine.Physics;

/// <summary>
/// Rays, sweeps and overlaps against one world. A query ignores colliders its ray or shape starts
/// inside (a cast from within a body does not report that body). Directions need not be unit
/// length; a zero or non-finite direction meets nothing. The "all" forms report hits in the order
/// found, unsorted. Filters read the state of the query running now, which is why one query runs at
/// a time (they run on the main thread and call no script code).
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>How far the "all" sweeps reach when asked for an unbounded distance.</summary>
    const float LongestSweep = 100_000f;

    readonly PhysicsWorld world;
    /// <summary>
    /// Scratch list shared by the gathering queries. It is cleared before use because the tree adds
    /// to it, and again afterwards so that it keeps no removed shapes alive.
    /// </summary>
    readonly List<IDynamicTreeProxy> candidates = [];
    /// <summary>
    /// The four filter delegates are built once and reused, so a cast allocates none; what varies
    /// per query reaches them through the fields below.
    /// </summary>
    readonly RayCastFilterPre rayPre;
    readonly RayCastFilterPost rayPost;
    readonly SweepCastFilterPre sweepPre;
    readonly SweepCastFilterPost sweepPost;
    int mask;
    bool hitTriggers;
    Rigidbody? skipped;

    public PhysicsQueries(PhysicsWorld world)
    {
        this.world = world;
        rayPre = Accepts;
        sweepPre = Accepts;
        // A ray that starts inside a shape comes back with a zero normal; refusing that result
        // lets the ray go on to other shapes.
        rayPost = result => result.Normal.LengthSquared() > 0f;
        sweepPost = result => result.Lambda > 0f;
    }

    /// <summary>
    /// Looked up on each use: PhysicsWorld constructs its queries before it assigns World, so
    /// reading the tree in the constructor would hit null.
    /// </summary>
    DynamicTree Tree => world.World.DynamicTree;

    /// <summary>Whether triggers count when a query leaves it to the global setting.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Must run before any filter does. It overwrites all three fields, so a skipped body from an
    /// earlier raycast cannot leak into the next query.
    /// </summary>
    void Begin(int layerMask, QueryTriggerInteraction triggers, Rigidbody? skip = null)
    {
        mask = layerMask;
        hitTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
        skipped = skip;
    }

    bool Accepts(IDynamicTreeProxy proxy) => ShapeLookup.ColliderOf(proxy) is { } collider && Accepts(collider);

    /// <summary>
    /// Layer n is bit n of the mask: 9 (binary 1001) lets through layers 0 and 3, and 0 lets
    /// through nothing. The null test on skipped matters, since a static collider has no attached
    /// body and would otherwise equal a null skip and be dropped.
    /// </summary>
    bool Accepts(Collider collider) =>
        (mask & (1 << collider.gameObject.layer)) != 0 && (hitTriggers || !collider.isTrigger) &&
        (skipped is null || collider.attachedBody != skipped);

    /// <summary>
    /// Scales the direction to length 1, so that the lambda of a cast is a distance in world units.
    /// A maximum distance of zero or positive infinity passes; a negative one or NaN does not.
    /// </summary>
    static bool Direction(Vector3 direction, float maxDistance, out JVector unit)
    {
        unit = default;
        if (!direction.IsFinite() || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float length = direction.magnitude;
        // Finite components can still give a length that overflows to infinity or underflows to
        // zero, and dividing by either gives no usable direction.
        if (length <= 0f || !float.IsFinite(length)) return false;
        unit = (direction / length).ToJitter();
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, Rigidbody? skip = null)
    {
        hit = default;
        if (!origin.IsFinite() || !Direction(direction, maxDistance, out var unit)) return false;
        Begin(layerMask, triggers, skip);
        var from = origin.ToJitter();
        bool found = float.IsPositiveInfinity(maxDistance)
            ? Tree.RayCast(from, unit, rayPre, rayPost, out var proxy, out var normal, out float lambda)
            : Tree.RayCast(from, unit, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || ShapeLookup.ColliderOf(proxy) is not { } collider) return false;
        hit = new RaycastHit((from + unit * lambda).ToEngine(), normal.ToEngine(), lambda, collider);
        return true;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!origin.IsFinite() || !Direction(direction, maxDistance, out var unit)) return [];
        Begin(layerMask, triggers);
        var from = origin.ToJitter();
        candidates.Clear();
        // This finds proxies by their boxes along the ray, with no distance limit and no filter,
        // so both are applied in the loop.
        Tree.Query(candidates, from, unit);
        var hits = new List<RaycastHit>();
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || ShapeLookup.ColliderOf(proxy) is not { } collider || !Accepts(collider)) continue;
            // With an infinite maximum the distance test never rejects; a hit exactly at the
            // maximum counts. A collider built from several shapes can give one hit for each.
            if (!shape.RayCast(from, unit, out var normal, out float lambda) || lambda > maxDistance || normal.LengthSquared() == 0f) continue;
            hits.Add(new RaycastHit((from + unit * lambda).ToEngine(), normal.ToEngine(), lambda, collider));
        }
        candidates.Clear();
        return hits.ToArray();
    }

    /// <summary>The first collider a shape meets when swept from <paramref name="position"/> along the direction.</summary>
    public bool Sweep<T>(in T shape, Quaternion orientation, Vector3 position, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, QueryTriggerInteraction triggers) where T : struct, ISupportMappable
    {
        hit = default;
        if (!position.IsFinite() || !Direction(direction, maxDistance, out var unit)) return false;
        Begin(layerMask, triggers);
        var turn = orientation.normalized.ToJitter();
        var from = position.ToJitter();
        bool found = float.IsPositiveInfinity(maxDistance)
            ? Tree.SweepCast(shape, turn, from, unit, sweepPre, sweepPost, out var proxy, out _, out var onHit, out var normal, out float lambda)
            : Tree.SweepCast(shape, turn, from, unit, maxDistance, sweepPre, sweepPost, out proxy, out _, out onHit, out normal, out lambda);
        if (!found || ShapeLookup.ColliderOf(proxy) is not { } collider) return false;
        // The sweep's normal is negated so that it faces back towards the moving shape, as
        // RaycastHit promises.
        hit = new RaycastHit(onHit.ToEngine(), -normal.ToEngine().normalized, lambda, collider);
        return true;
    }

    public RaycastHit[] SweepAll<T>(in T shape, Quaternion orientation, Vector3 position, Vector3 direction, float maxDistance,
        int layerMask, QueryTriggerInteraction triggers) where T : struct, ISupportMappable
    {
        if (!position.IsFinite() || !Direction(direction, maxDistance, out var unit)) return [];
        Begin(layerMask, triggers);
        // The cap keeps the box below finite: infinity times a zero direction component is NaN.
        // Even a finite request of 200,000 stops at 100,000 here.
        float reach = Math.Min(maxDistance, LongestSweep);
        var turn = orientation.normalized.ToJitter();
        var from = position.ToJitter();
        var start = SupportBox(shape, turn, from);
        var end = SupportBox(shape, turn, from + unit * reach);
        // The shape moves straight without turning, so the box around its start and end boxes
        // holds the whole path. A diagonal sweep's box also holds much that the path misses, hence
        // the exact test below.
        var swept = new JBoundingBox(JVector.Min(start.Min, end.Min), JVector.Max(start.Max, end.Max));
        candidates.Clear();
        Tree.Query(candidates, swept);
        var hits = new List<RaycastHit>();
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape target || ShapeLookup.ColliderOf(proxy) is not { } collider || !Accepts(collider)) continue;
            // The exact sweep is given no limit, so reach is enforced here; a lambda of zero or
            // less means the shapes already touched at the start.
            if (!target.Sweep(shape, turn, from, unit, out _, out var onHit, out var normal, out float lambda) || lambda <= 0f || lambda > reach) continue;
            hits.Add(new RaycastHit(onHit.ToEngine(), -normal.ToEngine().normalized, lambda, collider));
        }
        candidates.Clear();
        return hits.ToArray();
    }

    /// <summary>The colliders that a shape at this pose overlaps, each once.</summary>
    public Collider[] Overlap<T>(in T shape, Quaternion orientation, Vector3 position, int layerMask, QueryTriggerInteraction triggers)
        where T : struct, ISupportMappable
    {
        if (!position.IsFinite()) return [];
        Begin(layerMask, triggers);
        var turn = orientation.normalized.ToJitter();
        var at = position.ToJitter();
        var box = SupportBox(shape, turn, at);
        candidates.Clear();
        Tree.Query(candidates, box);
        var found = new List<Collider>();
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape target || target.RigidBody is not { } body) continue;
            // The cheap checks come before the exact one, and Contains keeps a collider with
            // several shapes from being listed twice.
            if (ShapeLookup.ColliderOf(proxy) is not { } collider || found.Contains(collider) || !Accepts(collider)) continue;
            var bodyTurn = body.Orientation;
            var bodyAt = body.Position;
            if (NarrowPhase.Overlap(shape, target, turn, bodyTurn, at, bodyAt)) found.Add(collider);
        }
        candidates.Clear();
        return found.ToArray();
    }

    /// <summary>The world box around a support shape at a pose, from its extreme points along the axes.</summary>
    static JBoundingBox SupportBox<T>(in T shape, JQuaternion turn, JVector at) where T : struct, ISupportMappable
    {
        var min = JVector.Zero;
        var max = JVector.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            var worldAxis = axis == 0 ? JVector.UnitX : axis == 1 ? JVector.UnitY : JVector.UnitZ;
            // SupportMap works in the shape's own axes, so the world axis is turned back into them
            // and the point found is turned forward again. For a box with half extents (1, 2, 3)
            // turned 90 degrees about Z, world X becomes a local Y direction, giving low -2 and
            // high 2.
            var localAxis = JVector.ConjugatedTransform(worldAxis, turn);
            var negative = -localAxis;
            shape.SupportMap(localAxis, out var far);
            shape.SupportMap(negative, out var near);
            float high = JVector.Dot(JVector.Transform(far, turn), worldAxis);
            float low = JVector.Dot(JVector.Transform(near, turn), worldAxis);
            if (axis == 0) { min.X = low; max.X = high; }
            else if (axis == 1) { min.Y = low; max.Y = high; }
            else { min.Z = low; max.Z = high; }
        }
        // The extents were measured about the shape's origin, so the position is added only here.
        return new JBoundingBox(min + at, max + at);
    }
}

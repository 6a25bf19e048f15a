using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Decides which shape pairs of the world meet: the shared layer table, pairs told to ignore each
/// other, and bodies joined by a joint that does not collide its bodies. Triggers never push: their
/// overlaps are recorded for the trigger callbacks and dropped. The world steps single-threaded, so
/// the filters need no locks.
/// </summary>
internal sealed class ContactFilter(ContactEvents events) : IBroadPhaseFilter, INarrowPhaseFilter
{
    readonly HashSet<(int, int)> ignoredColliders = [];
    readonly Dictionary<(ulong, ulong), int> ignoredBodies = [];

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ShapeLookup.ColliderOf(proxyA);
        var b = ShapeLookup.ColliderOf(proxyB);
        if (a is null || b is null) return true;
        if ((LayerCollisionMatrix.GetCollisionMask(a.gameObject.layer) & (1 << b.gameObject.layer)) == 0) return false;
        if (ignoredColliders.Count > 0 && ignoredColliders.Contains(Key(a, b))) return false;
        if (ignoredBodies.Count > 0 && a.carrier is { } bodyA && b.carrier is { } bodyB &&
            ignoredBodies.ContainsKey(Key(bodyA.RigidBodyId, bodyB.RigidBodyId))) return false;
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = ShapeLookup.ColliderOf(shapeA);
        var b = ShapeLookup.ColliderOf(shapeB);
        if (a is null || b is null || !(a.isTrigger || b.isTrigger)) return true;
        events.RecordTriggerOverlap(a, b);
        return false;
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (ignore) ignoredColliders.Add(Key(a, b));
        else ignoredColliders.Remove(Key(a, b));
    }

    public bool IsIgnored(Collider a, Collider b) => ignoredColliders.Contains(Key(a, b));

    /// <summary>Counted, since several joints may join the same two bodies.</summary>
    public void IgnoreBodies(ulong a, ulong b)
    {
        var key = Key(a, b);
        ignoredBodies[key] = ignoredBodies.GetValueOrDefault(key) + 1;
    }

    public void StopIgnoringBodies(ulong a, ulong b)
    {
        var key = Key(a, b);
        int left = ignoredBodies.GetValueOrDefault(key) - 1;
        if (left > 0) ignoredBodies[key] = left;
        else ignoredBodies.Remove(key);
    }

    /// <summary>A destroyed collider's ignore entries would otherwise stay forever.</summary>
    public void Forget(Collider collider) => ignoredColliders.RemoveWhere(pair => pair.Item1 == collider.InstanceId || pair.Item2 == collider.InstanceId);

    static (int, int) Key(Collider a, Collider b) => a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);

    static (ulong, ulong) Key(ulong a, ulong b) => a < b ? (a, b) : (b, a);
}

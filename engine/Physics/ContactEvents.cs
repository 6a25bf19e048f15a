using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Turns the world's contacts and trigger overlaps after each step into enter, stay and exit
/// callbacks. Pairs are compared with the step before; a pair whose bodies all sleep or are static
/// is not re-tested by the world, so it counts as still touching. A collider that leaves the world
/// drops its pairs without an exit. Callbacks go to enabled behaviours on the collider's object and
/// on its body's object, and are queued until <see cref="Deliver"/>.
/// </summary>
internal sealed class ContactEvents(PhysicsWorld world)
{
    enum Phase { Enter, Stay, Exit }

    readonly record struct Pending(Phase Phase, bool Trigger, Collider A, Collider B, Collision? SeenByA, Collision? SeenByB);

    HashSet<ColliderPair> overlapsNow = [], overlapsBefore = [];
    HashSet<ColliderPair> touchingNow = [], touchingBefore = [];
    readonly List<Pending> pending = [];

    public void RecordTriggerOverlap(Collider a, Collider b) => overlapsNow.Add(new ColliderPair(a, b));

    /// <summary>Called once the step is done, while its contact data is still valid.</summary>
    public void Collect()
    {
        GatherTouchingPairs();
        Compare(ref overlapsNow, ref overlapsBefore, trigger: true);
        Compare(ref touchingNow, ref touchingBefore, trigger: false);
    }

    void GatherTouchingPairs()
    {
        foreach (var rigidbody in world.Bodies)
        {
            var body = rigidbody.body!;
            if (!body.IsActive) continue;
            foreach (var arbiter in body.Contacts)
            {
                var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
                // An arbiter between two awake bodies is listed by both; count it from the lower id.
                if (other.Tag is Rigidbody && other.IsActive && other.RigidBodyId < body.RigidBodyId) continue;
                if (Touching(arbiter) && Sides(arbiter) is var (a, b)) touchingNow.Add(new ColliderPair(a, b));
            }
        }
    }

    void Compare(ref HashSet<ColliderPair> now, ref HashSet<ColliderPair> before, bool trigger)
    {
        foreach (var pair in before)
            if (!now.Contains(pair) && pair.BothResting) now.Add(pair);
        foreach (var pair in now)
            Queue(before.Contains(pair) ? Phase.Stay : Phase.Enter, trigger, pair);
        foreach (var pair in before)
            if (!now.Contains(pair) && pair.BothInWorld) Queue(Phase.Exit, trigger, pair);
        (before, now) = (now, before);
        now.Clear();
    }

    void Queue(Phase phase, bool trigger, ColliderPair pair)
    {
        var (a, b) = (pair.A, pair.B);
        if (trigger)
        {
            if (HasHandler<ITriggerHandler>(a) || HasHandler<ITriggerHandler>(b)) pending.Add(new Pending(phase, true, a, b, null, null));
            return;
        }
        bool toA = HasHandler<ICollisionHandler>(a), toB = HasHandler<ICollisionHandler>(b);
        if (!toA && !toB) return;
        var impulse = Vector3.zero;
        var points = phase == Phase.Exit ? [] : ContactsSeenBy(a, b, out impulse);
        var relative = VelocityBeforeStep(b) - VelocityBeforeStep(a);
        pending.Add(new Pending(phase, false, a, b,
            toA ? new Collision(b, relative, impulse, points) : null,
            toB ? new Collision(a, -relative, -impulse, Flip(points)) : null));
    }

    /// <summary>Runs the queued callbacks. A callback that throws is logged; the rest still run.</summary>
    public void Deliver()
    {
        // Callbacks may step the world again (Simulate), which queues more; those run in this pass too.
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.Trigger)
            {
                Send<ITriggerHandler>(e.A, h => Call(h, e.Phase, e.B));
                Send<ITriggerHandler>(e.B, h => Call(h, e.Phase, e.A));
            }
            else
            {
                if (e.SeenByA is { } forA) Send<ICollisionHandler>(e.A, h => Call(h, e.Phase, forA));
                if (e.SeenByB is { } forB) Send<ICollisionHandler>(e.B, h => Call(h, e.Phase, forB));
            }
        }
        pending.Clear();
    }

    /// <summary>Drops every pair of a collider that left the world or changed between solid and trigger.</summary>
    public void Forget(Collider collider)
    {
        overlapsBefore.RemoveWhere(p => p.Has(collider));
        touchingBefore.RemoveWhere(p => p.Has(collider));
        overlapsNow.RemoveWhere(p => p.Has(collider));
    }

    static void Call(ITriggerHandler handler, Phase phase, Collider other)
    {
        switch (phase)
        {
            case Phase.Enter: handler.OnTriggerEnter(other); break;
            case Phase.Stay: handler.OnTriggerStay(other); break;
            default: handler.OnTriggerExit(other); break;
        }
    }

    static void Call(ICollisionHandler handler, Phase phase, Collision collision)
    {
        switch (phase)
        {
            case Phase.Enter: handler.OnCollisionEnter(collision); break;
            case Phase.Stay: handler.OnCollisionStay(collision); break;
            default: handler.OnCollisionExit(collision); break;
        }
    }

    /// <summary>The collider's object, and its body's object when that is another one.</summary>
    static (SceneObject? own, SceneObject? body) Receivers(Collider collider)
    {
        if (collider.IsDestroyed) return (null, null);
        var own = collider.gameObject;
        var body = collider.attachedBody is { IsDestroyed: false } rigidbody && rigidbody.gameObject != own ? rigidbody.gameObject : null;
        return (own, body);
    }

    static bool HasHandler<T>(Collider collider) where T : class
    {
        var (own, body) = Receivers(collider);
        return HasHandler<T>(own) || HasHandler<T>(body);
    }

    static bool HasHandler<T>(SceneObject? obj) where T : class
    {
        if (obj is null) return false;
        foreach (var component in obj.components)
            if (component is T) return true;
        return false;
    }

    void Send<T>(Collider collider, Action<T> call) where T : class
    {
        var (own, body) = Receivers(collider);
        Send(own, call);
        Send(body, call);
    }

    void Send<T>(SceneObject? obj, Action<T> call) where T : class
    {
        if (obj is null) return;
        // A copy: callbacks may add or remove components, or step the world and deliver again.
        foreach (var component in obj.components.ToArray())
        {
            if (component is not T handler || component is not Behaviour { isActiveAndEnabled: true } behaviour) continue;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Log.Error($"a physics callback of {behaviour} failed: {e}", behaviour);
            }
        }
    }

    static Vector3 VelocityBeforeStep(Collider collider) => collider.attachedBody?.VelocityBeforeStep ?? Vector3.zero;

    static bool Touching(Arbiter arbiter) => (arbiter.Handle.Data.UsageMask & ContactData.MaskContactAll) != 0;

    (Collider, Collider)? Sides(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var a = world.ColliderOfShape(data.Key.Key1);
        var b = world.ColliderOfShape(data.Key.Key2);
        return a is null || b is null || a.isTrigger || b.isTrigger ? null : (a, b);
    }

    /// <summary>The touching points of every arbiter between the two colliders, with normals pointing towards <paramref name="a"/>.</summary>
    ContactPoint[] ContactsSeenBy(Collider a, Collider b, out Vector3 impulse)
    {
        impulse = Vector3.zero;
        var body = a.carrier ?? b.carrier;
        if (body is null) return [];
        var points = new List<ContactPoint>();
        foreach (var arbiter in body.Contacts)
        {
            if (!Touching(arbiter) || Sides(arbiter) is not var (first, second)) continue;
            if (!(first == a && second == b) && !(first == b && second == a)) continue;
            ref var data = ref arbiter.Handle.Data;
            // The solver's normal pushes the arbiter's second body along it.
            float towardsA = arbiter.Body2 == a.carrier ? 1f : -1f;
            var origin = arbiter.Body1.Position.ToEngine();
            for (int i = 0; i < 4; i++)
            {
                if ((data.UsageMask & (1u << i)) == 0) continue;
                ref var contact = ref Contact(ref data, i);
                var normal = contact.Normal.ToEngine() * towardsA;
                points.Add(new ContactPoint(origin + contact.RelativePosition1.ToEngine(), normal, a, b));
                impulse += normal * contact.Impulse;
            }
        }
        return points.ToArray();
    }

    static ref ContactData.Contact Contact(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    static ContactPoint[] Flip(ContactPoint[] points)
    {
        var flipped = new ContactPoint[points.Length];
        for (int i = 0; i < points.Length; i++)
            flipped[i] = new ContactPoint(points[i].point, -points[i].normal, points[i].otherCollider, points[i].thisCollider);
        return flipped;
    }
}

/// <summary>Two colliders in a fixed order, so a pair is the same whichever side reported it.</summary>
internal readonly record struct ColliderPair
{
    public ColliderPair(Collider first, Collider second) =>
        (A, B) = first.InstanceId < second.InstanceId ? (first, second) : (second, first);

    public Collider A { get; }
    public Collider B { get; }

    public bool Has(Collider collider) => A == collider || B == collider;

    public bool BothInWorld => A.carrier is not null && B.carrier is not null;

    /// <summary>Neither side is awake, so the world did not test the pair this step.</summary>
    public bool BothResting => BothInWorld && Resting(A.carrier!) && Resting(B.carrier!);

    static bool Resting(Jitter2.Dynamics.RigidBody body) => body.MotionType == Jitter2.Dynamics.MotionType.Static || !body.IsActive;
}

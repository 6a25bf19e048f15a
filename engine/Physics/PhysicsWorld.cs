using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The physics of one frame loop, made when something first needs it: the Jitter2 world, the
/// components in it, and the stepping. A step runs, in order: joints and wheels add their forces,
/// bodies take script moves and pending forces, static colliders follow their transforms, the world
/// steps, bodies write their poses back, and contacts become queued callbacks, delivered in the
/// loop's callback phase (or at once after a manual step).
/// </summary>
internal sealed class PhysicsWorld
{
    static readonly ConditionalWeakTable<FrameLoop, PhysicsWorld> worlds = new();

    readonly List<Rigidbody> bodies = [];
    readonly List<Collider> staticColliders = [];
    readonly List<WheelCollider> wheels = [];
    readonly List<Joint> joints = [];
    // The joints as the step began: one may leave the list while it steps. Kept between steps so
    // stepping allocates nothing.
    readonly List<Joint> steppingJoints = [];
    readonly Dictionary<ulong, Collider> shapeOwners = [];
    readonly FrameLoop loop;

    PhysicsWorld(FrameLoop loop)
    {
        this.loop = loop;
        Events = new ContactEvents(this);
        Filter = new ContactFilter(Events);
        Queries = new PhysicsQueries(this);
        World = new Jitter2.World { BroadPhaseFilter = Filter, NarrowPhaseFilter = Filter };
        loop.AddHook(FrameHook.PhysicsStep, OnFixedStep);
        loop.AddHook(FrameHook.PhysicsCallbacks, Events.Deliver);
        // Before the UI's events and Update, after the fixed steps: the per-frame mode's slot.
        loop.AddHook(FrameHook.UIEvents, OnFrame, order: int.MinValue);
    }

    public static PhysicsWorld Of(FrameLoop loop) => worlds.GetValue(loop, l => new PhysicsWorld(l));

    public static PhysicsWorld Current => Of(FrameLoop.Current ?? throw FrameLoop.NoLoop());

    public Jitter2.World World { get; }
    public ContactFilter Filter { get; }
    public ContactEvents Events { get; }
    public PhysicsQueries Queries { get; }
    public SimulationMode Mode { get; set; } = SimulationMode.FixedUpdate;
    public IReadOnlyList<Rigidbody> Bodies => bodies;
    public IReadOnlyList<WheelCollider> Wheels => wheels;

    /// <summary>The seconds of the step running now (or last run), for components that integrate on their own.</summary>
    public float StepSeconds { get; private set; } = 0.02f;

    void OnFixedStep()
    {
        if (Mode == SimulationMode.FixedUpdate) Step((float)loop.Clock.FixedDelta);
    }

    void OnFrame()
    {
        if (Mode != SimulationMode.Update || loop.Clock.Delta <= 0) return;
        Step((float)loop.Clock.Delta);
        Events.Deliver();
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; a script's manual step, delivered at once.</summary>
    public void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) throw new ArgumentOutOfRangeException(nameof(dt), dt, "a physics step is a finite number of seconds, 0 or more");
        if (dt == 0f) return;
        Step(dt);
        Events.Deliver();
    }

    public void Step(float dt)
    {
        StepSeconds = dt;
        steppingJoints.Clear();
        steppingJoints.AddRange(joints);
        foreach (var joint in steppingJoints) joint.BeforeStep(dt);
        steppingJoints.Clear();
        foreach (var wheel in wheels) wheel.BeforeStep(dt);
        var gravity = World.Gravity.ToEngine();
        foreach (var rigidbody in bodies) rigidbody.BeforeStep(dt, gravity);
        foreach (var collider in staticColliders) collider.FollowTransform();
        World.Step(dt, multiThread: false);
        foreach (var rigidbody in bodies) rigidbody.AfterStep();
        Events.Collect();
    }

    public Collider? ColliderOfShape(ulong shapeId) => shapeOwners.GetValueOrDefault(shapeId);

    // ---- bodies and colliders entering and leaving ----

    public void AddBody(Rigidbody rigidbody)
    {
        rigidbody.CreateBody(World);
        rigidbody.body!.BeginCollide += MixSurfaces;
        bodies.Add(rigidbody);
        foreach (var collider in rigidbody.gameObject.GetComponentsInChildren<Collider>())
        {
            if (!InWorld(collider) || collider.gameObject.GetComponentInParent<Rigidbody>() != rigidbody || collider.attachedBody == rigidbody) continue;
            Detach(collider);
            Carry(rigidbody, collider);
        }
        rigidbody.RebuildShapes();
        rigidbody.RestoreVelocities();
    }

    public void RemoveBody(Rigidbody rigidbody)
    {
        var carried = rigidbody.colliders.ToArray();
        var body = rigidbody.body;
        if (body is not null) ClearShapes(body, carried);
        rigidbody.colliders.Clear();
        foreach (var collider in carried) Release(collider);
        bodies.Remove(rigidbody);
        if (rigidbody.ReleaseBody() is { } released) World.Remove(released);
        foreach (var collider in carried)
            if (InWorld(collider)) Attach(collider);
    }

    /// <summary>Puts an enabled collider into the world, carried by the nearest enabled rigid body above it or by a static body of its own.</summary>
    public void Attach(Collider collider)
    {
        var rigidbody = collider.gameObject.GetComponentInParent<Rigidbody>();
        if (rigidbody is { isActiveAndEnabled: true, body: not null })
        {
            Carry(rigidbody, collider);
            rigidbody.RebuildShapes();
            return;
        }
        if (!collider.HasShapes) return;
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = collider;
        body.BeginCollide += MixSurfaces;
        collider.carrier = body;
        collider.BuildShapes(new ShapeFrame(Vector3.zero, Quaternion.identity, collider.transform.lossyScale.Abs()), collider.shapes);
        AddShapes(body, [collider], collider.shapes);
        collider.FollowTransform(force: true);
        staticColliders.Add(collider);
    }

    public void Detach(Collider collider)
    {
        if (collider.attachedBody is { } rigidbody)
        {
            Unregister(collider);
            rigidbody.colliders.Remove(collider);
            Release(collider);
            rigidbody.RebuildShapes();
            return;
        }
        if (collider.carrier is { } own)
        {
            Unregister(collider);
            World.Remove(own);
            staticColliders.Remove(collider);
        }
        Release(collider);
    }

    public void Rebuild(Collider collider)
    {
        if (collider.attachedBody is { } rigidbody) rigidbody.RebuildShapes();
        else
        {
            Detach(collider);
            Attach(collider);
        }
    }

    public void ForgetPairsOf(Collider collider) => Events.Forget(collider);

    static bool InWorld(Collider collider) => collider.isActiveAndEnabled && collider.gameObject.activeInHierarchy;

    void Carry(Rigidbody rigidbody, Collider collider)
    {
        collider.attachedBody = rigidbody;
        collider.carrier = rigidbody.body;
        rigidbody.colliders.Add(collider);
        if (collider is WheelCollider wheel) wheels.Add(wheel);
    }

    void Release(Collider collider)
    {
        collider.shapes.Clear();
        collider.attachedBody = null;
        collider.carrier = null;
        if (collider is WheelCollider wheel) wheels.Remove(wheel);
        Events.Forget(collider);
    }

    public void ClearShapes(JRigidBody body, IEnumerable<Collider> carried)
    {
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var collider in carried)
        {
            Unregister(collider);
            collider.shapes.Clear();
        }
    }

    public void AddShapes(JRigidBody body, IEnumerable<Collider> carried, List<RigidBodyShape> shapes)
    {
        if (shapes.Count > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        foreach (var collider in carried)
            foreach (var shape in collider.shapes)
                shapeOwners[shape.ShapeId] = collider;
    }

    void Unregister(Collider collider)
    {
        foreach (var shape in collider.shapes) shapeOwners.Remove(shape.ShapeId);
    }

    /// <summary>A new contact takes its friction and bounciness from both colliders' materials.</summary>
    void MixSurfaces(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var a = ColliderOfShape(data.Key.Key1);
        var b = ColliderOfShape(data.Key.Key2);
        if (a is null || b is null) return;
        data.Friction = PhysicMaterial.CombineFriction(a.SurfaceOrDefault, b.SurfaceOrDefault);
        data.Restitution = PhysicMaterial.CombineBounciness(a.SurfaceOrDefault, b.SurfaceOrDefault);
    }

    // ---- joints ----

    public void AddJoint(Joint joint) => joints.Add(joint);

    public void RemoveJoint(Joint joint) => joints.Remove(joint);
}

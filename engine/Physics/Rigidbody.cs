using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Puts an object under physics: gravity, forces, contacts and joints move it, and the world writes
/// its pose back to the transform after each step. It carries the colliders on its object and on
/// descendants that have no rigid body of their own. Moving the transform by hand teleports it.
/// </summary>
public sealed partial class Rigidbody : Behaviour
{
    [Authored] float massField = 1f;
    [Authored] float dragField;
    [Authored] float angularDragField = 0.05f;
    [Authored] bool useGravityField = true;
    [Authored] bool isKinematicField;
    [Authored] RigidbodyConstraints constraintsField;
    [Authored] RigidbodyInterpolation interpolationField;
    [Authored] CollisionDetectionMode collisionModeField;
    [Authored] float maxAngularVelocityField = 7f;
    [Authored] Vector3 centerOfMassField;
    [Authored] bool centerOfMassChosen;

    internal JRigidBody? body;
    internal PhysicsWorld? world;
    internal readonly List<Collider> colliders = [];

    /// <summary>Where the physics body (at the centre of mass) sits from the object's pivot, in the object's unscaled axes.</summary>
    Vector3 comOffset;
    Vector3 idleVelocity, idleAngularVelocity;
    float appliedDampingStep = -1f;

    public float mass
    {
        get => massField;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(mass), value, "a mass is a finite number above 0");
            massField = value;
            ApplyMass();
        }
    }

    /// <summary>Air resistance: the share of velocity lost per second, roughly (v shrinks by 1 / (1 + drag·dt) each step).</summary>
    public float drag
    {
        get => dragField;
        set
        {
            dragField = NonNegative(value, nameof(drag));
            appliedDampingStep = -1f;
        }
    }

    public float angularDrag
    {
        get => angularDragField;
        set
        {
            angularDragField = NonNegative(value, nameof(angularDrag));
            appliedDampingStep = -1f;
        }
    }

    public bool useGravity
    {
        get => useGravityField;
        set
        {
            useGravityField = value;
        }
    }

    /// <summary>A kinematic body ignores forces and gravity; scripts move it, and it pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => isKinematicField;
        set
        {
            if (isKinematicField == value) return;
            isKinematicField = value;
            if (body is null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            ApplyMass();
        }
    }

    /// <summary>Frozen axes; unknown flag bits are dropped.</summary>
    public RigidbodyConstraints constraints
    {
        get => constraintsField;
        set
        {
            constraintsField = value & RigidbodyConstraints.FreezeAll;
            if (body is not null) body.AllowedMotion = AllowedMotion(constraintsField);
        }
    }

    public RigidbodyInterpolation interpolation
    {
        get => interpolationField;
        set => interpolationField = value;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => collisionModeField;
        set
        {
            collisionModeField = value;
            if (body is not null) body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>The highest angular speed, in radians per second, the body may reach.</summary>
    public float maxAngularVelocity
    {
        get => maxAngularVelocityField;
        set => maxAngularVelocityField = NonNegative(value, nameof(maxAngularVelocity));
    }

    /// <summary>
    /// In the object's local space. Computed from the colliders (as if of even density) until set;
    /// <see cref="ResetCenterOfMass"/> goes back to the computed one.
    /// </summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (centerOfMassChosen || body is null) return centerOfMassField;
            var scale = transform.lossyScale;
            return new Vector3(Unscale(comOffset.x, scale.x), Unscale(comOffset.y, scale.y), Unscale(comOffset.z, scale.z));
        }
        set
        {
            JitterMath.CheckFinite(value, nameof(centerOfMass));
            centerOfMassField = value;
            centerOfMassChosen = true;
            RebuildShapes();
        }
    }

    public void ResetCenterOfMass()
    {
        centerOfMassChosen = false;
        RebuildShapes();
    }

    public Vector3 worldCenterOfMass => body?.Position.ToEngine() ?? transform.TransformPoint(centerOfMass);

    public Vector3 velocity
    {
        get => body?.Velocity.ToEngine() ?? idleVelocity;
        set
        {
            JitterMath.CheckFinite(value, nameof(velocity));
            if (body is null) idleVelocity = value;
            else body.Velocity = value.ToJitter();
        }
    }

    /// <summary>In radians per second, in world space.</summary>
    public Vector3 angularVelocity
    {
        get => body?.AngularVelocity.ToEngine() ?? idleAngularVelocity;
        set
        {
            JitterMath.CheckFinite(value, nameof(angularVelocity));
            if (body is null) idleAngularVelocity = value;
            else body.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>The object's pivot as the physics world has it; setting it teleports the body and its transform.</summary>
    public Vector3 position
    {
        get => body is null ? transform.position : body.Position.ToEngine() - body.Orientation.ToEngine() * comOffset;
        set
        {
            JitterMath.CheckFinite(value, nameof(position));
            transform.position = value;
            if (body is not null) TeleportToTransform();
        }
    }

    public Quaternion rotation
    {
        get => body?.Orientation.ToEngine() ?? transform.rotation;
        set
        {
            transform.rotation = value;
            if (body is not null) TeleportToTransform();
        }
    }

    /// <summary>True once the world has put the body to sleep for resting; forces and contacts wake it.</summary>
    public bool IsSleeping() => body is not null && !body.IsActive;

    /// <summary>Asks the world to put the body to sleep at the start of the next step.</summary>
    public void Sleep() => body?.SetActivationState(false);

    /// <summary>Asks the world to wake the body at the start of the next step.</summary>
    public void WakeUp() => body?.SetActivationState(true);

    protected override void OnEnable()
    {
        world = PhysicsWorld.Of(gameObject.scene!.Loop);
        world.AddBody(this);
    }

    protected override void OnDisable() => world?.RemoveBody(this);

    /// <summary>Makes the physics body; the world then hands over the colliders this body carries.</summary>
    internal void CreateBody(Jitter2.World physics)
    {
        body = physics.CreateRigidBody();
        body.Tag = this;
        body.MotionType = isKinematicField ? MotionType.Kinematic : MotionType.Dynamic;
        // Gravity is added with the other forces, so it acts in the step it is due (the solver's own acts a step late).
        body.AffectedByGravity = false;
        body.AllowedMotion = AllowedMotion(constraintsField);
        body.EnableCcd = collisionModeField != CollisionDetectionMode.Discrete;
        appliedDampingStep = -1f;
    }

    /// <summary>Keeps the velocities for a later re-enable and forgets the physics body.</summary>
    internal JRigidBody? ReleaseBody()
    {
        var released = body;
        if (released is not null)
        {
            idleVelocity = released.Velocity.ToEngine();
            idleAngularVelocity = released.AngularVelocity.ToEngine();
        }
        body = null;
        return released;
    }

    internal void RestoreVelocities()
    {
        if (body is null || isKinematicField) return;
        body.Velocity = idleVelocity.ToJitter();
        body.AngularVelocity = idleAngularVelocity.ToJitter();
    }

    /// <summary>Builds the shapes of every carried collider again, finds the centre of mass and places the body there.</summary>
    internal void RebuildShapes()
    {
        if (body is null || world is null) return;
        world.ClearShapes(body, colliders);
        var pivot = transform.position;
        var all = new List<RigidBodyShape>();
        foreach (var collider in colliders)
        {
            collider.carrier = body;
            collider.BuildShapes(ShapeFrame.Between(transform, pivot, collider.transform), collider.shapes);
            all.AddRange(collider.shapes);
        }
        comOffset = centerOfMassChosen ? Vector3.Scale(centerOfMassField, transform.lossyScale) : CentreOfShapes(all);
        var shift = comOffset.ToJitter();
        foreach (var shape in all)
            if (shape is ColliderShape placed) placed.Translation -= shift;
        world.AddShapes(body, colliders, all);
        ApplyMass();
        TeleportToTransform();
    }

    static Vector3 CentreOfShapes(List<RigidBodyShape> shapes)
    {
        var weighted = JVector.Zero;
        float total = 0f;
        foreach (var shape in shapes)
        {
            if (shape is not ColliderShape) continue;
            shape.CalculateMassInertia(out _, out var com, out var shapeMass);
            weighted += com * shapeMass;
            total += shapeMass;
        }
        return total > 0f ? (weighted * (1f / total)).ToEngine() : Vector3.zero;
    }

    void ApplyMass()
    {
        if (body is not null && !isKinematicField) body.SetMassInertia(massField);
    }

    /// <summary>Places the body where the transform now is, dropping its saved contacts.</summary>
    void TeleportToTransform()
    {
        var pivot = transform.position;
        var turn = transform.rotation;
        body!.Orientation = turn.ToJitter();
        body.Position = (pivot + turn * comOffset).ToJitter();
        lastPivot = pivot;
        lastTurn = turn;
    }

    static MotionAxes AllowedMotion(RigidbodyConstraints frozen) => MotionAxes.All & ~(MotionAxes)((int)frozen >> 1);

    static float NonNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} is a finite number, 0 or more");

    static float Unscale(float value, float scale) => scale == 0f ? 0f : value / scale;
}

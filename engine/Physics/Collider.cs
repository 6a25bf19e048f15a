using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A solid (or, as a trigger, a sensing) volume of an object. Under a <see cref="Rigidbody"/> (on the
/// same object or a parent) it moves with that body; otherwise it is static and follows its
/// transform when moved. It takes part while enabled on an active object. Sizes are in the object's
/// local space and follow its world scale, read when the collider is built or changed.
/// </summary>
public abstract class Collider : Behaviour
{
    [Authored] bool isTriggerField;
    [Authored] PhysicMaterial? materialField;

    /// <summary>The shapes now in the world for this collider, in the frame of <see cref="carrier"/>.</summary>
    internal readonly List<RigidBodyShape> shapes = [];

    internal PhysicsWorld? world;
    internal Rigidbody? attachedBody;
    /// <summary>The physics body holding the shapes: the rigid body's, or a static one of this collider's own.</summary>
    internal JRigidBody? carrier;

    /// <summary>A trigger reports overlaps to <see cref="ITriggerHandler"/> behaviours instead of colliding.</summary>
    public bool isTrigger
    {
        get => isTriggerField;
        set
        {
            if (isTriggerField == value) return;
            isTriggerField = value;
            world?.ForgetPairsOf(this);
        }
    }

    /// <summary>The surface; none behaves as the default material. The same object may be shared by many colliders.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => materialField;
        set => materialField = value;
    }

    /// <summary>The same as <see cref="sharedMaterial"/>: materials are not copied per collider.</summary>
    public PhysicMaterial? material
    {
        get => materialField;
        set => materialField = value;
    }

    internal PhysicMaterial SurfaceOrDefault => materialField ?? PhysicMaterial.Default;

    /// <summary>The rigid body this collider moves with; none for a static collider.</summary>
    public Rigidbody? attachedRigidbody => attachedBody;

    /// <summary>The world-space box around the collider; empty, at the object's position, while it is not in the world.</summary>
    public Bounds bounds
    {
        get
        {
            if (shapes.Count == 0) return new Bounds(transform.position, Vector3.zero);
            var box = new Bounds();
            for (int i = 0; i < shapes.Count; i++)
            {
                var aabb = shapes[i].WorldBoundingBox;
                var next = new Bounds();
                next.SetMinMax(aabb.Min.ToEngine(), aabb.Max.ToEngine());
                if (i == 0) box = next;
                else box.Encapsulate(next);
            }
            return box;
        }
    }

    /// <summary>Makes the physics shapes of this collider, placed by <paramref name="frame"/> in the carrying body's frame.</summary>
    internal abstract void BuildShapes(ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>Whether the collider builds physics shapes at all (a wheel senses the ground by its own rays).</summary>
    internal virtual bool HasShapes => true;

    protected sealed override void OnEnable()
    {
        world = PhysicsWorld.Of(gameObject.scene!.Loop);
        world.Attach(this);
    }

    protected sealed override void OnDisable() => world?.Detach(this);

    protected sealed override void OnDestroy() => world?.Filter.Forget(this);

    // The transform pose a static collider's body was last placed at.
    Vector3 placedPivot;
    Quaternion placedTurn = Quaternion.identity;

    /// <summary>A static collider's body moves to its transform when a script moved the object.</summary>
    internal void FollowTransform(bool force = false)
    {
        var pivot = transform.position;
        var turn = transform.rotation;
        if (!force && pivot.Equals(placedPivot) && turn.Equals(placedTurn)) return;
        carrier!.Orientation = turn.ToJitter();
        carrier.Position = pivot.ToJitter();
        placedPivot = pivot;
        placedTurn = turn;
    }

    /// <summary>A size or centre changed: the shapes are built again.</summary>
    protected void ShapeChanged()
    {
        if (world is not null && isActiveAndEnabled) world.Rebuild(this);
    }

    protected static float CheckSize(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(name, value, $"{name} is a finite number, 0 or more");
        return value;
    }

    protected static Vector3 CheckCenter(Vector3 value)
    {
        JitterMath.CheckFinite(value, "center");
        return value;
    }

    /// <summary>Jitter2 refuses empty volumes; a collider sized 0 on an axis becomes this thin.</summary>
    protected const float MinimumExtent = 1e-4f;
}

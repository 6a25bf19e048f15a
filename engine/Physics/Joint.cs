using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Ties the rigid body on its object to <see cref="connectedBody"/>, or to the world when there is
/// none. A joint adds a rigid body to its object if it has none. Anchors and axes are in the
/// object's local space; the connected anchor is in the connected body's local space (world space
/// without one). The joint is built when both bodies are in the world and rebuilt when a setting
/// that shapes it changes; while the connected body is disabled the joint waits for it.
/// </summary>
public abstract class Joint : Behaviour
{
    [Authored] Rigidbody? connectedBodyField;
    [Authored] Vector3 anchorField;
    [Authored] Vector3 axisField = Vector3.right;
    [Authored] bool autoConfigureField = true;
    [Authored] Vector3 connectedAnchorField;
    [Authored] bool enableCollisionField;
    [Authored] bool enablePreprocessingField = true;
    [Authored] float massScaleField = 1f;

    PhysicsWorld? world;
    readonly List<Constraint> parts = [];
    JRigidBody? builtOwn, builtOther;
    bool stale = true;
    (ulong, ulong)? ignoredPair;

    public Rigidbody? connectedBody
    {
        get => connectedBodyField;
        set => Reshape(ref connectedBodyField, value);
    }

    public Vector3 anchor
    {
        get => anchorField;
        set => Reshape(ref anchorField, Finite(value, nameof(anchor)));
    }

    /// <summary>The main axis (a hinge turns about it); a zero axis counts as the object's x axis.</summary>
    public Vector3 axis
    {
        get => axisField;
        set => Reshape(ref axisField, Finite(value, nameof(axis)));
    }

    /// <summary>When set, the connected anchor is taken from where the anchor is when the joint is built.</summary>
    public bool autoConfigureConnectedAnchor
    {
        get => autoConfigureField;
        set => Reshape(ref autoConfigureField, value);
    }

    public Vector3 connectedAnchor
    {
        get => connectedAnchorField;
        set => Reshape(ref connectedAnchorField, Finite(value, nameof(connectedAnchor)));
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool enableCollision
    {
        get => enableCollisionField;
        set => Reshape(ref enableCollisionField, value);
    }

    /// <summary>Kept for scripts; the solver has no such pass.</summary>
    public bool enablePreprocessing
    {
        get => enablePreprocessingField;
        set => enablePreprocessingField = value;
    }

    /// <summary>Kept for scripts; the solver weighs both bodies by their real masses.</summary>
    public float massScale
    {
        get => massScaleField;
        set => massScaleField = value;
    }

    private protected Rigidbody? OwnBody => IsDestroyed ? null : GetComponent<Rigidbody>();

    /// <summary>The world-space frame the joint was last built in.</summary>
    private protected JointFrame Frame { get; private set; }

    protected override void Awake()
    {
        if (GetComponent<Rigidbody>() is null) gameObject.AddComponent<Rigidbody>();
    }

    protected override void OnEnable()
    {
        world = PhysicsWorld.Of(gameObject.scene!.Loop);
        world.AddJoint(this);
        stale = true;
    }

    protected override void OnDisable()
    {
        TearDown();
        world?.RemoveJoint(this);
    }

    /// <summary>A setting that shapes the constraints changed: they are made again before the next step.</summary>
    protected void Reshape<T>(ref T field, T value)
    {
        field = value;
        stale = true;
    }

    /// <summary>Before each step: (re)builds when needed, then lets the joint add its forces.</summary>
    internal void BeforeStep(float dt)
    {
        var own = OwnBody?.body;
        var connected = connectedBodyField is { IsDestroyed: false } other ? other : null;
        var otherBody = connected is null ? world!.World.NullBody : connected.body;
        if (own is null || otherBody is null || own == otherBody)
        {
            TearDown();
            return;
        }
        if (stale || own != builtOwn || otherBody != builtOther || parts.Exists(part => !part.IsValid))
        {
            TearDown();
            Build(own, otherBody, connected);
        }
        Drive(dt);
    }

    void Build(JRigidBody own, JRigidBody other, Rigidbody? connected)
    {
        var t = transform;
        var worldAnchor = t.TransformPoint(anchorField);
        var worldAxis = t.TransformDirection(axisField.sqrMagnitude > 0f ? axisField : Vector3.right).normalized;
        if (autoConfigureField) connectedAnchorField = connected is null ? worldAnchor : connected.transform.InverseTransformPoint(worldAnchor);
        var otherAnchor = connected is null ? connectedAnchorField : connected.transform.TransformPoint(connectedAnchorField);
        Frame = new JointFrame(worldAnchor, otherAnchor, worldAxis);
        try
        {
            CreateParts(world!.World, own, other);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"the {GetType().Name} of '{name}' cannot be built from its settings: {e.Message}", this);
            TearDown();
        }
        builtOwn = own;
        builtOther = other;
        stale = false;
        if (!enableCollisionField && other != world!.World.NullBody)
        {
            world.Filter.IgnoreBodies(own.RigidBodyId, other.RigidBodyId);
            ignoredPair = (own.RigidBodyId, other.RigidBodyId);
        }
    }

    void TearDown()
    {
        foreach (var part in parts)
            if (part.IsValid) world!.World.Remove(part);
        parts.Clear();
        if (ignoredPair is var (a, b)) world!.Filter.StopIgnoringBodies(a, b);
        ignoredPair = null;
        builtOwn = builtOther = null;
    }

    /// <summary>Creates this joint's constraints between <paramref name="own"/> and <paramref name="other"/> from <see cref="Frame"/>.</summary>
    private protected abstract void CreateParts(Jitter2.World physics, JRigidBody own, JRigidBody other);

    /// <summary>Each step, with the joint built: motors and springs of the joint's own.</summary>
    private protected virtual void Drive(float dt) { }

    private protected T Add<T>(Jitter2.World physics, JRigidBody own, JRigidBody other) where T : Constraint, new()
    {
        var part = physics.CreateConstraint<T>(own, other);
        parts.Add(part);
        return part;
    }

    /// <summary>A ball socket holding the anchor to the connected anchor.</summary>
    private protected void AddSocket(Jitter2.World physics, JRigidBody own, JRigidBody other)
    {
        var socket = Add<BallSocket>(physics, own, other);
        socket.Initialize(Frame.Anchor.ToJitter());
        socket.Anchor2 = Frame.ConnectedAnchor.ToJitter();
    }

    /// <summary>The joined bodies' relative spin about the joint's axis, in degrees per second (the own body's minus the connected one's).</summary>
    private protected float RelativeSpin()
    {
        var own = OwnBody?.angularVelocity ?? Vector3.zero;
        var other = connectedBodyField is { IsDestroyed: false } connected ? connected.angularVelocity : Vector3.zero;
        return Vector3.Dot(own - other, CurrentAxis) * Mathf.Rad2Deg;
    }

    /// <summary>The axis in world space as the object is turned now.</summary>
    private protected Vector3 CurrentAxis => transform.TransformDirection(axisField.sqrMagnitude > 0f ? axisField : Vector3.right).normalized;

    /// <summary>Adds a torque to the own body and the opposite to the connected one.</summary>
    private protected void TorqueBetween(Vector3 torque)
    {
        OwnBody?.AddTorque(torque);
        if (connectedBodyField is { IsDestroyed: false } connected) connected.AddTorque(-torque);
    }

    static Vector3 Finite(Vector3 value, string name)
    {
        JitterMath.CheckFinite(value, name);
        return value;
    }
}

/// <summary>A joint's anchors and unit axis in world space.</summary>
internal readonly record struct JointFrame(Vector3 Anchor, Vector3 ConnectedAnchor, Vector3 Axis);

/*
 * Turns per-axis motion and limit settings into solver constraints between two bodies. CreateParts
 * takes the joint's world axes from Axes, then adds linear parts and angular parts, choosing them
 * by which axes are locked, limited or free. A linear limit with a spring gets no constraint:
 * Drive applies it as a pair of forces at the two anchors instead. SoftLinearLimit is the switch
 * both paths read, so a limited linear axis is held by one of them and not by both. The property
 * setters pass new values through Reshape, the motion setters after a check in SetMotion.
 */
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A joint set up axis by axis in its own frame (x = <see cref="Joint.axis"/>, y =
/// <see cref="secondaryAxis"/> made square to it, z across both): each linear and angular axis is
/// locked, limited or free. Limited linear axes keep the connected anchor within
/// <see cref="linearLimit"/> of the anchor along each of them; with a spring in
/// <see cref="linearLimitSpring"/> the limit is soft. Angular limits are in degrees. When two
/// angular axes move and the third is locked, that lock is not held (the solver has no such piece).
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    [Authored] Vector3 secondaryAxisField = Vector3.up;
    /// <summary>
    /// With all six motions left at Free, neither CreateLinearParts nor CreateAngularParts adds a
    /// part, so the joint holds nothing until an axis is locked or limited.
    /// </summary>
    [Authored] ConfigurableJointMotion xMotionField = ConfigurableJointMotion.Free;
    [Authored] ConfigurableJointMotion yMotionField = ConfigurableJointMotion.Free;
    [Authored] ConfigurableJointMotion zMotionField = ConfigurableJointMotion.Free;
    [Authored] ConfigurableJointMotion angularXMotionField = ConfigurableJointMotion.Free;
    [Authored] ConfigurableJointMotion angularYMotionField = ConfigurableJointMotion.Free;
    [Authored] ConfigurableJointMotion angularZMotionField = ConfigurableJointMotion.Free;
    [Authored] SoftJointLimit linearLimitField;
    [Authored] SoftJointLimitSpring linearLimitSpringField;
    [Authored] SoftJointLimit lowAngularXLimitField;
    [Authored] SoftJointLimit highAngularXLimitField;
    [Authored] SoftJointLimit angularYLimitField;
    [Authored] SoftJointLimit angularZLimitField;

    public Vector3 secondaryAxis
    {
        get => secondaryAxisField;
        set => Reshape(ref secondaryAxisField, value);
    }

    public ConfigurableJointMotion xMotion { get => xMotionField; set => SetMotion(ref xMotionField, value, nameof(xMotion)); }
    public ConfigurableJointMotion yMotion { get => yMotionField; set => SetMotion(ref yMotionField, value, nameof(yMotion)); }
    public ConfigurableJointMotion zMotion { get => zMotionField; set => SetMotion(ref zMotionField, value, nameof(zMotion)); }
    public ConfigurableJointMotion angularXMotion { get => angularXMotionField; set => SetMotion(ref angularXMotionField, value, nameof(angularXMotion)); }
    public ConfigurableJointMotion angularYMotion { get => angularYMotionField; set => SetMotion(ref angularYMotionField, value, nameof(angularYMotion)); }
    public ConfigurableJointMotion angularZMotion { get => angularZMotionField; set => SetMotion(ref angularZMotionField, value, nameof(angularZMotion)); }

    /// <summary>How far the connected anchor may move from the anchor along each limited linear axis.</summary>
    public SoftJointLimit linearLimit
    {
        get => linearLimitField;
        set => Reshape(ref linearLimitField, value);
    }

    public SoftJointLimitSpring linearLimitSpring
    {
        get => linearLimitSpringField;
        set => Reshape(ref linearLimitSpringField, value);
    }

    public SoftJointLimit lowAngularXLimit { get => lowAngularXLimitField; set => Reshape(ref lowAngularXLimitField, value); }
    public SoftJointLimit highAngularXLimit { get => highAngularXLimitField; set => Reshape(ref highAngularXLimitField, value); }
    public SoftJointLimit angularYLimit { get => angularYLimitField; set => Reshape(ref angularYLimitField, value); }
    public SoftJointLimit angularZLimit { get => angularZLimitField; set => Reshape(ref angularZLimitField, value); }

    void SetMotion(ref ConfigurableJointMotion field, ConfigurableJointMotion value, string what)
    {
        // An undefined number is refused and the old motion kept, because the part builders
        // compare against the named motions: on a linear axis an unknown value would fall through
        // to the limited range.
        if (!Enum.IsDefined(value))
        {
            Log.Warning($"{what}: {(int)value} is not a motion (0 locked, 1 limited, 2 free); it stays {field}", this);
            return;
        }
        Reshape(ref field, value);
    }

    /// <summary>
    /// Only a spring above 0 makes the limit soft; a damper alone leaves it a hard constraint.
    /// </summary>
    bool SoftLinearLimit => linearLimitSpringField.spring > 0f;

    /// <summary>The joint's x, y and z axes in world space.</summary>
    (Vector3 x, Vector3 y, Vector3 z) Axes()
    {
        var x = Frame.Axis;
        var y = Vector3.ProjectOnPlane(transform.TransformDirection(secondaryAxisField), x);
        // A secondary axis that is zero or parallel to x leaves almost nothing after projection
        // and could not be normalized, so a world axis replaces it: up, unless x is within about
        // 26 degrees of vertical, then right. With x = (0, 1, 0) and the secondary axis also up, y
        // becomes (1, 0, 0) and z (0, 0, -1).
        if (y.sqrMagnitude < 1e-8f) y = Vector3.ProjectOnPlane(Math.Abs(x.y) < 0.9f ? Vector3.up : Vector3.right, x);
        y = y.normalized;
        return (x, y, Vector3.Cross(x, y));
    }

    private protected override void CreateParts(Jitter2.World physics, JRigidBody own, JRigidBody other)
    {
        var (x, y, z) = Axes();
        CreateLinearParts(physics, own, other, [(x, xMotionField), (y, yMotionField), (z, zMotionField)]);
        CreateAngularParts(physics, own, other, x, y, z);
    }

    void CreateLinearParts(Jitter2.World physics, JRigidBody own, JRigidBody other, (Vector3 axis, ConfigurableJointMotion motion)[] linear)
    {
        // Three locked axes pin the anchor to a point, which one socket does in place of three
        // plane parts.
        if (Array.TrueForAll(linear, l => l.motion == ConfigurableJointMotion.Locked))
        {
            AddSocket(physics, own, other);
            return;
        }
        // The sign of the limit is ignored: -0.5 and 0.5 both allow 0.5 to either side.
        float reach = Math.Abs(linearLimitField.limit);
        foreach (var (axis, motion) in linear)
        {
            // A soft limited axis is skipped here because a hard range would stop the anchors
            // before the spring in Drive could stretch.
            if (motion == ConfigurableJointMotion.Free || (motion == ConfigurableJointMotion.Limited && SoftLinearLimit)) continue;
            var range = motion == ConfigurableJointMotion.Locked ? LinearLimit.Fixed : LinearLimit.FromMinMax(-reach, reach);
            // Each axis is limited on its own, so two axes limited to 1 let the anchors reach the
            // corner (1, 1), about 1.41 apart.
            Add<PointOnPlane>(physics, own, other).Initialize(axis.ToJitter(), Frame.Anchor.ToJitter(), Frame.ConnectedAnchor.ToJitter(), range);
        }
    }

    void CreateAngularParts(Jitter2.World physics, JRigidBody own, JRigidBody other, Vector3 x, Vector3 y, Vector3 z)
    {
        var angular = new[] { (x, angularXMotionField, XRange()), (y, angularYMotionField, Symmetric(angularYLimitField)), (z, angularZMotionField, Symmetric(angularZLimitField)) };
        // The number of axes that are not locked picks the solver parts: none, one, or two and
        // more.
        var moving = Array.FindAll(angular, a => a.Item2 != ConfigurableJointMotion.Locked);
        if (moving.Length == 0)
        {
            Add<FixedAngle>(physics, own, other).Initialize();
            return;
        }
        if (moving.Length == 1)
        {
            var (axis, motion, range) = moving[0];
            // The hinge holds the two locked axes by itself and turns about the moving one, so no
            // further angular part is needed.
            Add<HingeAngle>(physics, own, other).Initialize(axis.ToJitter(), motion == ConfigurableJointMotion.Limited ? range : AngularLimit.Full);
            return;
        }
        // With two or three moving axes the rotation is split into twist about x and swing of x
        // away from its start; a free x gets no twist part.
        var twistAxis = x.ToJitter();
        if (angularXMotionField == ConfigurableJointMotion.Locked) Add<TwistAngle>(physics, own, other).Initialize(twistAxis, twistAxis);
        else if (angularXMotionField == ConfigurableJointMotion.Limited) Add<TwistAngle>(physics, own, other).Initialize(twistAxis, twistAxis, XRange());
        if (angularYMotionField == ConfigurableJointMotion.Limited && angularZMotionField == ConfigurableJointMotion.Limited)
        {
            // The cone is round and takes a single angle, so the larger of the two limits is used:
            // 20 and 35 give a 35 degree cone. The clamp keeps the angle off 0 and 180, so limits
            // of 0 still leave ConeMinimum of swing.
            float swing = Math.Clamp(Math.Max(Math.Abs(angularYLimitField.limit), Math.Abs(angularZLimitField.limit)),
                CharacterJoint.ConeMinimum, 180f - CharacterJoint.ConeMinimum);
            Add<ConeLimit>(physics, own, other).Initialize(twistAxis, AngularLimit.FromDegree(0f, swing));
        }
    }

    AngularLimit XRange()
    {
        float low = lowAngularXLimitField.limit, high = highAngularXLimitField.limit;
        // Ends given in the wrong order are swapped: low 40 and high -10 give -10 to 40. Signs are
        // kept, so the range need not include 0.
        return AngularLimit.FromDegree(Math.Min(low, high), Math.Max(low, high));
    }

    static AngularLimit Symmetric(SoftJointLimit limit) => AngularLimit.FromDegree(-Math.Abs(limit.limit), Math.Abs(limit.limit));

    /// <summary>A soft linear limit: past the limit along the limited axes, a spring pulls the anchors back together.</summary>
    private protected override void Drive(float dt)
    {
        if (!SoftLinearLimit || OwnBody is not { } own) return;
        var (x, y, z) = Axes();
        // A destroyed connected body counts as none; connectedAnchor is then used as a world
        // position and only this body is pushed.
        var connected = connectedBody is { IsDestroyed: false } body ? body : null;
        var from = transform.TransformPoint(anchor);
        var to = connected is null ? connectedAnchor : connected.transform.TransformPoint(connectedAnchor);
        // Only limited axes count towards the stretch; locked ones are held by their constraints.
        // The limit applies to the combined length, so offsets of 1 on two axes with a limit of 1
        // are about 0.41 past it.
        var offset = Limited(to - from, x, xMotionField) + Limited(to - from, y, yMotionField) + Limited(to - from, z, zMotionField);
        float distance = offset.magnitude;
        float past = distance - Math.Abs(linearLimitField.limit);
        // Within the limit the spring is slack and gives no force; leaving here also avoids
        // dividing by a zero distance.
        if (past <= 0f || distance <= 0f) return;
        var direction = offset / distance;
        // Positive while the anchors move apart, which makes the damper add to the pull, and
        // negative while they approach. Spring 100, damper 10, 0.2 past the limit and parting at 1
        // gives 100 * 0.2 + 10 * 1 = 30; approaching at 1 gives 10.
        float closing = Vector3.Dot((connected?.GetPointVelocity(to) ?? Vector3.zero) - own.GetPointVelocity(from), direction);
        float pull = linearLimitSpringField.spring * past + linearLimitSpringField.damper * closing;
        // The direction runs from this anchor to the connected one, so a positive pull draws this
        // body towards it, and the connected body gets the equal and opposite force.
        own.AddForceAtPosition(direction * pull, from);
        connected?.AddForceAtPosition(-direction * pull, to);
    }

    /// <summary>
    /// The part of the offset along one axis, which must have unit length for the projection to be
    /// right; zero for a locked or free axis.
    /// </summary>
    static Vector3 Limited(Vector3 offset, Vector3 axis, ConfigurableJointMotion motion) =>
        motion == ConfigurableJointMotion.Limited ? axis * Vector3.Dot(offset, axis) : Vector3.zero;
}

using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Lets the body turn only about <see cref="Joint.axis"/> through the anchor. Optionally a motor
/// drives the turn, limits bound its angle, and (without the motor) a spring pulls it towards a
/// target angle. Angles are in degrees, 0 where the joint was built; motor, limit and spring values
/// apply from the next step.
/// </summary>
public sealed class HingeJoint : Joint
{
    [Authored] bool useMotorField;
    [Authored] JointMotor motorField;
    [Authored] bool useLimitsField;
    [Authored] JointLimits limitsField;
    [Authored] bool useSpringField;
    [Authored] JointSpring springField;

    HingeAngle? hinge;
    AngularMotor? drive;
    JointLimits appliedLimits;

    public bool useMotor
    {
        get => useMotorField;
        set => Reshape(ref useMotorField, value);
    }

    public JointMotor motor
    {
        get => motorField;
        set => motorField = value;
    }

    public bool useLimits
    {
        get => useLimitsField;
        set => Reshape(ref useLimitsField, value);
    }

    public JointLimits limits
    {
        get => limitsField;
        set => limitsField = value;
    }

    public bool useSpring
    {
        get => useSpringField;
        set => useSpringField = value;
    }

    public JointSpring spring
    {
        get => springField;
        set => springField = value;
    }

    /// <summary>How far the body has turned about the axis since the joint was built, in degrees.</summary>
    public float angle => hinge is { IsValid: true } ? -hinge.Angle.Degree : 0f;

    /// <summary>The turning speed about the axis, in degrees per second.</summary>
    public float velocity => RelativeSpin();

    private protected override void CreateParts(Jitter2.World physics, JRigidBody own, JRigidBody other)
    {
        AddSocket(physics, own, other);
        hinge = Add<HingeAngle>(physics, own, other);
        hinge.Initialize(Frame.Axis.ToJitter(), CurrentLimit());
        appliedLimits = limitsField;
        drive = null;
        if (!useMotorField) return;
        drive = Add<AngularMotor>(physics, own, other);
        drive.Initialize(Frame.Axis.ToJitter());
    }

    AngularLimit CurrentLimit() =>
        useLimitsField ? AngularLimit.FromDegree(-Math.Max(limitsField.min, limitsField.max), -Math.Min(limitsField.min, limitsField.max)) : AngularLimit.Full;

    private protected override void Drive(float dt)
    {
        if (hinge is { IsValid: true } && !limitsField.Equals(appliedLimits))
        {
            hinge.Limit = CurrentLimit();
            appliedLimits = limitsField;
        }
        if (drive is { IsValid: true })
        {
            float target = motorField.targetVelocity;
            // A free-spinning motor only speeds the hinge up; it never brakes it.
            bool coasting = motorField.freeSpin && Math.Sign(RelativeSpin()) == Math.Sign(target) && Math.Abs(RelativeSpin()) >= Math.Abs(target);
            drive.TargetVelocity = -target * Mathf.Deg2Rad;
            drive.MaximumTorque = coasting ? 0f : Math.Max(0f, motorField.force);
            return;
        }
        if (!useSpringField) return;
        float pull = springField.spring * (springField.targetPosition - angle) * Mathf.Deg2Rad - springField.damper * velocity * Mathf.Deg2Rad;
        TorqueBetween(CurrentAxis * pull);
    }
}

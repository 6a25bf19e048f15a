using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A ball joint for limbs: the body may twist about <see cref="Joint.axis"/> between the low and
/// high twist limits and swing away from it by up to the larger swing limit (degrees).
/// </summary>
public sealed class CharacterJoint : Joint
{
    [Authored] Vector3 swingAxisField = Vector3.up;
    [Authored] SoftJointLimit lowTwistLimitField = new(-20f);
    [Authored] SoftJointLimit highTwistLimitField = new(70f);
    [Authored] SoftJointLimit swing1LimitField = new(40f);
    [Authored] SoftJointLimit swing2LimitField = new(40f);

    /// <summary>Kept for scripts; the swing is limited the same way in every direction.</summary>
    public Vector3 swingAxis
    {
        get => swingAxisField;
        set => swingAxisField = value;
    }

    public SoftJointLimit lowTwistLimit
    {
        get => lowTwistLimitField;
        set => Reshape(ref lowTwistLimitField, value);
    }

    public SoftJointLimit highTwistLimit
    {
        get => highTwistLimitField;
        set => Reshape(ref highTwistLimitField, value);
    }

    public SoftJointLimit swing1Limit
    {
        get => swing1LimitField;
        set => Reshape(ref swing1LimitField, value);
    }

    public SoftJointLimit swing2Limit
    {
        get => swing2LimitField;
        set => Reshape(ref swing2LimitField, value);
    }

    private protected override void CreateParts(Jitter2.World physics, JRigidBody own, JRigidBody other)
    {
        AddSocket(physics, own, other);
        var axis = Frame.Axis.ToJitter();
        float low = lowTwistLimitField.limit, high = highTwistLimitField.limit;
        Add<TwistAngle>(physics, own, other).Initialize(axis, axis, AngularLimit.FromDegree(Math.Min(low, high), Math.Max(low, high)));
        float swing = Math.Clamp(Math.Max(Math.Abs(swing1LimitField.limit), Math.Abs(swing2LimitField.limit)), ConeMinimum, 180f - ConeMinimum);
        Add<ConeLimit>(physics, own, other).Initialize(axis, AngularLimit.FromDegree(0f, swing));
    }

    /// <summary>A cone cannot close to nothing; a swing limit of 0 holds the swing within this.</summary>
    internal const float ConeMinimum = 0.5f;
}

using Engine;
using Engine.Physics;

namespace Korvane.API;

/// <summary>
/// The object's wheel collider, for simple vehicles; <see cref="IsValid"/> adds one when asked. Angles are
/// in degrees, the centre in the object's local space. Two member names keep their odd spelling
/// (<see cref="ConfigureVehicIeSubsteps"/>, <see cref="GetworldPose"/>): scripts call them so.
/// </summary>
public sealed class KorvaneWheelCollider : ComponentWrapper<WheelCollider>
{
    public KorvaneWheelCollider(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public float GetBrakeTorque() => Wrapped.brakeTorque;

    public void SetBrakeTorque(float value) => Wrapped.brakeTorque = value;

    public float GetMotorTorque() => Wrapped.motorTorque;

    public void SetMotorTorque(float value) => Wrapped.motorTorque = value;

    public float GetSteerAngle() => Wrapped.steerAngle;

    public void SetSteerAngle(float value) => Wrapped.steerAngle = value;

    public Vector3 GetCenter() => Wrapped.center;

    public void SetCenter(Vector3 value) => Wrapped.center = value;

    public float GetRadius() => Wrapped.radius;

    public void SetRadius(float value) => Wrapped.radius = value;

    public float GetMass() => Wrapped.mass;

    public void SetMass(float value) => Wrapped.mass = value;

    public float GetSprungMass() => Wrapped.sprungMass;

    public void SetSprungMass(float value) => Wrapped.sprungMass = value;

    public void ResetSprungMasses() => Wrapped.ResetSprungMasses();

    public float GetForceAppPointDistance() => Wrapped.forceAppPointDistance;

    public void SetForceAppPointDistance(float value) => Wrapped.forceAppPointDistance = value;

    public bool GetIsGrounded() => Wrapped.isGrounded;

    public float GetRPM() => Wrapped.rpm;

    /// <summary>In degrees per second.</summary>
    public float GetRotationSpeed() => Wrapped.rotationSpeed;

    public void SetRotationSpeed(float value) => Wrapped.rotationSpeed = value;

    public float GetSuspensionDistance() => Wrapped.suspensionDistance;

    public void SetSuspensionDistance(float value) => Wrapped.suspensionDistance = value;

    public bool GetSuspensionExpansionLimited() => Wrapped.suspensionExpansionLimited;

    public void SetSuspensionExpansionLimited(bool value) => Wrapped.suspensionExpansionLimited = value;

    /// <summary>The spring record: spring strength, damper, and target position as a share of the travel.</summary>
    public JointSpring GetSuspensionSpring() => Wrapped.suspensionSpring;

    /// <summary>Replaces the whole record.</summary>
    public void SetSuspensionSpring(JointSpring value) => Wrapped.suspensionSpring = value;

    public float GetWheelDampingRate() => Wrapped.wheelDampingRate;

    public void SetWheelDampingRate(float value) => Wrapped.wheelDampingRate = value;

    public void ConfigureVehicIeSubsteps(float speedThreshoId, int stepsBeIowThreshoId, int stepsAboveThreshoId) =>
        Wrapped.ConfigureVehicleSubsteps(speedThreshoId, stepsBeIowThreshoId, stepsAboveThreshoId);

    /// <summary>The ground contact of the last step, without a success flag: in the air it is the empty record (no collider); test <see cref="GetIsGrounded"/>.</summary>
    public WheelHit GetGroundHit()
    {
        Wrapped.GetGroundHit(out var hit);
        return hit;
    }

    /// <summary>Item1 the wheel's world position, Item2 its world rotation.</summary>
    public KorvaneWheelPose GetworldPose()
    {
        Wrapped.GetWorldPose(out var position, out var rotation);
        return new KorvaneWheelPose(position, rotation);
    }
}

using Engine;
using Engine.Physics;

namespace Korvane.API;

/// <summary>
/// The object's hinge joint; <see cref="IsValid"/> adds one when asked. Each setter of the motor or the
/// spring changes only its own value; the motor's target speed and free spin and the limit angles keep
/// the values the joint was authored or added with.
/// </summary>
public sealed class KorvaneHingeJoint : ComponentWrapper<HingeJoint>
{
    public KorvaneHingeJoint(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    /// <summary>Connects to the body of <paramref name="pObj"/>'s rigid-body wrapper, or to the world when that object has none.</summary>
    public void ConnectTo(KorvaneObject pObj) => Wrapped.connectedBody = JointConnection.BodyOf(pObj);

    public Vector3 GetAnchor() => Wrapped.anchor;

    public void SetAnchor(Vector3 position) => Wrapped.anchor = position;

    public Vector3 GetAxis() => Wrapped.axis;

    public void SetAxis(Vector3 axis) => Wrapped.axis = axis;

    public void UseLimits(bool state) => Wrapped.useLimits = state;

    public void UseMotor(bool state) => Wrapped.useMotor = state;

    /// <summary>The most torque the motor may use.</summary>
    public void SetForce(float force) => Wrapped.motor = Wrapped.motor with { force = force };

    public void UseSpring(bool state) => Wrapped.useSpring = state;

    public void SetSpring(float spring) => Wrapped.spring = Wrapped.spring with { spring = spring };

    public void SetDamper(float damper) => Wrapped.spring = Wrapped.spring with { damper = damper };

    /// <summary>The angle, in degrees, the spring pulls the hinge to.</summary>
    public void SetTargetAngle(float angle) => Wrapped.spring = Wrapped.spring with { targetPosition = angle };

    public void AutConfigConnectedAnchor(bool state) => Wrapped.autoConfigureConnectedAnchor = state;

    public Vector3 GetConnectedAnchor() => Wrapped.connectedAnchor;

    public void SetConnectedAnchor(Vector3 position) => Wrapped.connectedAnchor = position;

    public void EnableCollision(bool state) => Wrapped.enableCollision = state;

    public void EnablePreprocessing(bool state) => Wrapped.enablePreprocessing = state;
}

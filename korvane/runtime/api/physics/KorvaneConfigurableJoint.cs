using Engine;
using Engine.Physics;

namespace Korvane.API;

/// <summary>
/// The object's configurable joint; <see cref="IsValid"/> adds one when asked. Motions are numbers: 0
/// locked, 1 limited, 2 free. Each setter of the linear limit or its spring changes only its own value.
/// </summary>
public sealed class KorvaneConfigurableJoint : ComponentWrapper<ConfigurableJoint>
{
    public KorvaneConfigurableJoint(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    /// <summary>Connects to the body of <paramref name="pObj"/>'s rigid-body wrapper, or to the world when that object has none.</summary>
    public void ConnectTo(KorvaneObject pObj) => Wrapped.connectedBody = JointConnection.BodyOf(pObj);

    public Vector3 GetAnchor() => Wrapped.anchor;

    public void SetAnchor(Vector3 position) => Wrapped.anchor = position;

    public Vector3 GetAxis() => Wrapped.axis;

    public void SetAxis(Vector3 axis) => Wrapped.axis = axis;

    public Vector3 GetSecondaryAxis() => Wrapped.secondaryAxis;

    public void SetSecondaryAxis(Vector3 secondaryAxis) => Wrapped.secondaryAxis = secondaryAxis;

    public void AutConfigConnectedAnchor(bool state) => Wrapped.autoConfigureConnectedAnchor = state;

    public Vector3 GetConnectedAnchor() => Wrapped.connectedAnchor;

    public void SetConnectedAnchor(Vector3 position) => Wrapped.connectedAnchor = position;

    public void EnableCollision(bool state) => Wrapped.enableCollision = state;

    public void EnablePreprocessing(bool state) => Wrapped.enablePreprocessing = state;

    public void XMotion(int motion) => Wrapped.xMotion = (ConfigurableJointMotion)motion;

    public void YMotion(int motion) => Wrapped.yMotion = (ConfigurableJointMotion)motion;

    public void ZMotion(int motion) => Wrapped.zMotion = (ConfigurableJointMotion)motion;

    public void XMotionAngular(int motion) => Wrapped.angularXMotion = (ConfigurableJointMotion)motion;

    public void YMotionAngular(int motion) => Wrapped.angularYMotion = (ConfigurableJointMotion)motion;

    public void ZMotionAngular(int motion) => Wrapped.angularZMotion = (ConfigurableJointMotion)motion;

    public void SetSpring(float spring) => Wrapped.linearLimitSpring = Wrapped.linearLimitSpring with { spring = spring };

    public void SetDamper(float damper) => Wrapped.linearLimitSpring = Wrapped.linearLimitSpring with { damper = damper };

    public void SetLimit(float limit) => Wrapped.linearLimit = Wrapped.linearLimit with { limit = limit };

    public void SetBounciness(float bounciness) => Wrapped.linearLimit = Wrapped.linearLimit with { bounciness = bounciness };

    public void SetContactDistance(float distance) => Wrapped.linearLimit = Wrapped.linearLimit with { contactDistance = distance };
}

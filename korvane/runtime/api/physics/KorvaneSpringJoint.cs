using Engine;
using Engine.Physics;

namespace Korvane.API;

/// <summary>
/// The object's spring joint; <see cref="IsValid"/> adds one when asked. It connects through the other
/// object's rigid body itself and hands the connected body back as a handle.
/// </summary>
public sealed class KorvaneSpringJoint : KorvaneComponent
{
    SpringJoint? springJoint;

    public KorvaneSpringJoint(KorvaneObject pObj) : base(pObj) => springJoint = pObj?.GameObject?.GetComponent<SpringJoint>();

    /// <summary>
    /// Whether the joint is there, without the owner test the other wrappers make: on an object already
    /// marked destroyed it still answers true while the joint lives. Only a live owner gets a joint added.
    /// </summary>
    public override bool IsValid(bool autoAdd)
    {
        if (autoAdd && !Present && base.IsValid(autoAdd) && pObj!.GameObject is { } obj) springJoint = obj.AddComponent<SpringJoint>();
        return Present;
    }

    bool Present => springJoint is { IsDestroyed: false };

    SpringJoint Joint => Present ? springJoint! : throw new InvalidOperationException("the object has no SpringJoint (ask IsValid first)");

    public void SetEnableCollision(bool value) => Joint.enableCollision = value;

    public bool GetEnableCollision() => Joint.enableCollision;

    /// <summary>Connects to the rigid body of <paramref name="body"/>'s object, or to the world when it has none.</summary>
    public void SetConnectedBody(KorvaneObject? body) => Joint.connectedBody = body?.GameObject?.GetComponent<Rigidbody>();

    /// <summary>The handle of the connected body's object, its node activated under this wrapper's interactable; nil when connected to the world.</summary>
    public KorvaneObject? GetConnectedBody() => Joint.connectedBody is { IsDestroyed: false } connected ? pObj?.GetKorvaneObject(connected.transform) : null;

    public void SetAutoConfigureConnectedAnchor(bool value) => Joint.autoConfigureConnectedAnchor = value;

    public bool GetAutoConfigureConnectedAnchor() => Joint.autoConfigureConnectedAnchor;

    /// <summary>The upper end of the distance range in which the spring is slack.</summary>
    public void SetMaxDistance(float value) => Joint.maxDistance = value;

    public float GetMaxDistance() => Joint.maxDistance;

    public void SetMinDistance(float value) => Joint.minDistance = value;

    public float GetMinDistance() => Joint.minDistance;

    public void SetConnectedAnchor(Vector3 position) => Joint.connectedAnchor = position;

    public Vector3 GetConnectedAnchor() => Joint.connectedAnchor;

    public void SetSpring(float value) => Joint.spring = value;

    public float GetSpring() => Joint.spring;

    public void SetDamper(float value) => Joint.damper = value;

    public float GetDamper() => Joint.damper;

    public void SetMassScale(float value) => Joint.massScale = value;

    public float GetMassScale() => Joint.massScale;

    internal override void Dispose()
    {
        base.Dispose();
        springJoint = null;
    }
}

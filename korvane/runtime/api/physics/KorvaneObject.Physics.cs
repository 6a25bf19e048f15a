/*
 * Each property hands GetComponent a component kind and a static factory that wraps this handle.
 * Holding a wrapper does not prove that the engine component exists, so callers ask its IsValid
 * first, which for kinds such as the box collider can also add it.
 */
namespace Korvane.API;

// The physics wrappers of an object: colliders, rigid body, joints and wheel.
public sealed partial class KorvaneObject
{
    /// <summary>
    /// KorvaneRigidBody.IgnoreCollision reads this on both handles and skips the pair when either
    /// gives null or holds no live collider.
    /// </summary>
    public KorvaneCollider? Collider => GetComponent(Component.Collider, static owner => new KorvaneCollider(owner));

    public KorvaneWheelCollider? WheelCollider => GetComponent(Component.WheelCollider, static owner => new KorvaneWheelCollider(owner));

    /// <summary>
    /// JointConnection.BodyOf reads this for configurable and hinge joints; null here, or a wrapper
    /// without a live body, connects them to the world.
    /// </summary>
    public KorvaneRigidBody? Rigidbody => GetComponent(Component.Rigidbody, static owner => new KorvaneRigidBody(owner));

    public KorvaneConfigurableJoint? ConfigurableJoint => GetComponent(Component.ConfigurableJoint, static owner => new KorvaneConfigurableJoint(owner));

    public KorvaneHingeJoint? HingeJoint => GetComponent(Component.HingeJoint, static owner => new KorvaneHingeJoint(owner));

    public KorvaneSpringJoint? SpringJoint => GetComponent(Component.SpringJoint, static owner => new KorvaneSpringJoint(owner));

    public KorvaneBoxCollider? BoxCollider => GetComponent(Component.BoxCollider, static owner => new KorvaneBoxCollider(owner));

    public KorvaneSphereCollider? SphereCollider => GetComponent(Component.SphereCollider, static owner => new KorvaneSphereCollider(owner));

    public KorvaneMeshCollider? MeshCollider => GetComponent(Component.MeshCollider, static owner => new KorvaneMeshCollider(owner));

    public KorvaneCapsuleCollider? CapsuleCollider => GetComponent(Component.CapsuleCollider, static owner => new KorvaneCapsuleCollider(owner));
}

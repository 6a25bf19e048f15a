using Engine;
using Engine.Physics;

namespace Korvane.API;

/// <summary>The physics types scripts use by name: the wrappers, the queries' answers and the engine records the wrappers hand out and take (the plane is among the engine values).</summary>
internal static class PhysicsScriptTypes
{
    public static IReadOnlyList<Type> All { get; } =
    [
        typeof(KorvaneCollider),
        typeof(KorvaneBoxCollider),
        typeof(KorvaneSphereCollider),
        typeof(KorvaneCapsuleCollider),
        typeof(KorvaneMeshCollider),
        typeof(KorvaneRigidBody),
        typeof(KorvaneConfigurableJoint),
        typeof(KorvaneHingeJoint),
        typeof(KorvaneSpringJoint),
        typeof(KorvaneWheelCollider),
        typeof(KorvaneHitResult),
        typeof(KorvaneEnvironment.KorvaneHitInfo),
        typeof(KorvaneWheelPose),
        typeof(JointSpring),
        typeof(WheelHit),
    ];
}

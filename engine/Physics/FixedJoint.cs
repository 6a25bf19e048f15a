using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>Holds the body at its place and turn relative to the connected body (or the world), as they were when built.</summary>
public sealed class FixedJoint : Joint
{
    private protected override void CreateParts(Jitter2.World physics, JRigidBody own, JRigidBody other)
    {
        AddSocket(physics, own, other);
        Add<FixedAngle>(physics, own, other).Initialize();
    }
}

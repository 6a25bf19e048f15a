using Engine;
using Engine.Physics;

namespace Korvane.API;

// Forces, torques and velocities. Force modes are numbers: 0 force, 1 impulse, 2 velocity change, 5
// acceleration; the engine refuses any other with a warning.
public sealed partial class KorvaneRigidBody
{
    /// <summary>Adds the force at the centre of mass, in the body's own axes when <paramref name="isRelative"/>.</summary>
    public void AddForce(Vector3 force, int forceMode, bool isRelative)
    {
        if (isRelative) Wrapped.AddRelativeForce(force, (ForceMode)forceMode);
        else Wrapped.AddForce(force, (ForceMode)forceMode);
    }

    /// <summary>Adds the force at a world position, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, int forceMode) => Wrapped.AddForceAtPosition(force, position, (ForceMode)forceMode);

    public void AddExplosionForce(float strength, Vector3 origin, float radius, float upwardsModifier, int forceMode) =>
        Wrapped.AddExplosionForce(strength, origin, radius, upwardsModifier, (ForceMode)forceMode);

    public void AddTorque(Vector3 torque, int forceMode, bool isRelative)
    {
        if (isRelative) Wrapped.AddRelativeTorque(torque, (ForceMode)forceMode);
        else Wrapped.AddTorque(torque, (ForceMode)forceMode);
    }

    public Vector3 GetVelocity() => Wrapped.velocity;

    public void SetVelocity(Vector3 velocity) => Wrapped.velocity = velocity;

    public void AddVelocity(Vector3 velocity)
    {
        var body = Wrapped;
        body.velocity += velocity;
    }

    /// <summary>In radians per second, in world space.</summary>
    public Vector3 GetAngularVelocity() => Wrapped.angularVelocity;

    public void SetAngularVelocity(Vector3 angularVelocity) => Wrapped.angularVelocity = angularVelocity;

    public void AddAngularVelocity(Vector3 angularVelocity)
    {
        var body = Wrapped;
        body.angularVelocity += angularVelocity;
    }

    /// <summary>The engine's cap on the body's angular speed, in radians per second.</summary>
    public float GetMaxAngularVelocity() => Wrapped.maxAngularVelocity;

    public void SetMaxAngularVelocity(float maxAngularVelocity) => Wrapped.maxAngularVelocity = maxAngularVelocity;
}

using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class Rigidbody
{
    // Continuous forces wait here for the next step, so they act in it (the solver's own force
    // accumulators would act one step later).
    Vector3 pendingForce, pendingAcceleration, pendingTorque, pendingAngularAcceleration;

    /// <summary>Adds a force at the centre of mass, in world space.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        JitterMath.CheckFinite(force, nameof(force));
        if (!PhysicsEnums.IsKnown(mode, nameof(AddForce)) || !TakesForces) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse:
                var impulse = force.ToJitter();
                body!.ApplyImpulse(impulse);
                break;
            case ForceMode.VelocityChange: body!.Velocity += force.ToJitter(); break;
        }
    }

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(rotation * force, mode);

    /// <summary>Adds a force at a world position: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        JitterMath.CheckFinite(force, nameof(force));
        JitterMath.CheckFinite(position, nameof(position));
        if (!PhysicsEnums.IsKnown(mode, nameof(AddForceAtPosition)) || !TakesForces) return;
        var arm = position - body!.Position.ToEngine();
        // Mass-free modes act as the force that would give that change to this body's mass.
        var asForce = mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * massField : force;
        var torque = Vector3.Cross(arm, asForce);
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            pendingForce += asForce;
            pendingTorque += torque;
        }
        else
        {
            var impulse = asForce.ToJitter();
            var at = position.ToJitter();
            body.ApplyImpulse(impulse, at);
        }
    }

    /// <summary>Adds a torque in world space (an axis, with the strength as its length).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        JitterMath.CheckFinite(torque, nameof(torque));
        if (!PhysicsEnums.IsKnown(mode, nameof(AddTorque)) || !TakesForces) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: body!.AngularVelocity += InverseInertia(torque); break;
            case ForceMode.VelocityChange: body!.AngularVelocity += torque.ToJitter(); break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(rotation * torque, mode);

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>, full strength at the centre
    /// and fading linearly to nothing at <paramref name="explosionRadius"/> (0: no fading). The
    /// push acts at the centre of mass, from a point <paramref name="upwardsModifier"/> below the
    /// explosion, so a positive modifier lifts the body.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force)
    {
        JitterMath.CheckFinite(explosionForce, nameof(explosionForce));
        JitterMath.CheckFinite(explosionPosition, nameof(explosionPosition));
        JitterMath.CheckFinite(explosionRadius, nameof(explosionRadius));
        JitterMath.CheckFinite(upwardsModifier, nameof(upwardsModifier));
        if (!PhysicsEnums.IsKnown(mode, nameof(AddExplosionForce)) || !TakesForces) return;
        var centre = body!.Position.ToEngine();
        var from = explosionPosition - Vector3.up * upwardsModifier;
        var away = centre - from;
        float distance = away.magnitude;
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var direction = distance > 0f ? away / distance : Vector3.up;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    internal Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body is null) return Vector3.zero;
        return body.Velocity.ToEngine() + Vector3.Cross(body.AngularVelocity.ToEngine(), worldPoint - body.Position.ToEngine());
    }

    /// <summary>The mass a push at <paramref name="point"/> along <paramref name="direction"/> (unit) meets: less than the body's where the push also turns it.</summary>
    internal float PointMass(Vector3 point, Vector3 direction)
    {
        if (body is null || isKinematicField) return float.PositiveInfinity;
        var arm = Vector3.Cross(point - body.Position.ToEngine(), direction);
        float inverse = 1f / massField + Vector3.Dot(arm, InverseInertia(arm).ToEngine());
        return inverse > 0f ? 1f / inverse : float.PositiveInfinity;
    }

    bool TakesForces => body is not null && !isKinematicField;

    JVector InverseInertia(Vector3 torque)
    {
        var t = torque.ToJitter();
        return JVector.Transform(t, body!.Data.InverseInertiaWorld);
    }

    /// <summary>Turns gravity and the continuous forces gathered since the last step into velocity for this step of <paramref name="dt"/>.</summary>
    void ApplyPendingForces(float dt, Vector3 gravity)
    {
        if (body is null) return;
        bool pushed = !(pendingForce.Equals(Vector3.zero) && pendingAcceleration.Equals(Vector3.zero) &&
                        pendingTorque.Equals(Vector3.zero) && pendingAngularAcceleration.Equals(Vector3.zero));
        // A sleeping body stays asleep under gravity alone: its supports hold it.
        bool falls = useGravityField && (pushed || body.IsActive);
        if (isKinematicField || !(pushed || falls))
        {
            ClearPendingForces();
            return;
        }
        if (!pushed)
        {
            // Written to the raw state: the velocity setter would keep waking the body, and it could never sleep.
            body.Data.Velocity += Vector3.Scale(gravity * dt, FreeAxes).ToJitter();
            return;
        }
        var inverseMass = body.Data.InverseMassVector.ToEngine();
        var linear = Vector3.Scale(pendingForce, inverseMass) + pendingAcceleration + (falls ? gravity : Vector3.zero);
        body.Velocity += (linear * dt).ToJitter();
        body.AngularVelocity += (InverseInertia(pendingTorque).ToEngine() + pendingAngularAcceleration).ToJitter() * dt;
        body.SetActivationState(true);
        ClearPendingForces();
    }

    /// <summary>1 on each world axis the body may move along, 0 on the frozen ones.</summary>
    Vector3 FreeAxes => new(
        (constraintsField & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (constraintsField & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (constraintsField & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    void ClearPendingForces() => pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.zero;
}

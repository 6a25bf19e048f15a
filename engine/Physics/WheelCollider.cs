using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A wheel for simple vehicles, on an object under a <see cref="Rigidbody"/> (it does nothing
/// without one). Each step it casts a ray down its suspension (the object's down axis) from
/// <see cref="center"/>; on the ground the suspension spring holds the body up (resting at
/// <see cref="JointSpring.targetPosition"/> of its travel, 0 fully out, 1 fully in, for a wheel
/// carrying its sprung mass), and the tyre pushes the body forward and sideways as far as its
/// friction curves let it. Motor and brake torques spin the wheel; steering turns it about the
/// up axis. The wheel is not solid: rays and other colliders pass through it.
/// </summary>
public sealed class WheelCollider : Collider
{
    [Authored] Vector3 centerField;
    [Authored] float radiusField = 0.5f;
    [Authored] float suspensionDistanceField = 0.3f;
    [Authored] JointSpring suspensionSpringField = new() { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
    [Authored] float massField = 20f;
    [Authored] float wheelDampingRateField = 0.25f;
    [Authored] float forceAppPointDistanceField;
    [Authored] bool suspensionExpansionLimitedField;
    [Authored] WheelFrictionCurve forwardFrictionField = new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    [Authored] WheelFrictionCurve sidewaysFrictionField = new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };

    float motor, brake, steer;
    float spin;          // radians per second
    float spinAngle;     // degrees, for the drawn pose
    float sprungMassChosen = -1f;
    float compression = -1f;
    float suspensionLength;
    WheelHit ground;

    public Vector3 center
    {
        get => centerField;
        set => centerField = CheckCenter(value);
    }

    public float radius
    {
        get => radiusField;
        set => radiusField = Math.Max(CheckSize(value, nameof(radius)), MinimumExtent);
    }

    /// <summary>How far the wheel can travel on its suspension, in metres.</summary>
    public float suspensionDistance
    {
        get => suspensionDistanceField;
        set => suspensionDistanceField = CheckSize(value, nameof(suspensionDistance));
    }

    public JointSpring suspensionSpring
    {
        get => suspensionSpringField;
        set => suspensionSpringField = value;
    }

    /// <summary>The wheel's own mass, which sets how quickly torques spin it.</summary>
    public float mass
    {
        get => massField;
        set => massField = Math.Max(CheckSize(value, nameof(mass)), 1e-3f);
    }

    /// <summary>How much the wheel's spin is damped (a torque per radian per second).</summary>
    public float wheelDampingRate
    {
        get => wheelDampingRateField;
        set => wheelDampingRateField = CheckSize(value, nameof(wheelDampingRate));
    }

    /// <summary>Where the tyre and suspension forces act, measured up the suspension from the contact point.</summary>
    public float forceAppPointDistance
    {
        get => forceAppPointDistanceField;
        set
        {
            JitterMath.CheckFinite(value, nameof(forceAppPointDistance));
            forceAppPointDistanceField = value;
        }
    }

    /// <summary>Kept for scripts; the suspension extends freely.</summary>
    public bool suspensionExpansionLimited
    {
        get => suspensionExpansionLimitedField;
        set => suspensionExpansionLimitedField = value;
    }

    public WheelFrictionCurve forwardFriction
    {
        get => forwardFrictionField;
        set => forwardFrictionField = value;
    }

    public WheelFrictionCurve sidewaysFriction
    {
        get => sidewaysFrictionField;
        set => sidewaysFrictionField = value;
    }

    /// <summary>Torque on the wheel's axle in newton-metres; positive drives forward.</summary>
    public float motorTorque
    {
        get => motor;
        set => motor = Finite(value, nameof(motorTorque));
    }

    /// <summary>Torque that slows the wheel's spin, in newton-metres (its size counts).</summary>
    public float brakeTorque
    {
        get => brake;
        set => brake = Math.Abs(Finite(value, nameof(brakeTorque)));
    }

    /// <summary>The steering angle about the object's up axis, in degrees.</summary>
    public float steerAngle
    {
        get => steer;
        set => steer = Finite(value, nameof(steerAngle));
    }

    /// <summary>The share of the body's mass this wheel carries: the body's mass over its wheels until set.</summary>
    public float sprungMass
    {
        get
        {
            if (sprungMassChosen >= 0f) return sprungMassChosen;
            if (attachedBody is not { } body || world is null) return 0f;
            return body.mass / Math.Max(WheelsOf(body), 1);
        }
        set => sprungMassChosen = CheckSize(value, nameof(sprungMass));
    }

    int WheelsOf(Rigidbody body)
    {
        int count = 0;
        foreach (var wheel in world!.Wheels)
            if (wheel.attachedBody == body) count++;
        return count;
    }

    /// <summary>Makes every wheel of this wheel's body share the body's mass evenly again.</summary>
    public void ResetSprungMasses()
    {
        if (world is null || attachedBody is null)
        {
            sprungMassChosen = -1f;
            return;
        }
        foreach (var wheel in world.Wheels)
            if (wheel.attachedBody == attachedBody) wheel.sprungMassChosen = -1f;
    }

    /// <summary>The wheel's spin in degrees per second.</summary>
    public float rotationSpeed
    {
        get => spin * Mathf.Rad2Deg;
        set => spin = Finite(value, nameof(rotationSpeed)) * Mathf.Deg2Rad;
    }

    public float rpm => spin * 60f / (2f * MathF.PI);

    public bool isGrounded => ground.collider is not null;

    /// <summary>The ground contact of the last step; false (and an empty record) in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = ground;
        return isGrounded;
    }

    /// <summary>Where the wheel is drawn: at its place on the suspension, steered and spun.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var up = transform.up;
        float length = attachedBody is null || compression < 0f ? suspensionDistanceField : suspensionLength;
        pos = transform.TransformPoint(centerField) - up * length;
        quat = transform.rotation * Quaternion.AngleAxis(steer, Vector3.up) * Quaternion.AngleAxis(spinAngle, Vector3.right);
    }

    /// <summary>
    /// Accepted for scripts: the tyre model solves each step in one pass whatever the speed, so
    /// the values are only checked.
    /// </summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
    {
        JitterMath.CheckFinite(speedThreshold, nameof(speedThreshold));
        if (stepsBelowThreshold < 1 || stepsAboveThreshold < 1)
            throw new ArgumentOutOfRangeException(nameof(stepsBelowThreshold), "sub-step counts are 1 or more");
    }

    internal override bool HasShapes => false;

    internal override void BuildShapes(ShapeFrame frame, List<RigidBodyShape> into) { }

    /// <summary>Before a step: senses the ground, then adds the suspension and tyre forces to the body.</summary>
    internal void BeforeStep(float dt)
    {
        if (attachedBody is not { body: not null } body || world is null) return;
        var up = transform.up;
        var top = transform.TransformPoint(centerField);
        float travel = suspensionDistanceField;
        int mask = LayerCollisionMatrix.GetCollisionMask(gameObject.layer);
        if (!world.Queries.Raycast(top, -up, out var hit, travel + radiusField, mask, QueryTriggerInteraction.Ignore, skip: body))
        {
            Airborne(dt);
            return;
        }
        suspensionLength = Math.Clamp(hit.distance - radiusField, 0f, travel);
        float squeezed = travel - suspensionLength;
        float squeezeSpeed = compression < 0f ? 0f : (squeezed - compression) / dt;
        compression = squeezed;

        float carried = sprungMass;
        float rest = travel * Math.Clamp(suspensionSpringField.targetPosition, 0f, 1f);
        float weight = carried * world.World.Gravity.Length();
        float push = Math.Max(0f, suspensionSpringField.spring * (squeezed - rest) + weight + suspensionSpringField.damper * squeezeSpeed);
        var at = hit.point + up * forceAppPointDistanceField;
        body.AddForceAtPosition(up * push, at);

        var normal = hit.normal;
        var forward = Vector3.ProjectOnPlane(Quaternion.AngleAxis(steer, up) * transform.forward, normal).normalized;
        var sideways = Vector3.Cross(normal, forward).normalized;
        var groundBody = hit.rigidbody;
        var slide = body.GetPointVelocity(hit.point) - (groundBody?.GetPointVelocity(hit.point) ?? Vector3.zero);
        float along = Vector3.Dot(slide, forward), across = Vector3.Dot(slide, sideways);
        // Every wheel of the body corrects the same motion, so each takes its share of the body's mass at its contact.
        int share = Math.Max(1, WheelsOf(body));
        float forwardMass = body.PointMass(hit.point, forward) / share, sidewaysMass = body.PointMass(hit.point, sideways) / share;
        float inertia = 0.5f * massField * radiusField * radiusField;

        float drivenSpin = Turn(spin + motor / inertia * dt, (brake + wheelDampingRateField * Math.Abs(spin)) / inertia * dt);
        float forwardSlip = (spin * radiusField - along) / Math.Max(Math.Abs(along), 1f);
        float sidewaysSlip = across / Math.Max(Math.Abs(along), 1f);
        // The impulses that would make the tyre roll without slipping, capped by the grip.
        float rolling = (drivenSpin * radiusField - along) / (radiusField * radiusField / inertia + 1f / forwardMass);
        float forwardImpulse = Grip(rolling, forwardFrictionField, forwardSlip, push * dt);
        float sidewaysImpulse = Grip(-across * sidewaysMass, sidewaysFrictionField, sidewaysSlip, push * dt);
        spin = drivenSpin - forwardImpulse * radiusField / inertia;
        spinAngle = (spinAngle + spin * Mathf.Rad2Deg * dt) % 360f;

        var tyreForce = (forward * forwardImpulse + sideways * sidewaysImpulse) / dt;
        body.AddForceAtPosition(tyreForce, at);
        groundBody?.AddForceAtPosition(-tyreForce - up * push, hit.point);
        ground = new WheelHit
        {
            collider = hit.collider, point = hit.point, normal = normal, forwardDir = forward, sidewaysDir = sideways,
            force = push, forwardSlip = forwardSlip, sidewaysSlip = sidewaysSlip,
        };
    }

    void Airborne(float dt)
    {
        float inertia = 0.5f * massField * radiusField * radiusField;
        spin = Turn(spin + motor / inertia * dt, (brake + wheelDampingRateField * Math.Abs(spin)) / inertia * dt);
        spinAngle = (spinAngle + spin * Mathf.Rad2Deg * dt) % 360f;
        compression = -1f;
        suspensionLength = suspensionDistanceField;
        ground = default;
    }

    /// <summary>Slows <paramref name="spin"/> by up to <paramref name="slowing"/>, stopping at 0 rather than turning back.</summary>
    static float Turn(float spin, float slowing) => Math.Abs(spin) <= slowing ? 0f : spin - Math.Sign(spin) * slowing;

    /// <summary>A tyre that grips gives the impulse asked for, up to its peak grip; past that it slides and gives what the curve allows at its slip.</summary>
    static float Grip(float wanted, WheelFrictionCurve curve, float slip, float loadImpulse)
    {
        float peak = curve.Peak * loadImpulse;
        if (Math.Abs(wanted) <= peak) return wanted;
        return Math.Sign(wanted) * curve.Evaluate(Math.Max(Math.Abs(slip), curve.extremumSlip)) * loadImpulse;
    }

    static float Finite(float value, string name)
    {
        JitterMath.CheckFinite(value, name);
        return value;
    }
}

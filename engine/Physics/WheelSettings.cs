namespace Engine.Physics;

/// <summary>
/// How a tyre's grip follows its slip: rising to <see cref="extremumValue"/> at
/// <see cref="extremumSlip"/>, then falling to <see cref="asymptoteValue"/> at
/// <see cref="asymptoteSlip"/> and staying there; every value times <see cref="stiffness"/>. A grip
/// value times the load on the wheel is the most force the tyre can give.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    /// <summary>The grip at <paramref name="slip"/> (its size), straight lines between the curve's points.</summary>
    internal readonly float Evaluate(float slip)
    {
        slip = Math.Abs(slip);
        float grip;
        if (slip <= extremumSlip) grip = extremumSlip > 0f ? extremumValue * slip / extremumSlip : extremumValue;
        else if (slip < asymptoteSlip) grip = extremumValue + (asymptoteValue - extremumValue) * (slip - extremumSlip) / (asymptoteSlip - extremumSlip);
        else grip = asymptoteValue;
        return Math.Max(0f, grip * stiffness);
    }

    /// <summary>The best grip anywhere on the curve: what a tyre that does not slide can give.</summary>
    internal readonly float Peak => Math.Max(0f, Math.Max(extremumValue, asymptoteValue) * stiffness);
}

/// <summary>A wheel's contact with the ground; all zero (no collider) while the wheel is in the air.</summary>
public struct WheelHit
{
    public Collider? collider;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>The suspension's push on the body, in newtons.</summary>
    public float force;
    /// <summary>Tyre speed minus ground speed along the wheel's forward axis, over the ground speed (at least 1 m/s).</summary>
    public float forwardSlip;
    /// <summary>Sideways ground speed over the forward ground speed (at least 1 m/s).</summary>
    public float sidewaysSlip;
}

namespace Engine.Physics;

/// <summary>A hinge's motor: the speed it drives towards (degrees per second), the most torque it may use, and whether it only drives and never brakes.</summary>
public struct JointMotor
{
    public float targetVelocity;
    public float force;
    public bool freeSpin;
}

/// <summary>A spring: its strength, its damper, and the position it pulls to (an angle in degrees for a hinge, a share of travel for a wheel).</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
}

/// <summary>A hinge's angle range, in degrees; the bounce values are kept for scripts.</summary>
public struct JointLimits
{
    public float min;
    public float max;
    public float bounciness;
    public float bounceMinVelocity;
    public float contactDistance;
}

/// <summary>One limit of a joint: a distance or an angle in degrees; bounciness and contact distance are kept for scripts.</summary>
public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;

    public SoftJointLimit(float limit) : this() => this.limit = limit;
}

/// <summary>Makes a limit soft: past it, a spring and damper pull back instead of a hard stop. A spring of 0 keeps the limit hard.</summary>
public struct SoftJointLimitSpring
{
    public float spring;
    public float damper;
}

/// <summary>How a configurable joint treats one axis.</summary>
public enum ConfigurableJointMotion
{
    Locked = 0,
    Limited = 1,
    Free = 2,
}

namespace Engine.Physics;

/// <summary>How a force given to a rigid body acts.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the next step, in newtons: the heavier the body, the less it changes.</summary>
    Force = 0,
    /// <summary>An instant push, in newton-seconds: divided by the mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
    /// <summary>A continuous acceleration over the next step, whatever the mass.</summary>
    Acceleration = 5,
}

/// <summary>Axes a rigid body may not move along or turn about, in world space; flags add up.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Smoothing of a body's drawn pose between physics steps. Kept for scripts; the pose is drawn as stepped.</summary>
public enum RigidbodyInterpolation
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}

/// <summary>How hard the world tries not to let a fast body pass through others; any continuous mode sweeps the body.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>When the world steps.</summary>
public enum SimulationMode
{
    /// <summary>Once per fixed step, by the fixed delta.</summary>
    FixedUpdate = 0,
    /// <summary>Once per frame, by the frame's delta, before Update.</summary>
    Update = 1,
    /// <summary>Only when a script calls <see cref="Physics.Simulate"/>.</summary>
    Script = 2,
}

internal static class PhysicsEnums
{
    /// <summary>Numbers from scripts may name no mode: those are refused with a warning, never thrown on.</summary>
    public static bool IsKnown(ForceMode mode, string what)
    {
        if (mode is ForceMode.Force or ForceMode.Impulse or ForceMode.VelocityChange or ForceMode.Acceleration) return true;
        Log.Warning($"{what}: {(int)mode} is not a force mode (0 force, 1 impulse, 2 velocity change, 5 acceleration); nothing was applied");
        return false;
    }
}

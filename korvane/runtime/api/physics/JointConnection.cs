using Engine.Physics;

namespace Korvane.API;

/// <summary>How the configurable and hinge joint wrappers connect: through the other handle's rigid-body wrapper.</summary>
internal static class JointConnection
{
    /// <summary>The body held by the handle's rigid-body wrapper; none (the world) when its object has no rigid body.</summary>
    public static Rigidbody? BodyOf(KorvaneObject pObj)
    {
        ArgumentNullException.ThrowIfNull(pObj);
        return pObj.Rigidbody?.Held;
    }
}

using Engine;

namespace Korvane.API;

public sealed partial class KorvaneEnvironment
{
    /// <summary>One hit of a physics query, as scripts read it.</summary>
    public sealed class KorvaneHitInfo(KorvaneObject? pObj, Vector3 hitPoint, Vector3 hitNormal, float hitDistance)
    {
        /// <summary>The object hit: the one carrying the collider's rigid body, or the collider's own.</summary>
        public readonly KorvaneObject? pObj = pObj;
        public readonly Vector3 hitPoint = hitPoint;
        public readonly Vector3 hitNormal = hitNormal;
        /// <summary>From the query's origin to the contact, along the query's direction.</summary>
        public readonly float hitDistance = hitDistance;
    }
}

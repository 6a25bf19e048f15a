using Engine;
using Engine.Physics;

namespace Korvane.API;

// The "all hits" form of each sweep, kept as a value so a query that wants only the first of its own
// hits can fall back on it without allocating when the engine's first hit is already its own.
internal readonly record struct RayAll(Vector3 Origin, Vector3 Direction, float MaxDistance, int Mask, QueryTriggerInteraction Triggers) : IAllHits
{
    public RaycastHit[] Find() => Physics.RaycastAll(Origin, Direction, MaxDistance, Mask, Triggers);
}

internal readonly record struct BoxAll(Vector3 Centre, Vector3 HalfExtents, Vector3 Direction, float MaxDistance, int Mask, QueryTriggerInteraction Triggers) : IAllHits
{
    public RaycastHit[] Find() => Physics.BoxCastAll(Centre, HalfExtents, Direction, Quaternion.identity, MaxDistance, Mask, Triggers);
}

internal readonly record struct SphereAll(Vector3 Origin, float Radius, Vector3 Direction, float MaxDistance, int Mask, QueryTriggerInteraction Triggers) : IAllHits
{
    public RaycastHit[] Find() => Physics.SphereCastAll(Origin, Radius, Direction, MaxDistance, Mask, Triggers);
}

/*
 * Holds a 3D vector, initially zero; a not-a-number component always counts as a change.
 */
using Engine;

namespace Korvane.Runtime;

public sealed class Vector3Variable() : CommonVariable<Vector3>(new Vector3(0f, 0f, 0f))
{
    protected override bool Differs(Vector3 current, Vector3 next)
        => NearlyEqual.Differs(current.x - next.x, current.y - next.y, current.z - next.z);
}

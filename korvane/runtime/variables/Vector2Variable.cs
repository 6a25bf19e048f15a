/*
 * Holds a 2D vector, initially zero; moving x by 0.000001 (squared, 1e-12) is stored without
 * setting IsDirty.
 */
using Engine;

namespace Korvane.Runtime;

public sealed class Vector2Variable() : CommonVariable<Vector2>(new Vector2(0f, 0f))
{
    protected override bool Differs(Vector2 current, Vector2 next)
        => NearlyEqual.Differs(current.x - next.x, current.y - next.y);
}

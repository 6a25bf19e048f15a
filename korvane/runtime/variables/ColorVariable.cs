/*
 * Holds a colour, opaque white until set, whose alpha difference counts towards a change too.
 */
using Engine;

namespace Korvane.Runtime;

public sealed class ColorVariable() : CommonVariable<Color>(new Color(1f, 1f, 1f, 1f))
{
    protected override bool Differs(Color current, Color next)
        => NearlyEqual.Differs(current.r - next.r, current.g - next.g, current.b - next.b, current.a - next.a);
}

/*
 * Holds a flag, false until set; storing an equal value leaves IsDirty alone.
 */
namespace Korvane.Runtime;

public sealed class BoolVariable() : CommonVariable<bool>(false)
{
    protected override bool Differs(bool current, bool next) => current != next;
}

namespace Korvane.Runtime;

/// <summary>A 32-bit number; any difference at all counts as a change.</summary>
public sealed class FloatVariable() : CommonVariable<float>(0f)
{
    protected override bool Differs(float current, float next) => current != next;
}

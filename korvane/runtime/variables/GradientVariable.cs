using Engine;

namespace Korvane.Runtime;

/// <summary>A colour gradient; only another gradient object counts as a change, even one with equal keys.</summary>
public sealed class GradientVariable() : CommonVariable<Gradient?>(new Gradient())
{
    protected override bool Differs(Gradient? current, Gradient? next) => !ReferenceEquals(current, next);
}

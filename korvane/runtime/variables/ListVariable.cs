namespace Korvane.Runtime;

/// <summary>The element holders of an array variable; only another list object counts as a change.</summary>
public sealed class ListVariable() : CommonVariable<List<ICommonVariable>?>([])
{
    protected override bool Differs(List<ICommonVariable>? current, List<ICommonVariable>? next) => !ReferenceEquals(current, next);
}

/*
 * Reads and sets the sorting order of the object's sorting group directly on the component.
 */
using Engine.Rendering;

namespace Korvane.API;

public sealed class KorvaneSortingGroup : ComponentWrapper<SortingGroup>
{
    public KorvaneSortingGroup(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public void SetOrder(int value) => Wrapped.sortingOrder = value;

    public int GetOrder() => Wrapped.sortingOrder;
}

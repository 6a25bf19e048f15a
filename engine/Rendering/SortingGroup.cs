namespace Engine.Rendering;

/// <summary>
/// Makes the renderers on its object and below it sort as one among transparent draws, by the group's layer
/// and order; inside the group they keep sorting by their own order. The nearest group above a renderer counts.
/// </summary>
public sealed class SortingGroup : Behaviour
{
    public int sortingOrder;
    public string sortingLayerName = SortingLayers.Default;

    /// <summary>The enabled group nearest above (or on) the transform, or null.</summary>
    internal static SortingGroup? Above(Transform transform)
    {
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<SortingGroup>() is { isActiveAndEnabled: true } group) return group;
        return null;
    }
}

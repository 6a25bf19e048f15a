using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Places and sizes the active children of its rectangle (those no layout element takes out), and
/// reports the sizes it needs to whatever lays out its own rectangle. Positions run from the top-left
/// corner inside the padding; <see cref="childAlignment"/> places the children when they leave space
/// over.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>The children laid out, gathered by <see cref="CalculateLayoutInputHorizontal"/>.</summary>
    protected readonly List<RectTransform> rectChildren = [];

    Vector2 totalMin, totalPreferred, totalFlexible;

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var own = transform;
        for (int i = 0; i < own.childCount; i++)
            if (own.GetChild(i) is RectTransform child && child.gameObject.activeInHierarchy && !LayoutUtility.IsIgnored(child))
                rectChildren.Add(child);
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float minWidth => totalMin.x;
    public float preferredWidth => totalPreferred.x;
    public float flexibleWidth => totalFlexible.x;
    public float minHeight => totalMin.y;
    public float preferredHeight => totalPreferred.y;
    public float flexibleHeight => totalFlexible.y;
    public int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            totalMin.x = min;
            totalPreferred.x = preferred;
            totalFlexible.x = flexible;
        }
        else
        {
            totalMin.y = min;
            totalPreferred.y = preferred;
            totalFlexible.y = flexible;
        }
    }

    /// <summary>0, 0.5 or 1: where along the axis the alignment puts spare space's children (X left to right, Y top to bottom).</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? TextAnchors.Horizontal(childAlignment) : TextAnchors.FromTop(childAlignment);

    protected float PaddingAlong(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along the axis, from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + PaddingAlong(axis);
        float surplus = rectTransform.rect.size[axis] - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="position"/> in from the left (X) or top (Y) edge, with the given size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, position, size);

    /// <summary>Places a child along the axis, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position) =>
        SetChildAlongAxis(child, axis, position, child.sizeDelta[axis]);
}

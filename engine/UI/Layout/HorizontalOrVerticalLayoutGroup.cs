/*
 * Measures and places children in a row or column, with one pair of methods serving both
 * directions. For each axis, CalcAlongAxis sums or maximises the children's sizes and stores the
 * totals in the base class, and SetChildrenAlongAxis later reads them back to divide the real
 * size. Both take child sizes from ChildSizes, so measuring and placing follow the same control
 * and expansion flags. The horizontal calculation must run first, since it fills the child list
 * the other passes use.
 */
namespace Engine.UI;

/// <summary>
/// Lines the children up along one axis with <see cref="spacing"/> between them. Along the line,
/// controlled children get a size between their minimum and preferred sizes as the room allows,
/// and share what is left in proportion to their flexible sizes (forced expansion counts every
/// child as at least 1 flexible). Across the line, a controlled child fills the inner size within
/// its minimum and (unless flexible) preferred size. Uncontrolled children keep their size and are
/// aligned in their slot.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    /// <summary>Lays the children out last to first.</summary>
    public bool reverseArrangement;

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = PaddingAlong(axis);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        // True when the axis is not the stacking one: Y (1) for a row, X (0) for a column. The
        // line then needs only its largest child, not the sum.
        bool across = isVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && rectChildren.Count > 0)
        {
            // The loop adds one spacing per child, but n children have n - 1 gaps: three of 50
            // with spacing 10 come to 180, then 170.
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = rectTransform.rect.size[axis];
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool across = isVertical ^ (axis == 1);
        if (across)
        {
            float inner = size - PaddingAlong(axis);
            foreach (var child in rectChildren)
            {
                var (min, preferred, flexible) = ChildSizes(child, axis);
                // A flexible child may grow past its preferred size: with inner 180, min 20 and
                // preferred 60 it gets 180, otherwise 60.
                float space = Mathf.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, space);
                if (control) SetChildAlongAxis(child, axis, start, space);
                else SetChildAlongAxis(child, axis, start + (space - child.sizeDelta[axis]) * alignment);
            }
            return;
        }

        float position = axis == 0 ? this.padding.left : this.padding.top;
        float perFlexible = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // The stored total includes padding and GetStartOffset adds it again, so it is taken
            // off here. Alignment moves the line only when no child is flexible to absorb the
            // surplus.
            if (GetTotalFlexibleSize(axis) == 0f) position = GetStartOffset(axis, GetTotalPreferredSize(axis) - PaddingAlong(axis));
            else perFlexible = surplus / GetTotalFlexibleSize(axis);
        }
        float minToPreferred = 0f;
        // Equal totals would divide by zero. With totals of 100 and 200, a size of 150 gives 0.5,
        // so each child lands halfway between its minimum and preferred; below 100 it stays 0 and
        // children overflow at their minimum.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minToPreferred = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));

        for (int n = 0; n < rectChildren.Count; n++)
        {
            var child = rectChildren[reverseArrangement ? rectChildren.Count - 1 - n : n];
            var (min, preferred, flexible) = ChildSizes(child, axis);
            // With a surplus of 100 and flexible sizes 1 and 3, perFlexible is 25, so the children
            // gain 25 and 75.
            float childSize = Mathf.LerpUnclamped(min, preferred, minToPreferred) + flexible * perFlexible;
            if (control) SetChildAlongAxis(child, axis, position, childSize);
            else SetChildAlongAxis(child, axis, position + (childSize - child.sizeDelta[axis]) * alignment);
            // Advances by the slot, not the child's own size, so an uncontrolled child in an
            // expanded slot still keeps its neighbours apart.
            position += childSize + spacing;
        }
    }

    (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float min, preferred, flexible;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // Equal minimum and preferred sizes keep the slot from shrinking below the child's
            // current size.
            min = preferred = child.sizeDelta[axis];
            flexible = 0f;
        }
        // Applies to uncontrolled children too: their slot grows while they keep their size and
        // are aligned inside it.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
        return (min, preferred, flexible);
    }
}

/// <summary>Lines the children up left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Gathers the children, so it must precede the measuring; the vertical calculation reuses
        // that list without gathering again.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}

/// <summary>Lines the children up top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Width runs across a column, so this reports the widest child plus padding.
        CalcAlongAxis(0, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: true);
}

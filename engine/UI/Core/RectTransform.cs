namespace Engine.UI;

/// <summary>
/// A transform that is a rectangle placed in its parent's rectangle. The anchors mark a region of
/// the parent (in fractions of its size); the rectangle's size is that region plus
/// <see cref="sizeDelta"/>, and its <see cref="pivot"/> sits at <see cref="anchoredPosition"/> from
/// the pivot-weighted point of the region. Under a parent that is not a rectangle the region is a
/// point at the parent's origin.
/// </summary>
/// <remarks>
/// The stored truth is the anchored position; the local position follows it whenever the parent's
/// rectangle changes. A local position written from outside (a move, a re-parent that keeps the
/// world pose, a copy placed at a world pose) is noticed the next time the rectangle is read and is
/// taken as the new anchored position; so is the place of a transform turned into a rectangle, and
/// a position a template gives (without one, its authored anchored position applies). Reads through
/// plain <see cref="Transform"/> members see a parent's resize once the canvases have updated (each
/// frame, or <see cref="Canvas.ForceUpdateCanvases"/>).
/// </remarks>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    [Authored, TemplateName("anchorMin")] Vector2 anchorMinField = new(0.5f, 0.5f);
    [Authored, TemplateName("anchorMax")] Vector2 anchorMaxField = new(0.5f, 0.5f);
    [Authored, TemplateName("pivot")] Vector2 pivotField = new(0.5f, 0.5f);
    [Authored, TemplateName("sizeDelta")] Vector2 sizeDeltaField = new(100f, 100f);
    [Authored, TemplateName("anchoredPosition")] Vector2 anchoredPositionField;
    // The local position this rectangle last wrote (a new transform is at the origin); any other value
    // was written from outside.
    [Authored] Vector2 writtenLocalPosition;

    /// <summary>The size reported to the dimension-change notice last time, so a change is told once.</summary>
    internal Vector2 reportedSize = new(float.NaN, float.NaN);

    public Vector2 anchorMin
    {
        get => anchorMinField;
        set => Change(ref anchorMinField, value);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxField;
        set => Change(ref anchorMaxField, value);
    }

    public Vector2 pivot
    {
        get => pivotField;
        set => Change(ref pivotField, value);
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaField;
        set => Change(ref sizeDeltaField, value);
    }

    public Vector2 anchoredPosition
    {
        get
        {
            Reconcile();
            return anchoredPositionField;
        }
        set => Change(ref anchoredPositionField, value);
    }

    public Vector3 anchoredPosition3D
    {
        get
        {
            var xy = anchoredPosition;
            return new Vector3(xy.x, xy.y, localPosition.z);
        }
        set
        {
            Reconcile();
            anchoredPositionField = new Vector2(value.x, value.y);
            Place(value.z);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Scale(sizeDeltaField, pivotField);
        set
        {
            var shift = value - offsetMin;
            sizeDeltaField -= shift;
            anchoredPositionField += Vector2.Scale(shift, Vector2.one - pivotField);
            Place(localPosition.z);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Scale(sizeDeltaField, Vector2.one - pivotField);
        set
        {
            var shift = value - offsetMax;
            sizeDeltaField += shift;
            anchoredPositionField += Vector2.Scale(shift, pivotField);
            Place(localPosition.z);
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivotField.x * size.x, -pivotField.y * size.y, size.x, size.y);
        }
    }

    /// <summary>Corners in local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        CheckCorners(corners);
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        ReconcileUpwards();
        var toWorld = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = toWorld.MultiplyPoint3x4(corners[i]);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var delta = sizeDeltaField;
        delta[i] = size - ParentSize[i] * (anchorMaxField[i] - anchorMinField[i]);
        sizeDelta = delta;
    }

    /// <summary>
    /// Anchors the rectangle to one edge of its parent, <paramref name="inset"/> in from that edge,
    /// with the given size along that axis.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Reconcile();
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool fromEnd = edge is Edge.Top or Edge.Right;
        float anchor = fromEnd ? 1f : 0f;
        anchorMinField[axis] = anchor;
        anchorMaxField[axis] = anchor;
        sizeDeltaField[axis] = size;
        anchoredPositionField[axis] = fromEnd ? -inset - size * (1f - pivotField[axis]) : inset + size * pivotField[axis];
        Place(localPosition.z);
    }

    /// <summary>Brings the local positions of this rectangle and its ancestors in line with their anchors now.</summary>
    public void ForceUpdateRectTransforms() => ReconcileUpwards();

    /// <summary>The size of the rectangle: its share of the parent's size plus <see cref="sizeDelta"/>.</summary>
    internal Vector2 Size
    {
        get
        {
            var parentSize = ParentSize;
            return new Vector2(
                parentSize.x * (anchorMaxField.x - anchorMinField.x) + sizeDeltaField.x,
                parentSize.y * (anchorMaxField.y - anchorMinField.y) + sizeDeltaField.y);
        }
    }

    Vector2 ParentSize => parent is RectTransform rectParent ? rectParent.Size : Vector2.zero;

    /// <summary>Where the pivot sits, in the parent's space, when the anchored position is zero.</summary>
    Vector2 AnchorReference()
    {
        if (parent is not RectTransform rectParent) return Vector2.zero;
        var parentRect = rectParent.rect;
        var low = parentRect.position + Vector2.Scale(parentRect.size, anchorMinField);
        var high = parentRect.position + Vector2.Scale(parentRect.size, anchorMaxField);
        return low + Vector2.Scale(high - low, pivotField);
    }

    /// <summary>Takes an outside write of the local position as the anchored position, or else re-places the rectangle.</summary>
    internal void Reconcile()
    {
        var local = localPosition;
        var current = new Vector2(local.x, local.y);
        if (!current.Equals(writtenLocalPosition))
        {
            anchoredPositionField = current - AnchorReference();
            writtenLocalPosition = current;
            return;
        }
        Place(local.z);
    }

    void ReconcileUpwards()
    {
        for (Transform? t = this; t is not null; t = t.parent)
            if (t is RectTransform rectTransform) rectTransform.Reconcile();
    }

    void Place(float z)
    {
        var wanted = AnchorReference() + anchoredPositionField;
        var local = localPosition;
        if (!wanted.Equals(new Vector2(local.x, local.y)) || local.z != z)
            localPosition = new Vector3(wanted.x, wanted.y, z);
        writtenLocalPosition = wanted;
    }

    void Change(ref Vector2 field, Vector2 value)
    {
        Reconcile();
        field = value;
        Place(localPosition.z);
    }

    static void CheckCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("Corners need an array of at least 4.", nameof(corners));
    }
}

namespace Engine.UI;

/// <summary>
/// Keeps its rectangle at <see cref="aspectRatio"/> (width over height): one side follows the other,
/// or the rectangle fits inside or covers its parent, centred.
/// </summary>
public sealed class AspectRatioFitter : UIBehaviour, ILayoutSelfController
{
    public enum AspectMode { None = 0, WidthControlsHeight = 1, HeightControlsWidth = 2, FitInParent = 3, EnvelopeParent = 4 }

    public AspectMode aspectMode = AspectMode.None;
    public float aspectRatio = 1f;

    public void SetLayoutHorizontal()
    {
        if (!(aspectRatio > 0f) || !float.IsFinite(aspectRatio)) return;
        var rectangle = rectTransform;
        switch (aspectMode)
        {
            case AspectMode.HeightControlsWidth:
                rectangle.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rectangle.rect.height * aspectRatio);
                break;
            case AspectMode.FitInParent or AspectMode.EnvelopeParent:
                FitToParent(rectangle, envelope: aspectMode == AspectMode.EnvelopeParent);
                break;
        }
    }

    public void SetLayoutVertical()
    {
        if (aspectMode != AspectMode.WidthControlsHeight || !(aspectRatio > 0f) || !float.IsFinite(aspectRatio)) return;
        var rectangle = rectTransform;
        rectangle.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rectangle.rect.width / aspectRatio);
    }

    void FitToParent(RectTransform rectangle, bool envelope)
    {
        if (rectangle.parent is not RectTransform parent) return;
        var parentSize = parent.rect.size;
        if (parentSize.x <= 0f || parentSize.y <= 0f) return;
        // The parent is relatively wider than wanted when its own ratio is larger: fitting then follows its height.
        bool followHeight = parentSize.x / parentSize.y > aspectRatio ^ envelope;
        var size = followHeight
            ? new Vector2(parentSize.y * aspectRatio, parentSize.y)
            : new Vector2(parentSize.x, parentSize.x / aspectRatio);
        rectangle.anchorMin = Vector2.zero;
        rectangle.anchorMax = Vector2.one;
        rectangle.anchoredPosition = Vector2.zero;
        rectangle.sizeDelta = size - parentSize;
    }
}

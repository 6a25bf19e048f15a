using Engine;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>Sizes the scrolling container to the grid's rows, so the scroll view can reach the last row.</summary>
public sealed class VerticalFeedSizeFitter : Behaviour
{
    public float paddingTop;
    public float paddingBottom;
    public FeedGridView? feedGridView;
    RectTransform? rect;

    RectTransform Rect => rect ??= (RectTransform)transform;

    public void UpdateSize()
    {
        if (feedGridView is null) return;
        var size = new Vector2(Rect.sizeDelta.x, feedGridView.gapY * feedGridView.rowCount + paddingTop + paddingBottom);
        if ((size - Rect.sizeDelta).sqrMagnitude >= 1e-10f) Rect.sizeDelta = size;
    }
}

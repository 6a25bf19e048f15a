using Engine;
using Engine.UI;

namespace KorvaneHub.UI;

public enum PaginationType
{
    BottomFirst = 1,
    TopFirst = 2,
}

/// <summary>One element of a <see cref="PaginatedScrollContent"/>.</summary>
public sealed class ContentElement
{
    public RectTransform? rectTransform;
    /// <summary>Its y is the height of the strip that stays in view when the element sticks.</summary>
    public Vector2 paddingBottom;
    public bool hideOnScrollDown;
    /// <summary>Where the element was at start; it never rises above it.</summary>
    public Vector2 startAnchoredPos;
}

/// <summary>
/// A scroll view's content made of stacked elements that stick to the top as the user scrolls, each
/// leaving a strip of itself in view; marked elements follow a second target while scrolling towards the end.
/// </summary>
public sealed class PaginatedScrollContent : UIBehaviour
{
    /// <summary>How far, in the content's units, a hiding element's target sits beyond the content's position.</summary>
    const float HideOffset = 365f;

    public List<ContentElement> contentElements = [];
    public ScrollRect? scrollRect;
    public PaginationType paginationType;
    public float height;
    public float lastVal;

    public Vector2 ContentPos => scrollRect?.content?.anchoredPosition ?? Vector2.zero;

    protected override void Start()
    {
        scrollRect?.onValueChanged.AddListener(OnValueChanged);
        UpdateContentHeight(null);
        SetupContentElements();
        ReorderChilds();
    }

    public Vector2 GetRectSize(int index)
    {
        var size = Vector2.zero;
        for (int i = 0; i <= index && i < contentElements.Count; i++)
            if (contentElements[i].rectTransform is { } rect) size += rect.rect.size;
        return size;
    }

    public float GetPaddingBetween(int from, int to)
    {
        float sum = 0f;
        for (int i = Math.Max(0, from); i <= to && i < contentElements.Count; i++) sum += contentElements[i].paddingBottom.y;
        return sum;
    }

    public void UpdateContentHeight(RectTransform? child)
    {
        height = GetRectSize(contentElements.Count - 1).y;
        if (scrollRect?.content is not { } content) return;
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.sizeDelta = new Vector2(content.sizeDelta.x, height);
    }

    public void SetupContentElements()
    {
        foreach (var element in contentElements)
        {
            if (element.rectTransform is not { } rect) continue;
            var oldPivot = rect.pivot;
            var newPivot = new Vector2(0.5f, 1f);
            var size = rect.rect.size;
            rect.pivot = newPivot;
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = new Vector2(1f, 1f);
            rect.anchoredPosition += new Vector2((newPivot.x - oldPivot.x) * size.x, (newPivot.y - oldPivot.y) * size.y);
            var notifier = rect.gameObject.GetComponent<ChildSizeNotifier>() ?? rect.gameObject.AddComponent<ChildSizeNotifier>();
            notifier.OnChildSizeChanged += UpdateContentHeight;
        }
    }

    /// <summary>The first element is drawn on top of all the others.</summary>
    public void ReorderChilds()
    {
        int sibling = 0;
        for (int i = contentElements.Count - 1; i >= 0; i--)
        {
            if (contentElements[i].rectTransform is not { } rect) continue;
            rect.SetSiblingIndex(sibling++);
            contentElements[i].startAnchoredPos = rect.anchoredPosition;
        }
    }

    public void OnValueChanged(Vector2 value)
    {
        int dir = value.y - lastVal >= 0f ? 1 : -1;
        int count = contentElements.Count;
        for (int i = 0; i < count; i++)
        {
            var element = contentElements[i];
            if (element.rectTransform is not { } rect) continue;
            float position = ContentPos.y;
            float h = rect.rect.height;
            float target;
            if (dir == -1 && element.hideOnScrollDown)
            {
                float beyond = position + HideOffset;
                target = paginationType switch
                {
                    PaginationType.BottomFirst => h + GetPaddingBetween(i + 1, count - 1) - beyond,
                    PaginationType.TopFirst => h - beyond,
                    _ => 0f,
                };
            }
            else target = h - GetPaddingBetween(0, i) - position;
            float current = rect.anchoredPosition.y;
            float candidate = dir == -1 ? Math.Min(current, target) : Math.Max(current, target);
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.x, Math.Min(element.startAnchoredPos.y, candidate));
        }
        lastVal = value.y;
    }
}

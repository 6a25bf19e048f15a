using Engine;
using Engine.Tweening;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// Full-width panels side by side under <see cref="content"/>, one in view; a horizontal swipe pages to the
/// next or the previous one and the row snaps there.
/// </summary>
public sealed class SnapPanels : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float SnapSeconds = 0.25f;
    /// <summary>The fraction of a panel's width a swipe must cover to page.</summary>
    public const float PageSwipeFraction = 0.15f;

    /// <summary>The row that holds the panels; it moves to bring a panel into view.</summary>
    public RectTransform? content;

    public int CurrentPage { get; private set; }

    public int PanelCount => content?.childCount ?? 0;

    public Transform[] Panels => content is null ? [] : [.. Enumerable.Range(0, content.childCount).Select(content.GetChild)];

    public void Setup() => Layout();

    /// <summary>A copy of <paramref name="template"/> as the last panel.</summary>
    public SceneObject AddPanel(SceneObject template)
    {
        if (content is null) throw new InvalidOperationException("The snap panels have no content row.");
        var panel = SceneObject.Instantiate(template, content);
        panel.SetActive(true);
        Layout();
        return panel;
    }

    public void RemovePanel(int index)
    {
        if (content is null || index < 0 || index >= content.childCount) return;
        var panel = content.GetChild(index);
        panel.SetParent(null);
        SceneObject.Destroy(panel.gameObject);
        Layout();
    }

    public void ShowPage(int page, bool instant = false)
    {
        CurrentPage = Math.Clamp(page, 0, Math.Max(0, PanelCount - 1));
        if (content is null) return;
        Tweens.Kill(content);
        var target = new Vector2(-CurrentPage * Width, 0f);
        if (instant) content.anchoredPosition = target;
        else content.DOAnchorPos(target, SnapSeconds).SetEase(Ease.OutCubic);
    }

    float Width => content?.rect.width ?? 0f;

    void Layout()
    {
        if (content is null) return;
        for (int i = 0; i < content.childCount; i++)
        {
            if (content.GetChild(i) is not RectTransform panel) continue;
            (panel.anchorMin, panel.anchorMax) = (new Vector2(i, 0f), new Vector2(i + 1, 1f));
            (panel.offsetMin, panel.offsetMax) = (Vector2.zero, Vector2.zero);
        }
        ShowPage(CurrentPage, instant: true);
    }

    public void OnBeginDrag(PointerEventData eventData) { if (content is not null) Tweens.Kill(content); }

    public void OnDrag(PointerEventData eventData)
    {
        if (content is not null) content.anchoredPosition += new Vector2(eventData.delta.x, 0f);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        float swipe = eventData.position.x - eventData.pressPosition.x;
        int step = Math.Abs(swipe) > Width * PageSwipeFraction ? -Math.Sign(swipe) : 0;
        ShowPage(CurrentPage + step);
    }
}

/*
 * Keeps one button of a strip selected. Clicks, SetPosition and the starting position all end in
 * MoveForeground, which slides the highlight, scrolls the strip if needed and locks the chosen
 * button. Tweens are tagged with the object they move, so a new selection can stop the previous
 * slide.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// A tab strip: a highlight slides and resizes to the selected button, and a strip wider than its view
/// scrolls the selected button into view. With a panel tweener it gives way in full screen.
/// </summary>
public sealed class FeedSelector : ScriptBase
{
    const float MoveSeconds = 0.25f;

    public RectTransform? foreground;
    public List<Button> buttons = [];
    public int defaultPosition;
    public PanelTweener? panelTweener;
    public ScrollRect? scrollRect;

    /// <summary>
    /// RemoveListener needs the same delegate that was added, so each button's is kept here.
    /// </summary>
    readonly Dictionary<Button, Action> selectors = [];

    public void SetPosition(int index)
    {
        // Also keeps the remainder below from dividing by zero.
        if (buttons.Count == 0) return;
        // Wraps at both ends, as C#'s remainder keeps the sign: with three buttons, -1 gives 2 and
        // 4 gives 1.
        MoveForeground(buttons[((index % buttons.Count) + buttons.Count) % buttons.Count]);
    }

    public void AddButton(Button button)
    {
        buttons.Add(button);
        Connect(button);
    }

    public void RemoveButton(Button button)
    {
        buttons.Remove(button);
        if (selectors.Remove(button, out var select)) button.onClick.RemoveListener(select);
        if (foreground is not null) Tweens.Kill(foreground);
    }

    public void MoveForeground(Button button)
    {
        foreach (var each in buttons) each.interactable = true;
        if (foreground is { } highlight && button.GetComponent<RectTransform>() is { } target)
        {
            Tweens.Kill(highlight);
            Tweens.To(() => highlight.sizeDelta, value => highlight.sizeDelta = value, new Vector2(target.sizeDelta.x, 0f), MoveSeconds).SetTarget(highlight);
            // Copies a local position, so the highlight must share the buttons' parent space.
            Tweens.To(() => highlight.localPosition, value => highlight.localPosition = value, target.localPosition, MoveSeconds).SetTarget(highlight);
            ScrollIntoView(target);
        }
        // Comes after the loop that enables all buttons; the selected one then ignores further
        // clicks.
        button.interactable = false;
    }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        // A tweener assigned after this point is not subscribed until the next enable.
        if (panelTweener is not null) AddEvent(PlatformEvents.FullScreenChanged, FullScreenChanged);
    }

    protected override void Start()
    {
        foreach (var button in buttons) Connect(button);
        StartCoroutine(SetPositionOnceLaidOut());
    }

    // The buttons have their places only once the canvas has laid out its first frame.
    System.Collections.IEnumerator SetPositionOnceLaidOut()
    {
        yield return null;
        SetPosition(defaultPosition);
    }

    public void FullScreenChanged(object? _)
    {
        if (panelTweener is null) return;
        if (AppData.IsFullScreen) panelTweener.Disappear(false);
        else panelTweener.Appear(false);
    }

    void Connect(Button button)
    {
        // Start connects the whole list, including buttons AddButton has already connected; a
        // second listener would run the move twice.
        if (selectors.ContainsKey(button)) return;
        Action select = () => MoveForeground(button);
        selectors.Add(button, select);
        button.onClick.AddListener(select);
    }

    /// <summary>Scrolls the strip, when it has a view, so that the button is no longer cut by either edge.</summary>
    void ScrollIntoView(RectTransform target)
    {
        if (scrollRect?.content is not { } content) return;
        var viewport = scrollRect.viewport ?? scrollRect.GetComponent<RectTransform>();
        if (viewport is null) return;
        float viewWidth = viewport.rect.width, hidden = content.rect.width - viewWidth;
        float width = target.rect.width, x = target.localPosition.x, shift = content.anchoredPosition.x;
        // The floor of zero keeps the range valid when the content is narrower than the view.
        float Clamp(float value) => Math.Clamp(value, -Math.Max(hidden, 0f), 0f);
        // Only an edge that is cut off causes a scroll. With a view of 300, content of 500 and no
        // shift, a button 100 wide centred at 350 ends at 400, so the content moves to -100.
        float? to = x + shift > viewWidth / 2f
            ? (x + shift + width / 2f > viewWidth ? Clamp(viewWidth - x - width / 2f) : null)
            : (x + shift - width / 2f < 0f ? Clamp(width / 2f - x) : null);
        if (to is not { } destination) return;
        Tweens.Kill(content);
        // Clearing the velocity at the end stops inertia from carrying the strip past its
        // destination.
        Tweens.To(() => content.anchoredPosition, value => content.anchoredPosition = value, new Vector2(destination, 0f), MoveSeconds)
            .SetTarget(content)
            .OnComplete(() => scrollRect.velocity = Vector2.zero);
    }
}

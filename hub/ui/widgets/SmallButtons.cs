/*
 * Small independent interface behaviours that share no state with each other; each hooks itself to
 * a button, the back key or the touch events and acts when called. The two that depend on overlay
 * panels or pages ask UIManager or PageSystem at the moment of the tap instead of keeping a copy.
 * The pointer handler does keep state: a flag set by a touch inside its rectangle and cleared by a
 * release anywhere.
 */
using Engine;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>The back key taps this button while it is shown (its image takes touches).</summary>
public sealed class CancelButton : Behaviour
{
    public Button? button;

    protected override void OnEnable() => BackButtonBehaviour.AddListener(BackButtonPressed, false);

    protected override void OnDisable() => BackButtonBehaviour.RemoveListener(BackButtonPressed);

    public void BackButtonPressed()
    {
        // The click is invoked directly, so raycastTarget is the only condition checked here; the
        // button's interactable is not consulted.
        if (button?.image is { raycastTarget: true }) button.onClick.Invoke();
    }
}

/// <summary>A backdrop button that closes the open overlay panels; it takes taps only while one is open.</summary>
public sealed class DummyButton : ScriptBase
{
    public Button? button;

    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(PlatformEvents.PanelShown, PanelChanged);
        AddEvent(PlatformEvents.PanelHidden, PanelChanged);
        button?.onClick.AddListener(Clicked);
        // Sets the starting state, as a panel may have opened or closed before these subscriptions
        // existed.
        PanelChanged(null);
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        button?.onClick.RemoveListener(Clicked);
    }

    void PanelChanged(object? _)
    {
        // The payload is ignored and the manager asked instead, so hiding one panel while another
        // is still active keeps the backdrop tappable.
        if (button is not null) button.interactable = UIManager.GetActivePanel() is not null;
    }

    void Clicked()
    {
        if (UIManager.GetActivePanel() is not null) UIManager.CloseAll();
    }
}

/// <summary>Scrolls the page in view to its top.</summary>
public sealed class ScrollTopButton : Behaviour
{
    /// <summary>
    /// The page is looked up at each tap, not at start; with no focused stack or no page in it the
    /// tap does nothing.
    /// </summary>
    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(() => PageSystem.GetFocusedPageStack()?.LastPage?.ScrollTop());
}

/// <summary>Set while a finger that went down inside this element is held; any finger going up clears it.</summary>
public sealed class UIPointerHandler : ScriptBase
{
    public bool IsPressing { get; private set; }
    RectTransform? _rectTransform;
    Canvas? _canvas;

    protected override void HandleEnable()
    {
        base.HandleEnable();
        foreach (var down in new[] { EventName.TouchBegin, EventName.UITouchBegin }) AddEvent(down, FingerDown);
        foreach (var up in new[] { EventName.TouchEnd, EventName.UITouchEnd }) AddEvent(up, FingerUp);
    }

    void FingerUp(object? _) => IsPressing = false;

    void FingerDown(object? _)
    {
        _rectTransform ??= transform as RectTransform;
        // Looked up on the first touch and then kept; inactive parents are searched too.
        _canvas ??= gameObject.GetComponentInParent<Canvas>(includeInactive: true);
        if (_rectTransform is null || _canvas is null || PlayerInputHelper.Instance is not { } input) return;
        float scale = _canvas.scaleFactor;
        var position = input.GetTouchPosition(0) / scale;
        var corners = new Vector3[4];
        _rectTransform.GetWorldCorners(corners);
        var canvasRect = _canvas.transform;
        var min = (Vector2)canvasRect.InverseTransformPoint(corners[0]) * scale;
        var max = (Vector2)canvasRect.InverseTransformPoint(corners[2]) * scale;
        // The lower edges count as inside and the upper ones do not. A touch outside leaves the
        // flag as it was, so it does not end a press already held.
        if (position.x >= min.x && position.x < max.x && position.y >= min.y && position.y < max.y) IsPressing = true;
    }
}

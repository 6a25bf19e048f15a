using Engine;
using Engine.UI;
using Korvane.Utilities;
using Korvane.Utilities.SnapScroll;

namespace KorvaneHub.UI;

/// <summary>
/// Lets a touch on a card either reach the card's interactable or swipe the feed. A card's picture is not
/// part of the hub's interface (touches on it are world touches, which the interactable's scripts receive),
/// so the interface's events never reach the pager behind it; this hands the pager and its scroll view the
/// drag of a world touch that began over the pager and moved vertically, and the mouse wheel over it.
/// Such a touch is held back from the interactable until it is clear what it is: a swipe never reaches
/// it; a tap, a sideways move or a touch held still reaches it whole, from its beginning.
/// </summary>
public sealed class FeedTouchDrag : ScriptBase, ITouchGesture
{
    /// <summary>A touch held this long without moving the feed is the interactable's.</summary>
    public const float DecideSeconds = 0.2f;

    public SnapScroll? snapScroll;
    public ScrollRect? scrollRect;
    /// <summary>Screen pixels a touch moves before it drags the feed.</summary>
    public float dragThreshold = 10f;

    Touch? pressed;
    PointerEventData? drag;
    PlayerInputHelper? input;
    readonly Vector3[] corners = new Vector3[4];

    /// <summary>A drag of the feed is under way.</summary>
    public bool IsDragging => drag is not null;

    /// <summary>Ends a drag under way at <paramref name="position"/>, as a release there would; the finger then drags nothing more until it lifts.</summary>
    public void EndDrag(Vector2 position)
    {
        if (drag is not { } data) return;
        drag = null;
        data.position = position;
        data.dragging = false;
        scrollRect?.OnEndDrag(data);
        snapScroll?.OnEndDrag(data);
    }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        input = PlayerInputHelper.Instance;
        input?.AddGesture(this);
    }

    protected override void HandleDisable()
    {
        if (drag is not null) EndDrag(drag.position);
        pressed = null;
        input?.RemoveGesture(this);
        input = null;
        base.HandleDisable();
    }

    protected override void Update()
    {
        var wheel = FrameLoop.Current?.Input.Wheel ?? Vector2.zero;
        if (wheel == Vector2.zero || snapScroll is not { isActiveAndEnabled: true } pager || EventSystem.current is not { } events) return;
        var mouse = PlayerInputHelper.Instance?.GetTouchPosition(0) ?? Vector2.zero;
        if (!Contains(mouse) || PlayerInputHelper.Instance?.IsPointerOverUI(0, mouse) == true) return;
        pager.OnScroll(new PointerEventData(events) { position = mouse, scrollDelta = wheel });
    }

    public bool Watch(Touch touch)
    {
        if (pressed is not null || !CanDrag() || !Contains(touch.position)) return false;
        pressed = touch;
        return true;
    }

    public TouchVerdict Decide(Touch touch)
    {
        if (touch != pressed) return TouchVerdict.Released;
        var moved = touch.position - touch.beginPosition;
        bool vertical = MathF.Abs(moved.y) >= dragThreshold && MathF.Abs(moved.y) >= MathF.Abs(moved.x);
        if (vertical && CanDrag())
        {
            BeginDrag(touch);
            return TouchVerdict.Taken;
        }
        if (MathF.Abs(moved.x) >= dragThreshold || touch.time - touch.beginTime >= DecideSeconds || !CanDrag())
        {
            pressed = null;
            return TouchVerdict.Released;
        }
        return TouchVerdict.Undecided;
    }

    public void Follow(Touch touch)
    {
        if (touch != pressed || drag is null) return;
        drag.delta = touch.position - drag.position;
        drag.position = touch.position;
        scrollRect?.OnDrag(drag);
        snapScroll?.OnDrag(drag);
    }

    public void End(Touch touch)
    {
        if (touch != pressed) return;
        pressed = null;
        EndDrag(touch.position);
    }

    void BeginDrag(Touch touch)
    {
        drag = new PointerEventData(EventSystem.current!)
        {
            pointerId = touch.fingerIndex,
            button = PointerEventData.InputButton.Left,
            pressPosition = touch.beginPosition,
            position = touch.beginPosition,
            dragging = true,
            useDragThreshold = false,
        };
        // The scroll view moves the content first; the pager follows where it went.
        scrollRect?.OnInitializePotentialDrag(drag);
        scrollRect?.OnBeginDrag(drag);
        snapScroll?.OnBeginDrag(drag);
    }

    bool CanDrag() => EventSystem.current is not null && snapScroll is { isActiveAndEnabled: true } && scrollRect is not { enabled: false };

    /// <summary>Whether a screen point (pixels from the bottom-left) lies over the pager.</summary>
    bool Contains(Vector2 point)
    {
        if (snapScroll?.GetComponent<RectTransform>() is not { } area) return false;
        area.GetWorldCorners(corners);
        return point.x >= corners[0].x && point.x < corners[2].x && point.y >= corners[0].y && point.y < corners[2].y;
    }
}

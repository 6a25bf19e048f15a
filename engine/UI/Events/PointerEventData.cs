using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The state of one pointer as the UI events see it: positions in screen pixels from the bottom-left (for the
/// handlers of a raycaster that maps the pointer, in the pixels of the camera whose picture it hit),
/// what it is over, pressing and dragging. The event system keeps one per pointer id and hands it to
/// every handler; scripts may also make one to call a handler themselves.
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    /// <summary>0 is the mouse (or the first finger); other fingers count up from 1.</summary>
    public int pointerId;
    public Vector2 position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>Wheel movement this frame: y is positive away from the user.</summary>
    public Vector2 scrollDelta;
    public InputButton button;

    /// <summary>The object the pointer is over (the one that got the last enter event).</summary>
    public SceneObject? pointerEnter;
    /// <summary>The object that took the press (a down or click handler), until release or a drag.</summary>
    public SceneObject? pointerPress;
    /// <summary>The object that took the previous press, for counting clicks.</summary>
    public SceneObject? lastPress;
    /// <summary>The object hit at the press, whether or not it handles presses.</summary>
    public SceneObject? rawPointerPress;
    /// <summary>The object being dragged (or that would be, once the drag starts).</summary>
    public SceneObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>Every object under the pointer that got an enter event, child first.</summary>
    public List<SceneObject> hovered = [];
    /// <summary>A release now would click: the press has not turned into a drag.</summary>
    public bool eligibleForClick;
    public int clickCount;
    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime;
    /// <summary>Whether a drag waits for the threshold; a handler may clear it at the press.</summary>
    public bool useDragThreshold = true;
    public bool dragging;

    public Camera? enterEventCamera => pointerCurrentRaycast.module?.pointerCamera;

    public Camera? pressEventCamera => pointerPressRaycast.module?.pointerCamera;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;

    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;

    public override string ToString() =>
        $"pointer {pointerId} at {position} (delta {delta}, pressed at {pressPosition}) over {pointerEnter?.name ?? "nothing"}, press {pointerPress?.name ?? "none"}, drag {pointerDrag?.name ?? "none"}{(dragging ? " dragging" : "")}";
}

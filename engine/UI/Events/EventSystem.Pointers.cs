using Engine.Hosting;

namespace Engine.UI;

public sealed partial class EventSystem
{
    /// <summary>Finger 0 is the mouse: it stays, hovering, after its button is released.</summary>
    const int MousePointer = 0;
    /// <summary>Presses on the same object this close together (unscaled seconds) count as one multi-click.</summary>
    const float MultiClickInterval = 0.3f;

    readonly Dictionary<int, PointerEventData> pointers = [];
    readonly List<int> gonePointers = [];
    Vector2 lastMousePosition;

    /// <summary>The state of a pointer this frame, or null when it is not on the screen.</summary>
    public PointerEventData? GetPointerEventData(int pointerId) => pointers.GetValueOrDefault(pointerId);

    void ProcessPointers(HostInput frameInput)
    {
        var reported = frameInput.Pointers;
        bool mouseReported = false;
        for (int i = 0; i < reported.Count; i++)
        {
            var finger = reported[i];
            mouseReported |= finger.FingerId == MousePointer;
            var wheel = finger.FingerId == MousePointer ? frameInput.Wheel : Vector2.zero;
            ProcessPointer(finger.FingerId, ToScreen(finger.Position), finger.IsDown, finger.WentDown, finger.WentUp, wheel);
        }

        // The mouse with no button held: it hovers where it moved to, or else where it was last seen.
        var mouse = frameInput.MousePosition;
        bool mouseMoved = !mouse.Equals(lastMousePosition);
        lastMousePosition = mouse;
        if (!mouseReported && (mouseMoved || pointers.ContainsKey(MousePointer) || frameInput.Wheel != Vector2.zero))
        {
            var at = mouseMoved || !pointers.TryGetValue(MousePointer, out var known) ? ToScreen(mouse) : known.position;
            ProcessPointer(MousePointer, at, isDown: false, wentDown: false, wentUp: false, frameInput.Wheel);
        }

        // A finger that is no longer reported has left the screen.
        gonePointers.Clear();
        foreach (var (id, _) in pointers)
            if (id != MousePointer && !IsReported(reported, id)) gonePointers.Add(id);
        foreach (int id in gonePointers) Release(id);
    }

    void ProcessPointer(int id, Vector2 position, bool isDown, bool wentDown, bool wentUp, Vector2 wheel)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(this) { pointerId = id, position = position };
            pointers[id] = data;
        }
        data.Reset();
        data.delta = position - data.position;
        data.position = position;
        data.scrollDelta = wheel;
        data.button = PointerEventData.InputButton.Left;

        RaycastAll(data, frameHits);
        data.pointerCurrentRaycast = frameHits.Count > 0 ? frameHits[0] : default;
        frameHits.Clear();
        var over = data.pointerCurrentRaycast.gameObject;

        HandlePointerExitAndEnter(data, over);
        if (wentDown)
        {
            var screen = Map(data, data.pointerCurrentRaycast.module);
            Press(data, over);
            Unmap(data, screen, pressed: true);
        }
        if (isDown || wentUp)
        {
            var screen = Map(data, data.pointerPressRaycast.module);
            Drag(data);
            if (wentUp) LetGo(data, over, leaves: false);
            Unmap(data, screen, pressed: false);
            if (wentUp && id != MousePointer) HandlePointerExitAndEnter(data, null);
        }
        if (data.IsScrolling())
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.scrollHandler);
    }

    /// <summary>
    /// Puts the pointer's positions where the handlers of <paramref name="module"/>'s hits measure them, for a
    /// raycaster that maps the pointer; answers the screen positions to put back.
    /// </summary>
    static (Vector2 Position, Vector2 Press, Vector2 Delta)? Map(PointerEventData data, BaseRaycaster? module)
    {
        if (module is null || !module.TryMapPointer(data.position, out var position)) return null;
        var screen = (data.position, data.pressPosition, data.delta);
        module.TryMapPointer(data.pressPosition, out var press);
        module.TryMapPointer(data.position - data.delta, out var before);
        data.position = position;
        data.pressPosition = press;
        data.delta = position - before;
        return screen;
    }

    /// <summary>Puts back the screen positions; a press made meanwhile was made where the pointer is.</summary>
    static void Unmap(PointerEventData data, (Vector2 Position, Vector2 Press, Vector2 Delta)? screen, bool pressed)
    {
        if (screen is not { } back) return;
        data.position = back.Position;
        data.pressPosition = pressed ? back.Position : back.Press;
        data.delta = back.Delta;
    }

    void Press(PointerEventData data, SceneObject? over)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        // Pressing anything other than the selected object's handler ends the selection.
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != currentSelectedGameObject) SetSelectedGameObject(null, data);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.unscaledTime;
        data.clickCount = pressed is not null && pressed == data.lastPress && now - data.clickTime < MultiClickInterval ? data.clickCount + 1 : 1;
        data.clickTime = now;
        data.lastPress = pressed;
        data.pointerPress = pressed;
        data.rawPointerPress = over;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    void Drag(PointerEventData data)
    {
        if (data.pointerDrag is null || !data.IsPointerMoving()) return;
        if (!data.dragging && (!data.useDragThreshold || (data.pressPosition - data.position).sqrMagnitude >= (float)pixelDragThresholdField * pixelDragThresholdField))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (!data.dragging) return;
        // A press that turned into a drag never clicks; another object that took the press is let go now.
        data.eligibleForClick = false;
        if (data.pointerPress != data.pointerDrag)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    void LetGo(PointerEventData data, SceneObject? over, bool leaves)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        if (data.pointerPress is not null && data.eligibleForClick && data.pointerPress == ExecuteEvents.GetEventHandler<IPointerClickHandler>(over))
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        if (data.pointerDrag is not null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        if (leaves) HandlePointerExitAndEnter(data, null);
    }

    /// <summary>Ends a pointer that left: a press it held is let go (up and end of drag, no click), then it exits what it was over.</summary>
    void Release(int id)
    {
        var data = pointers[id];
        if (data.pointerPress is not null || data.pointerDrag is not null)
        {
            data.eligibleForClick = false;
            LetGo(data, null, leaves: false);
        }
        HandlePointerExitAndEnter(data, null);
        pointers.Remove(id);
    }

    void ReleaseAllPointers()
    {
        gonePointers.Clear();
        gonePointers.AddRange(pointers.Keys);
        foreach (int id in gonePointers) Release(id);
    }

    /// <summary>
    /// Exit events for the objects the pointer left and enter events for those it reached: every
    /// object from the old (new) target up to, not including, the lowest one both share.
    /// </summary>
    static void HandlePointerExitAndEnter(PointerEventData data, SceneObject? target)
    {
        if (target is null || data.pointerEnter is null || data.pointerEnter.IsDestroyed)
        {
            foreach (var left in data.hovered) ExecuteEvents.Execute(left, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            data.pointerEnter = null;
            if (target is null) return;
        }
        if (data.pointerEnter == target) return;
        var shared = SharedAncestor(data.pointerEnter, target);
        if (data.pointerEnter is not null)
            for (Transform? t = data.pointerEnter.transform; t is not null && t != shared; t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        data.pointerEnter = target;
        for (Transform? t = target.transform; t is not null && t != shared; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            if (!data.hovered.Contains(t.gameObject)) data.hovered.Add(t.gameObject);
        }
    }

    static Transform? SharedAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (Transform? t = a.transform; t is not null; t = t.parent)
            if (t == b.transform || b.transform.IsDescendantOf(t)) return t;
        return null;
    }

    static bool IsReported(IReadOnlyList<HostPointer> reported, int id)
    {
        for (int i = 0; i < reported.Count; i++)
            if (reported[i].FingerId == id) return true;
        return false;
    }

    static Vector2 ToScreen(Vector2 topLeftPixels) => new(topLeftPixels.x, Screen.height - topLeftPixels.y);
}

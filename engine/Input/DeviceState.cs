using Engine.Hosting;

namespace Engine.Input;

/// <summary>
/// What the host reported for this frame, in the terms controls read. Screen positions are turned from
/// the host's top-left origin into bottom-left, y up. On the hosts the mouse's left button is touch
/// finger 0, so the mouse button and the primary touch read the same pointer.
/// </summary>
sealed class DeviceState
{
    const int MouseFinger = 0;

    readonly Dictionary<int, Vector2> lastFingerPositions = [];
    readonly List<Finger> fingers = [];
    HostInput? input;
    Vector2 lastMousePosition;
    bool hasMousePosition;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 Scroll { get; private set; }

    /// <summary>The fingers down this frame or lifted since the last one, in the order they went down.</summary>
    public IReadOnlyList<Finger> Fingers => fingers;

    public void Read(HostInput host, int screenHeight)
    {
        input = host;
        MousePosition = FromTop(host.MousePosition, screenHeight);
        MouseDelta = hasMousePosition ? MousePosition - lastMousePosition : Vector2.zero;
        lastMousePosition = MousePosition;
        hasMousePosition = true;
        Scroll = host.Wheel;

        fingers.Clear();
        foreach (var pointer in host.Pointers)
        {
            var position = FromTop(pointer.Position, screenHeight);
            var delta = !pointer.WentDown && lastFingerPositions.TryGetValue(pointer.FingerId, out var last) ? position - last : Vector2.zero;
            fingers.Add(new Finger(pointer.FingerId, position, delta, pointer.IsDown));
            if (pointer.IsDown) lastFingerPositions[pointer.FingerId] = position;
            else lastFingerPositions.Remove(pointer.FingerId);
        }
    }

    public bool IsKeyActuated(Key key) => input is { } host && (host.IsHeld(key) || host.WasPressed(key));

    /// <summary>The control's value: a button or key in x (0 or 1), a position or movement as a vector.</summary>
    public Vector2 Read(ControlSource source) => source.Kind switch
    {
        ControlKind.Key => new Vector2(IsKeyActuated(source.Key) ? 1f : 0f, 0f),
        ControlKind.MouseLeftButton or ControlKind.TouchPress => new Vector2(TryGetFinger(MouseFinger, out var finger) && FingerActuated(finger) ? 1f : 0f, 0f),
        ControlKind.MousePosition => MousePosition,
        ControlKind.MouseDelta => MouseDelta,
        ControlKind.MouseScroll => Scroll,
        ControlKind.TouchPosition => TryGetFinger(MouseFinger, out var touch) ? touch.screenPosition : Vector2.zero,
        ControlKind.TouchDelta => TryGetFinger(MouseFinger, out var moved) ? moved.delta : Vector2.zero,
        _ => Vector2.zero,
    };

    public bool TryGetFinger(int index, out Finger finger)
    {
        foreach (var candidate in fingers)
        {
            if (candidate.index != index) continue;
            finger = candidate;
            return true;
        }
        finger = default;
        return false;
    }

    // A press and release between two frames still counts as pressed for the frame that sees it.
    bool FingerActuated(Finger finger) => finger.isDown || WentDownThisFrame(finger.index);

    public bool WentDownThisFrame(int fingerId) => input is { } host && host.TryGetPointer(fingerId, out var pointer) && pointer.WentDown;

    public bool WentUpThisFrame(int fingerId) => input is { } host && host.TryGetPointer(fingerId, out var pointer) && pointer.WentUp;

    static Vector2 FromTop(Vector2 position, int screenHeight) => new(position.x, screenHeight - position.y);
}

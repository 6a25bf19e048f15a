using System.Collections;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Korvane.Utilities;

/// <summary>
/// Turns raw input into bus events: each finger's touch into TouchBegin, TouchHold (every frame it is
/// held) and TouchEnd, or UITouchBegin and UITouchEnd with no holds when it began over the UI; the "Move"
/// keys and the on-screen joystick into OnMove; any button press into AnyKeyPressed with the control's name. One instance serves
/// the app. The hosts report the mouse as finger 0, so a mouse press, hold and drag is a touch like any
/// other (and a held mouse produces hold events). A world touch that a registered <see cref="ITouchGesture"/>
/// watches reaches the bus only once the gesture has given it up, and never when the gesture took it.
/// </summary>
public sealed class PlayerInputHelper : Behaviour
{
    const float KeyReleaseSeconds = 0.15f;
    const float TapShareOfWidth = 0.04f;
    const float HoldSeconds = 0.2f;

    static PlayerInputHelper? instance;

    static PlayerInputHelper() => ProcessState.Register(typeof(PlayerInputHelper), () => instance = null);

    readonly Dictionary<int, Touch> touchDict = [];
    readonly List<ITouchGesture> gestures = [];
    // Touches held back, by finger, with the gesture watching each and whether it took the touch.
    readonly Dictionary<int, (ITouchGesture Gesture, bool Taken)> heldBack = [];
    PlayerControls? playerControls;
    PlayerInput? playerInput;
    InputSystem? input;
    IDisposable? anyKeyPressed;
    bool isCleaned = true;
    bool isDuplicate;
    bool moveWasPressed;
    bool joystickWasPressed;
    Coroutine? simpleJoystickSmoother;
    Vector2 lastMoveVector;
    Coroutine? keyboardMoveSmoother;
    // Reused by every over-UI test.
    PointerEventData? pointerEventData;
    readonly List<RaycastResult> pointerResults = new(16);

    /// <summary>Always true: scripts are told they run on a touch device, the desktop included.</summary>
    public bool isMobile;

    public static PlayerInputHelper? Instance => instance is { IsDestroyed: false } ? instance : null;

    protected override void Awake()
    {
        // A second helper would repeat every touch event; it removes itself without subscribing to anything.
        if (Instance is not null && Instance != this)
        {
            isDuplicate = true;
            Destroy(this);
            return;
        }
        instance = this;
        playerControls = new PlayerControls();
        playerInput = GetComponent<PlayerInput>();
        if (playerInput is not null) playerInput.actions = playerControls.asset;
        if (EventSystem.current is { } eventSystem) pointerEventData = new PointerEventData(eventSystem);
        isMobile = true;
    }

    protected override void OnEnable()
    {
        if (isDuplicate || playerControls is null) return;
        input = InputSystem.current;
        playerControls.Enable();
        input.EnableTouchTracking();
        isCleaned = false;
        anyKeyPressed = input.OnAnyButtonPress(OnAnyButtonPress);
        input.fingerDown += OnFingerDown;
        input.fingerUp += OnFingerUp;
        Events.AddEvent(EventName.SetInputStatus, OnSetInputStatus);
    }

    protected override void OnDisable() => CleanUp();

    protected override void OnDestroy()
    {
        CleanUp();
        if (instance == this) instance = null;
    }

    void CleanUp()
    {
        if (isCleaned) return;
        Events.RemoveEvent(EventName.SetInputStatus, OnSetInputStatus);
        anyKeyPressed?.Dispose();
        anyKeyPressed = null;
        input!.fingerDown -= OnFingerDown;
        input.fingerUp -= OnFingerUp;
        playerControls!.Disable();
        input.DisableTouchTracking();
        heldBack.Clear();
        isCleaned = true;
    }

    protected override void Update()
    {
        // A duplicate is destroyed at the end of its first frame and never set up; it still gets that frame's Update.
        if (isDuplicate || playerControls is null) return;
        HoldStep();
        JoystickStep();
        KeyboardStep();
    }

    /// <summary>Lets the gesture watch the world touches that begin from now on.</summary>
    public void AddGesture(ITouchGesture gesture)
    {
        ArgumentNullException.ThrowIfNull(gesture);
        if (!gestures.Contains(gesture)) gestures.Add(gesture);
    }

    /// <summary>The gesture watches no more touches; one it was still deciding on goes on the bus, one it took ends there.</summary>
    public void RemoveGesture(ITouchGesture gesture)
    {
        gestures.Remove(gesture);
        foreach (var (finger, held) in heldBack.Where(entry => entry.Value.Gesture == gesture).ToList())
        {
            heldBack.Remove(finger);
            if (!held.Taken) Events.InvokeEvent(EventName.TouchBegin, RecordOf(finger));
        }
    }

    /// <summary>The position of the active touch of that finger; for finger 0 with none, the mouse's position.</summary>
    public Vector2 GetTouchPosition(int fingerIndex = 0)
    {
        if (input is null) return Vector2.zero;
        foreach (var finger in input.activeFingers)
            if (finger.index == fingerIndex && finger.isDown) return finger.screenPosition;
        return fingerIndex == 0 && playerControls is not null ? playerControls.Player.MousePosition.ReadValue<Vector2>() : Vector2.zero;
    }

    /// <summary>How many fingers are down.</summary>
    public int GetTouchCount()
    {
        int count = 0;
        if (input is null) return count;
        foreach (var finger in input.activeFingers)
            if (finger.isDown) count++;
        return count;
    }

    /// <summary>
    /// A touch that moved less than 4 % of the screen width is a tap, or a tap and hold when it lasted more
    /// than 0.2 s; a longer one is the direction it moved in.
    /// </summary>
    public TouchType GetTouchType(Touch touch, bool useSimpleDirections = true)
    {
        ArgumentNullException.ThrowIfNull(touch);
        var moved = touch.position - touch.beginPosition;
        if (moved.magnitude / Screen.width < TapShareOfWidth)
            return touch.time - touch.beginTime > HoldSeconds ? TouchType.TapAndHold : TouchType.Tap;
        return moved.CalculateDirection(useSimpleDirections);
    }

    /// <summary>
    /// Whether the current UI event system's raycasters hit anything at the point (screen pixels from the
    /// bottom-left); the finger takes no part. Without an event system nothing is over the UI.
    /// </summary>
    public bool IsPointerOverUI(int fingerIndex, Vector2 touchPos)
    {
        if (EventSystem.current is not { } eventSystem) return false;
        pointerEventData ??= new PointerEventData(eventSystem);
        pointerEventData.position = touchPos;
        pointerResults.Clear();
        eventSystem.RaycastAll(pointerEventData, pointerResults);
        return pointerResults.Count > 0;
    }

    /// <summary>0 for a keyboard scheme, 1 for a gamepad, 2 for touch, -1 for anything else or none.</summary>
    public int GetCurrentLayout()
    {
        string scheme = playerInput?.currentControlScheme ?? "";
        return scheme.Contains("Keyboard", StringComparison.Ordinal) ? 0
            : scheme.Contains("Gamepad", StringComparison.Ordinal) ? 1
            : scheme.Contains("Touch", StringComparison.Ordinal) ? 2
            : -1;
    }

    void OnSetInputStatus(object? payload)
    {
        if (payload is not bool enable) return;
        if (enable) playerControls!.Enable();
        else playerControls!.Disable();
    }

    void OnAnyButtonPress(string control) => Events.InvokeEvent(EventName.AnyKeyPressed, control);

    void OnFingerDown(Finger finger) => BeginTouch(finger.index, finger.screenPosition);

    void OnFingerUp(Finger finger)
    {
        if (IsUnusable(finger.screenPosition)) return;
        var touch = RecordOf(finger.index);
        bool wasInProgress = touch.isTouchBegin;
        touch.isTouchEnd = true;
        if (!wasInProgress) return;
        touch.isTouchBegin = false;
        touch.Update(finger.screenPosition, Time.unscaledTime, finger.delta);
        if (heldBack.Remove(finger.index, out var held))
        {
            held.Gesture.End(touch);
            if (held.Taken) return;
            // Let go before the gesture decided: a tap, which the world hears whole.
            Events.InvokeEvent(EventName.TouchBegin, touch);
        }
        Events.InvokeEvent(touch.isTouchBeginWithUI ? EventName.UITouchEnd : EventName.TouchEnd, touch);
    }

    void BeginTouch(int fingerIndex, Vector2 position)
    {
        if (IsUnusable(position)) return;
        var touch = RecordOf(fingerIndex);
        touch.Begin(position, Time.unscaledTime);
        touch.isTouchBeginWithUI = IsPointerOverUI(fingerIndex, position);
        heldBack.Remove(fingerIndex);
        if (!touch.isTouchBeginWithUI && gestures.ToList().FirstOrDefault(gesture => gesture.Watch(touch)) is { } watcher)
        {
            heldBack[fingerIndex] = (watcher, false);
            return;
        }
        Events.InvokeEvent(touch.isTouchBeginWithUI ? EventName.UITouchBegin : EventName.TouchBegin, touch);
    }

    void HoldStep()
    {
        if (input is null) return;
        foreach (var finger in input.activeFingers)
        {
            touchDict.TryGetValue(finger.index, out var touch);
            if (touch is { isTouchEnd: true })
            {
                // The touch ended this frame; a hold after its end would be a lie.
                touch.isTouchEnd = false;
                continue;
            }
            if (touch is { isTouchBeginWithUI: true }) continue;
            if (touch is not { isTouchBegin: true })
            {
                BeginTouch(finger.index, finger.screenPosition);
                continue;
            }
            float now = Time.unscaledTime;
            touch.Update(finger.screenPosition, now, finger.screenPosition - touch.previousTouchPos);
            if (heldBack.TryGetValue(finger.index, out var held) && !IsReleased(finger.index, held, touch)) continue;
            Events.InvokeEvent(EventName.TouchHold, touch);
        }
    }

    /// <summary>Asks the gesture about a held-back touch; once released, its begin goes on the bus and it is a touch like any other.</summary>
    bool IsReleased(int fingerIndex, (ITouchGesture Gesture, bool Taken) held, Touch touch)
    {
        if (held.Taken)
        {
            held.Gesture.Follow(touch);
            return false;
        }
        switch (held.Gesture.Decide(touch))
        {
            case TouchVerdict.Taken:
                heldBack[fingerIndex] = (held.Gesture, true);
                held.Gesture.Follow(touch);
                return false;
            case TouchVerdict.Released:
                heldBack.Remove(fingerIndex);
                Events.InvokeEvent(EventName.TouchBegin, touch);
                return true;
            default:
                return false;
        }
    }

    void JoystickStep()
    {
        if (SimpleJoystick.Instance is not { } joystick) return;
        if (joystick.IsPressed)
        {
            RaiseMove(joystick.GetInput(), pressed: true);
            joystickWasPressed = true;
            Stop(ref simpleJoystickSmoother);
        }
        else if (joystickWasPressed)
        {
            joystickWasPressed = false;
            simpleJoystickSmoother = StartCoroutine(FollowJoystickRelease(joystick));
        }
    }

    /// <summary>After the joystick is let go: its easing vector every frame until it is zero, then zero once.</summary>
    IEnumerator FollowJoystickRelease(SimpleJoystick joystick)
    {
        while (!joystick.IsDestroyed && joystick.GetInput().magnitude > 0f)
        {
            RaiseMove(joystick.GetInput(), pressed: false);
            yield return null;
        }
        RaiseMove(Vector2.zero, pressed: false);
        simpleJoystickSmoother = null;
    }

    void KeyboardStep()
    {
        var move = playerControls!.Player.Move;
        if (move.IsPressed())
        {
            lastMoveVector = move.ReadValue<Vector2>();
            moveWasPressed = true;
            RaiseMove(lastMoveVector, pressed: true);
            Stop(ref keyboardMoveSmoother);
        }
        else if (moveWasPressed)
        {
            moveWasPressed = false;
            keyboardMoveSmoother = StartCoroutine(EaseOutKeyboardMove(lastMoveVector));
        }
    }

    /// <summary>After the move keys are let go: the last vector shrinks to zero over 0.15 s, then zero once more.</summary>
    IEnumerator EaseOutKeyboardMove(Vector2 start)
    {
        float t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime / KeyReleaseSeconds;
            RaiseMove(start + (Vector2.zero - start) * Mathf.Clamp(t, 0f, 1f), pressed: false);
            yield return null;
        }
        RaiseMove(Vector2.zero, pressed: false);
        keyboardMoveSmoother = null;
    }

    static void RaiseMove(Vector2 vector, bool pressed) => Events.InvokeEvent(EventName.OnMove, (vector, pressed));

    void Stop(ref Coroutine? routine)
    {
        if (routine is null) return;
        StopCoroutine(routine);
        routine = null;
    }

    Touch RecordOf(int fingerIndex)
    {
        if (!touchDict.TryGetValue(fingerIndex, out var touch))
            touchDict.Add(fingerIndex, touch = new Touch(fingerIndex));
        return touch;
    }

    static bool IsUnusable(Vector2 position) => float.IsInfinity(position.magnitude);
}

using System.Collections;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Korvane.Utilities;

/// <summary>
/// The on-screen joystick: a stick image that follows the finger within <see cref="MovementRange"/> of its
/// centre inside a base image, feeding the virtual axes named <see cref="HorizontalAxisName"/> and
/// <see cref="VerticalAxisName"/>. Its output ramps up over the first sixth of a second of a touch and
/// eases back to zero over 0.15 s after release. The base and the stick are siblings, placed by their
/// anchored positions in the same parent.
/// </summary>
public class SimpleJoystick : ScriptBase, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    const float RampPerSecond = 6f;
    const float ResetSeconds = 0.15f;

    static SimpleJoystick? instance;

    public float MovementRange = 50f;
    public string HorizontalAxisName = "Horizontal";
    public string VerticalAxisName = "Vertical";
    public bool HideOnRelease;
    public bool MoveBase = true;
    public bool SnapsToFinger = true;
    public ControlMovementDirection JoystickMoveAxis = ControlMovementDirection.Both;
    public Image? JoystickBase;
    public Image? Stick;
    public RectTransform? TouchZone;

    bool pointerDown;
    float firstTouchMultiplier;
    float horizontalValue, verticalValue;
    Vector2 _initialStickPosition, _intermediateStickPosition, _initialBasePosition;
    RectTransform? _baseTransform, _stickTransform;
    VirtualAxis? HorizontalAxis, VerticalAxis;
    Vector2 difference;

    /// <summary>The joystick made last.</summary>
    public static SimpleJoystick? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>Raised with the unramped axis values on every drag step, and with (0, 0) on release.</summary>
    public static event Action<Vector2>? OnBothAxisChanged;

    static SimpleJoystick() => ProcessState.Register(typeof(SimpleJoystick), () =>
    {
        instance = null;
        OnBothAxisChanged = null;
    });

    /// <summary>The camera of the last pointer event that had one.</summary>
    public Camera? CurrentEventCamera { get; private set; }

    public bool IsPressed => pointerDown;

    /// <summary>The ramped values the axes carry.</summary>
    public Vector2 GetInput() => new(HorizontalAxis?.GetValue ?? 0f, VerticalAxis?.GetValue ?? 0f);

    public void Hide(bool isHidden)
    {
        JoystickBase?.gameObject.SetActive(!isHidden);
        Stick?.gameObject.SetActive(!isHidden);
    }

    protected override void Awake()
    {
        _stickTransform = Stick?.rectTransform;
        _baseTransform = JoystickBase?.rectTransform;
        if (_stickTransform is not null) _initialStickPosition = _stickTransform.anchoredPosition;
        if (_baseTransform is not null) _initialBasePosition = _baseTransform.anchoredPosition;
        _intermediateStickPosition = _initialStickPosition;
        MoveToRest();
        if (HideOnRelease) Hide(true);
        instance = this;
    }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        HorizontalAxis ??= new VirtualAxis(HorizontalAxisName);
        VerticalAxis ??= new VirtualAxis(VerticalAxisName);
        var input = InputSystem.current;
        input.RegisterVirtualAxis(HorizontalAxis);
        input.RegisterVirtualAxis(VerticalAxis);
    }

    protected override void HandleDisable()
    {
        var input = InputSystem.current;
        input.UnregisterVirtualAxis(HorizontalAxisName);
        input.UnregisterVirtualAxis(VerticalAxisName);
        base.HandleDisable();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pointerDown = true;
        StartCoroutine(RampIn());
        if (HideOnRelease) Hide(false);
        if (!SnapsToFinger)
        {
            OnDrag(eventData);
            return;
        }
        RememberCamera(eventData);
        if (_stickTransform is null || _baseTransform is null) return;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(_baseTransform, eventData.position, CurrentEventCamera, out var basePoint))
            _baseTransform.position = basePoint;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(_stickTransform, eventData.position, CurrentEventCamera, out var stickPoint))
            _stickTransform.position = stickPoint;
        _intermediateStickPosition = _stickTransform.anchoredPosition;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        RememberCamera(eventData);
        if (_stickTransform is null || _baseTransform is null) return;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(_stickTransform, eventData.position, CurrentEventCamera, out var point))
            _stickTransform.position = point;

        var stick = _stickTransform.anchoredPosition;
        if (!JoystickMoveAxis.HasFlag(ControlMovementDirection.Horizontal)) stick.x = _intermediateStickPosition.x;
        if (!JoystickMoveAxis.HasFlag(ControlMovementDirection.Vertical)) stick.y = _intermediateStickPosition.y;
        difference = stick - _intermediateStickPosition;
        float distance = difference.magnitude;
        if (distance > MovementRange)
        {
            var direction = difference / distance;
            if (MoveBase && SnapsToFinger)
            {
                // The base follows a finger that goes past the range, and the centre with it.
                var excess = direction * (distance - MovementRange);
                _baseTransform.anchoredPosition += excess;
                _intermediateStickPosition += excess;
            }
            else
            {
                stick = _intermediateStickPosition + direction * MovementRange;
            }
        }
        _stickTransform.anchoredPosition = stick;

        horizontalValue = Mathf.Clamp((stick.x - _intermediateStickPosition.x) / MovementRange, -1f, 1f);
        verticalValue = Mathf.Clamp((stick.y - _intermediateStickPosition.y) / MovementRange, -1f, 1f);
        SetAxes(firstTouchMultiplier);
        OnBothAxisChanged?.Invoke(new Vector2(horizontalValue, verticalValue));
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        MoveToRest();
        _intermediateStickPosition = _initialStickPosition;
        OnBothAxisChanged?.Invoke(Vector2.zero);
        // The axis values are not zeroed at once: they ease out.
        StartCoroutine(EaseOut());
        if (HideOnRelease) Hide(true);
    }

    /// <summary>The axes follow the touch at a factor that grows by six per second from zero to one.</summary>
    IEnumerator RampIn()
    {
        firstTouchMultiplier = 0f;
        if (!pointerDown)
        {
            firstTouchMultiplier = 1f;
            yield break;
        }
        yield return new WaitForEndOfFrame();
        while (true)
        {
            firstTouchMultiplier += Time.deltaTime * RampPerSecond;
            SetAxes(firstTouchMultiplier);
            if (!pointerDown || firstTouchMultiplier >= 1f)
            {
                // The axes keep the values set with the last factor, which may pass 1 a little, until the next drag.
                firstTouchMultiplier = 1f;
                yield break;
            }
            yield return new WaitForEndOfFrame();
        }
    }

    IEnumerator EaseOut()
    {
        float startHorizontal = HorizontalAxis?.GetValue ?? 0f, startVertical = VerticalAxis?.GetValue ?? 0f;
        float t = 0f;
        while (!pointerDown && t < 1f)
        {
            t = MathF.Min(t + Time.deltaTime / ResetSeconds, 1f);
            float left = 1f - MathF.Max(t, 0f);
            horizontalValue = startHorizontal * left;
            verticalValue = startVertical * left;
            HorizontalAxis?.Update(horizontalValue);
            VerticalAxis?.Update(verticalValue);
            yield return null;
        }
    }

    void SetAxes(float factor)
    {
        HorizontalAxis?.Update(horizontalValue * factor);
        VerticalAxis?.Update(verticalValue * factor);
    }

    void MoveToRest()
    {
        if (_baseTransform is not null) _baseTransform.anchoredPosition = _initialBasePosition;
        if (_stickTransform is not null) _stickTransform.anchoredPosition = _initialStickPosition;
    }

    void RememberCamera(PointerEventData eventData)
    {
        if ((eventData.pressEventCamera ?? eventData.enterEventCamera) is { } camera) CurrentEventCamera = camera;
    }
}

namespace Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers when
/// <see cref="wholeNumbers"/>), set by pressing or dragging along the slider and shown by the fill
/// and handle rectangles, whose anchors it moves. Every value set is clamped; a change sends
/// <see cref="onValueChanged"/> unless set with <see cref="SetValueWithoutNotify"/>.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public class SliderEvent : UIEvent<float>;

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Anchored at the value.</summary>
    public RectTransform? handleRect;
    [Authored, TemplateName("direction")] Direction directionField = Direction.LeftToRight;
    [Authored, TemplateName("minValue")] float minValueField;
    [Authored, TemplateName("maxValue")] float maxValueField = 1f;
    [Authored, TemplateName("wholeNumbers")] bool wholeNumbersField;
    [Authored, TemplateName("value")] float valueField;

    public SliderEvent onValueChanged { get; set; } = new();

    public Direction direction
    {
        get => directionField;
        set
        {
            directionField = value;
            UpdateVisuals();
        }
    }

    public float minValue
    {
        get => minValueField;
        set
        {
            minValueField = value;
            Set(valueField, notify: true);
        }
    }

    public float maxValue
    {
        get => maxValueField;
        set
        {
            maxValueField = value;
            Set(valueField, notify: true);
        }
    }

    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set
        {
            wholeNumbersField = value;
            Set(valueField, notify: true);
        }
    }

    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => minValueField == maxValueField ? 0f : Mathf.InverseLerp(minValueField, maxValueField, valueField);
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (MayDrag(eventData)) MoveTo(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) MoveTo(eventData);
    }

    /// <summary>A slider follows the pointer from the first pixel.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(valueField, notify: false);
        UpdateVisuals();
    }

    int Axis => directionField is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    bool Reversed => directionField is Direction.RightToLeft or Direction.TopToBottom;

    void Set(float input, bool notify)
    {
        float clamped = Clamp(input);
        if (valueField.Equals(clamped))
        {
            UpdateVisuals();
            return;
        }
        valueField = clamped;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(clamped);
    }

    float Clamp(float input)
    {
        if (float.IsNaN(input)) input = minValueField;
        float clamped = Mathf.Clamp(input, MathF.Min(minValueField, maxValueField), MathF.Max(minValueField, maxValueField));
        return wholeNumbersField ? MathF.Round(clamped) : clamped;
    }

    void UpdateVisuals()
    {
        int axis = Axis;
        float at = Reversed ? 1f - normalizedValue : normalizedValue;
        if (fillRect is not null)
        {
            Vector2 low = Vector2.zero, high = Vector2.one;
            if (Reversed) low[axis] = at;
            else high[axis] = at;
            fillRect.anchorMin = low;
            fillRect.anchorMax = high;
        }
        if (handleRect is not null)
        {
            Vector2 low = Vector2.zero, high = Vector2.one;
            low[axis] = high[axis] = at;
            handleRect.anchorMin = low;
            handleRect.anchorMax = high;
        }
    }

    bool MayDrag(PointerEventData eventData) => IsActive() && IsInteractable() && eventData.button == PointerEventData.InputButton.Left;

    /// <summary>Sets the value from the pointer's place along the area the handle or fill moves in.</summary>
    void MoveTo(PointerEventData eventData)
    {
        var area = (handleRect?.parent ?? fillRect?.parent) as RectTransform;
        if (area is null) return;
        var size = area.rect.size[Axis];
        if (size <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera, out var local)) return;
        float along = Mathf.Clamp01((local[Axis] - area.rect.position[Axis]) / size);
        normalizedValue = Reversed ? 1f - along : along;
    }
}

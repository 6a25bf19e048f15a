namespace Engine.UI;

/// <summary>
/// Moves <see cref="content"/> inside <see cref="viewport"/> (its own rectangle when unset) as the
/// pointer drags or the wheel turns. Dragging past the content's edge stretches (elastic, springing
/// back over <see cref="elasticity"/> seconds), stops (clamped) or is allowed (unrestricted).
/// Released, the content keeps moving with its drag velocity, slowing by
/// <see cref="decelerationRate"/> per second (inertia). All motion uses unscaled time, so it runs
/// while the game's time is stopped. The drag handlers are public and virtual, so a pager can build
/// on them or end a drag itself.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public class ScrollRectEvent : UIEvent<Vector2>;

    // How strongly an elastic drag resists going past the edge.
    const float RubberStrength = 0.55f;
    // Speeds below this (units per second) count as stopped.
    const float RestSpeed = 1f;

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds an elastic overshoot takes to spring back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>The share of its speed the content keeps after one second of inertia.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Units moved per unit of wheel movement.</summary>
    public float scrollSensitivity = 1f;

    Vector2 velocityField;
    bool dragging;
    Vector2 pointerStart, contentStart;
    Bounds viewBounds, contentBounds, previousViewBounds, previousContentBounds;
    Vector2 previousPosition;
    bool hasPrevious;
    readonly Vector3[] corners = new Vector3[4];

    public ScrollRectEvent onValueChanged { get; set; } = new();

    /// <summary>Units per second the content moves by inertia or springs back.</summary>
    public Vector2 velocity
    {
        get => velocityField;
        set => velocityField = value;
    }

    /// <summary>The rectangle the content is seen through.</summary>
    protected RectTransform viewRect => viewport ?? rectTransform;

    /// <summary>0 when the content's left edge is at the view's left, 1 when its right edge is at the view's right.</summary>
    public float horizontalNormalizedPosition
    {
        get => NormalizedAlong(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>0 when the content's bottom is at the view's bottom, 1 when its top is at the view's top.</summary>
    public float verticalNormalizedPosition
    {
        get => NormalizedAlong(1);
        set => SetNormalized(value, 1);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(value.x, 0);
            SetNormalized(value.y, 1);
        }
    }

    /// <summary>Stops the content where it is: no inertia or spring-back until the next drag.</summary>
    public void StopMovement() => velocityField = Vector2.zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) velocityField = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || content is null) return;
        UpdateBounds();
        // From where the drag began: the way to the drag threshold does not move the content.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out pointerStart);
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive() || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var pointer)) return;
        UpdateBounds();
        var position = contentStart + (pointer - pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.x != 0f) position.x -= RubberDelta(offset.x, viewBounds.size.x);
            if (offset.y != 0f) position.y -= RubberDelta(offset.y, viewBounds.size.y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || content is null) return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        // The wheel turned away from the user shows what is above: the content moves down.
        delta.y = -delta.y;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0f;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0f;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected override void OnEnable()
    {
        hasPrevious = false;
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocityField = Vector2.zero;
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.zero);
        if (!dragging && (offset != Vector2.zero || velocityField != Vector2.zero) && dt > 0f)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                if (movementType == MovementType.Elastic && offset[axis] != 0f)
                {
                    float speed = velocityField[axis];
                    position[axis] = Mathf.SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, MathF.Max(elasticity, 0.0001f), float.PositiveInfinity, dt);
                    if (MathF.Abs(speed) < RestSpeed) speed = 0f;
                    velocityField[axis] = speed;
                }
                else if (inertia)
                {
                    velocityField[axis] *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(velocityField[axis]) < RestSpeed) velocityField[axis] = 0f;
                    position[axis] += velocityField[axis] * dt;
                }
                else
                {
                    velocityField[axis] = 0f;
                }
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0f && hasPrevious)
        {
            var moved = (content.anchoredPosition - previousPosition) / dt;
            velocityField = Vector2.Lerp(velocityField, moved, dt * 10f);
        }
        UpdateBounds();
        if (!hasPrevious || !viewBounds.Equals(previousViewBounds) || !contentBounds.Equals(previousContentBounds) || !content.anchoredPosition.Equals(previousPosition))
        {
            if (hasPrevious) onValueChanged.Invoke(normalizedPosition);
            previousViewBounds = viewBounds;
            previousContentBounds = contentBounds;
            previousPosition = content.anchoredPosition;
            hasPrevious = true;
        }
    }

    /// <summary>Moves the content along the axes it scrolls on.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.x = current.x;
        if (!vertical) position.y = current.y;
        if (!position.Equals(current))
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>How far the content must move, after moving by <paramref name="delta"/>, to cover the view where it can.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (movementType == MovementType.Unrestricted) return offset;
        Vector2 min = (Vector2)contentBounds.min + delta, max = (Vector2)contentBounds.max + delta;
        Vector2 viewMin = viewBounds.min, viewMax = viewBounds.max;
        if (horizontal)
        {
            if (min.x > viewMin.x) offset.x = viewMin.x - min.x;
            else if (max.x < viewMax.x) offset.x = viewMax.x - max.x;
        }
        if (vertical)
        {
            if (max.y < viewMax.y) offset.y = viewMax.y - max.y;
            else if (min.y > viewMin.y) offset.y = viewMin.y - min.y;
        }
        return offset;
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * RubberStrength / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    float NormalizedAlong(int axis)
    {
        UpdateBounds();
        float hidden = contentBounds.size[axis] - viewBounds.size[axis];
        if (hidden <= 0f) return viewBounds.min[axis] > contentBounds.min[axis] ? 1f : 0f;
        return (viewBounds.min[axis] - contentBounds.min[axis]) / hidden;
    }

    void SetNormalized(float value, int axis)
    {
        if (content is null) return;
        UpdateBounds();
        float hidden = contentBounds.size[axis] - viewBounds.size[axis];
        float wantedMin = viewBounds.min[axis] - value * hidden;
        float shift = wantedMin - contentBounds.min[axis];
        if (MathF.Abs(shift) <= 0.01f) return;
        var position = content.anchoredPosition;
        position[axis] += shift;
        content.anchoredPosition = position;
        velocityField[axis] = 0f;
        UpdateBounds();
    }

    /// <summary>
    /// The view's rectangle and the content's bounds in the view's space. Content smaller than the
    /// view counts as view-sized around its pivot, so it rests where its pivot puts it.
    /// </summary>
    void UpdateBounds()
    {
        var view = viewRect;
        var viewArea = view.rect;
        viewBounds = new Bounds(viewArea.center, viewArea.size);
        if (content is null)
        {
            contentBounds = default;
            return;
        }
        content.GetWorldCorners(corners);
        var toView = view.worldToLocalMatrix;
        var low = toView.MultiplyPoint3x4(corners[0]);
        var high = low;
        for (int i = 1; i < 4; i++)
        {
            var p = toView.MultiplyPoint3x4(corners[i]);
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
        }
        var bounds = new Bounds((low + high) * 0.5f, high - low);
        var size = bounds.size;
        var centre = bounds.center;
        var pivot = content.pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            float missing = viewBounds.size[axis] - size[axis];
            if (missing <= 0f) continue;
            centre[axis] -= missing * (pivot[axis] - 0.5f);
            size[axis] += missing;
        }
        contentBounds = new Bounds(centre, size);
    }
}

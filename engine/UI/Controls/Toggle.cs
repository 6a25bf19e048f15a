namespace Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="isOn"/> and sends <see cref="onValueChanged"/>;
/// <see cref="graphic"/> (the check mark) shows only while on. In a <see cref="ToggleGroup"/>,
/// turning one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public class ToggleEvent : UIEvent<bool>;

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? graphic;
    [Authored, TemplateName("isOn")] bool isOnField;
    [Authored, TemplateName("group")] ToggleGroup? groupField;

    public ToggleEvent onValueChanged { get; set; } = new();

    public bool isOn
    {
        get => isOnField;
        set => Set(value, notify: true);
    }

    public ToggleGroup? group
    {
        get => groupField;
        set
        {
            if (groupField == value) return;
            if (isActiveAndEnabled) groupField?.UnregisterToggle(this);
            groupField = value;
            if (isActiveAndEnabled && value is not null)
            {
                value.RegisterToggle(this);
                if (isOnField) value.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    protected override void OnEnable()
    {
        base.OnEnable();
        groupField?.RegisterToggle(this);
        if (isOnField) groupField?.NotifyToggleOn(this);
        ShowMark();
    }

    protected override void OnDisable()
    {
        groupField?.UnregisterToggle(this);
        base.OnDisable();
    }

    void Flip()
    {
        if (IsActive() && IsInteractable()) isOn = !isOnField;
    }

    void Set(bool value, bool notify)
    {
        if (isOnField == value) return;
        // The last toggle on in a group that must keep one on stays on.
        if (!value && groupField is { allowSwitchOff: false } && isActiveAndEnabled && !groupField.AnyOtherTogglesOn(this)) return;
        isOnField = value;
        if (value && groupField is not null && isActiveAndEnabled) groupField.NotifyToggleOn(this, notify);
        ShowMark();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowMark()
    {
        if (graphic is null) return;
        var tint = graphic.tintColor;
        tint.a = isOnField ? 1f : 0f;
        graphic.tintColor = tint;
    }
}

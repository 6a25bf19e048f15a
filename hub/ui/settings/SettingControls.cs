using Engine;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>A setting chosen from a text dropdown; it reports the chosen position.</summary>
public sealed class SettingsDropdown : Behaviour
{
    public Dropdown? dropdown;
    Action<int>? onDropdown;

    public event Action<int>? OnValueChanged;

    protected override void OnEnable() => dropdown?.onValueChanged.AddListener(onDropdown ??= OnDropdownValueChanged);

    protected override void OnDisable()
    {
        if (onDropdown is not null) dropdown?.onValueChanged.RemoveListener(onDropdown);
    }

    public void OnDropdownValueChanged(int index) => OnValueChanged?.Invoke(index);

    /// <summary>Shows <paramref name="index"/> and reports it, even when it was shown already.</summary>
    public void Change(int index)
    {
        if (dropdown is not null) dropdown.value = index;
        OnValueChanged?.Invoke(index);
    }
}

/// <summary>An on/off setting shown as a slider at 0 or 1 that a tap on its button flips; it reports the new state.</summary>
public sealed class SettingSlider : Behaviour
{
    public Button? sliderButton;
    public Slider? slider;
    Action? onClick;

    public event Action<bool>? OnValueChanged;

    protected override void OnEnable() => sliderButton?.onClick.AddListener(onClick ??= SliderButtonClicked);

    protected override void OnDisable()
    {
        if (onClick is not null) sliderButton?.onClick.RemoveListener(onClick);
    }

    public void SliderButtonClicked()
    {
        if (slider is null) return;
        bool wasOff = slider.value == 0f;
        slider.value = wasOff ? 1f : 0f;
        OnValueChanged?.Invoke(wasOff);
    }

    /// <summary>Shows <paramref name="state"/> without the slider's own notice, and reports it.</summary>
    public void Change(bool state)
    {
        slider?.SetValueWithoutNotify(state ? 1f : 0f);
        OnValueChanged?.Invoke(state);
    }
}

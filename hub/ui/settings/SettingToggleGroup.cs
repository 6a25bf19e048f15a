using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// A group of toggles whose value is the sibling index of the one selected. Its children's toggles
/// join it when it is enabled. A user's tap on the selected toggle leaves it selected; nothing is
/// selected only when <see cref="Change"/> is given an index no toggle has.
/// </summary>
public sealed class SettingToggleGroup : ToggleGroup
{
    /// <summary>The sibling index of the toggle just selected.</summary>
    public event Action<int>? OnValueChanged;

    bool isInit;
    bool changing;
    readonly List<(Toggle Toggle, Action<bool> Listener)> registered = [];

    public SettingToggleGroup() => allowSwitchOff = true;

    public void Initialize()
    {
        if (isInit) return;
        isInit = true;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).GetComponent<Toggle>() is not { } toggle) continue;
            toggle.group = this;
            RegisterToggle(toggle);
            var listener = (Action<bool>)(on => OnToggleChanged(toggle, on));
            toggle.onValueChanged.AddListener(listener);
            registered.RemoveAll(entry => entry.Toggle == toggle);
            registered.Add((toggle, listener));
        }
    }

    protected override void OnEnable()
    {
        Initialize();
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        isInit = false;
        foreach (var (toggle, listener) in registered) toggle.onValueChanged.RemoveListener(listener);
    }

    void OnToggleChanged(Toggle toggle, bool isSelected)
    {
        if (!isSelected)
        {
            // A tap on the selected toggle: it stays selected, and nothing changed.
            if (!AnyTogglesOn() && !changing) toggle.SetIsOnWithoutNotify(true);
            return;
        }
        if (GetFirstActiveToggle() is { } first) OnValueChanged?.Invoke(first.transform.GetSiblingIndex());
    }

    /// <summary>Selects the toggle at sibling index <paramref name="index"/> and reports it, even when it was selected already.</summary>
    public void Change(int index)
    {
        Initialize();
        changing = true;
        try
        {
            foreach (var (toggle, _) in registered.ToList())
            {
                if (toggle.transform.GetSiblingIndex() == index)
                {
                    toggle.SetIsOnWithoutNotify(false);
                    toggle.isOn = true;
                }
                else toggle.isOn = false;
            }
        }
        finally
        {
            changing = false;
        }
    }
}

namespace Engine.UI;

/// <summary>
/// Toggles of which at most one is on: turning one on turns the others off. Without
/// <see cref="allowSwitchOff"/> one always stays on (the first registered, if none is on when the
/// group starts).
/// </summary>
public class ToggleGroup : UIBehaviour
{
    public bool allowSwitchOff;

    readonly List<Toggle> toggles = [];

    public void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns off every toggle but <paramref name="toggle"/>.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        foreach (var other in toggles.ToArray())
        {
            if (other == toggle || !other.isOn) continue;
            if (sendCallback) other.isOn = false;
            else other.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => toggles.Exists(static t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(static t => t.isOn);

    public Toggle? GetFirstActiveToggle() => toggles.Find(static t => t.isOn);

    /// <summary>Turns every toggle off, even when the group does not allow switching off.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool allowed = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var toggle in toggles.ToArray())
            {
                if (sendCallback) toggle.isOn = false;
                else toggle.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            allowSwitchOff = allowed;
        }
    }

    internal bool AnyOtherTogglesOn(Toggle except) => toggles.Exists(t => t != except && t.isOn);

    protected override void Start() => EnsureValidState();

    void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0) toggles[0].isOn = true;
    }
}

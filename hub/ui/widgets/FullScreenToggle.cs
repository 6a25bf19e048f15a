using Engine;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The card's full-screen switch: it swaps its expand and shrink icons, hides or shows the panels that give
/// way in full screen, and sets the hub's full-screen state (which announces the change).
/// </summary>
public sealed class FullScreenToggle : Behaviour
{
    public Toggle? toggle;
    public Image? expandImage;
    public Image? shrinkImage;
    public List<PanelTweener> targetTweeners = [];

    Action<bool>? onToggle;

    /// <summary>Setting it acts like a tap on the switch.</summary>
    public bool IsOn
    {
        get => toggle?.isOn ?? false;
        set
        {
            if (toggle is not null) toggle.isOn = value;
        }
    }

    public void ToggleChanged(bool isFullScreen)
    {
        expandImage?.gameObject.SetActive(!isFullScreen);
        shrinkImage?.gameObject.SetActive(isFullScreen);
        foreach (var tweener in targetTweeners)
        {
            if (isFullScreen) tweener.Disappear(false);
            else tweener.Appear(false);
        }
        AppData.IsFullScreen = isFullScreen;
    }

    protected override void OnEnable() => toggle?.onValueChanged.AddListener(onToggle ??= ToggleChanged);

    protected override void OnDisable()
    {
        if (onToggle is not null) toggle?.onValueChanged.RemoveListener(onToggle);
    }
}

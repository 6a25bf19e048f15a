/*
 * Keeps the button's icon, label and colours in step with the user's Randoms and the open panel.
 * Enabling subscribes to the events and draws the current count at once. RandomsChanged picks a
 * look from the count, PanelChanged picks one from the active panel or falls back to the count,
 * and both hand it to Look, which applies it.
 */
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>The random button's face: the Randoms left ("∞" past 1000), red at none (an ad refills), "CONTINUE" while a panel is open.</summary>
public sealed class RandomGameButton : ScriptBase
{
    const float LookSeconds = 0.3f;
    static Color Grey => new(0.22f, 0.22f, 0.22f, 1f);
    public Button? button;
    public Text? text;
    public Image? textBg;
    public Color defaultBgColor = new(1f, 1f, 1f, 1f);
    public Color emptyBgColor = new(1f, 0f, 0f, 1f);
    public Sprite? defaultIcon, rewardedIcon, continueIcon;

    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(PlatformEvents.RandomsChanged, RandomsChanged);
        AddEvent(PlatformEvents.PanelShown, PanelChanged);
        AddEvent(PlatformEvents.PanelHidden, PanelChanged);
        RandomsChanged(UserData.Randoms);
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        if (textBg is not null) Tweens.Kill(textBg);
    }

    void RandomsChanged(object? payload)
    {
        // Only a boxed int is accepted; a payload of another type or null leaves the face as it
        // is.
        if (payload is not int count) return;
        if (textBg is not null) Tweens.Kill(textBg);
        // 1000 is still written out; 1001 is the first count shown as "∞".
        if (count > 1000)
        {
            Look(defaultIcon, defaultBgColor, Grey, "∞");
            return;
        }
        if (count == 0) Look(rewardedIcon, emptyBgColor, Color.white, count.ToString("0"));
        else Look(defaultIcon, defaultBgColor, Grey, string.Format("{0}", count));
    }

    void PanelChanged(object? _)
    {
        // The payload is ignored and the active panel looked up instead, so closing one panel
        // while another is active keeps "CONTINUE".
        if (UIManager.GetActivePanel() is not null) Look(continueIcon, defaultBgColor, Grey, "CONTINUE");
        else RandomsChanged(UserData.Randoms);
    }

    void Look(Sprite? icon, Color background, Color textColor, string label)
    {
        // A missing icon keeps the previous sprite. Icon and label change at once, while the
        // colours take LookSeconds to follow.
        if (button?.image is { } face && icon is not null) face.sprite = icon;
        // Tagged with the image so that RandomsChanged and HandleDisable can kill it.
        if (textBg is { } bg) Tweens.To(() => bg.color, value => bg.color = value, background, LookSeconds).SetTarget(bg);
        if (text is { } shown)
        {
            shown.text = label;
            Tweens.To(() => shown.color, value => shown.color = value, textColor, LookSeconds).SetTarget(shown);
        }
    }
}

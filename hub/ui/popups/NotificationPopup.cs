using Engine;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The bar at the top of the screen (connection changes, sign-in prompts). A tap runs its action and
/// closes it. The hub hears when a bar shows and when one closes, so the top bar can make room.
/// </summary>
public class NotificationPopup : BasePopup
{
    public Button? clickButton;
    public Image? icon;

    Action? onClickAction;

    public override void Initialize(PopupArgs popupArgs)
    {
        var args = popupArgs as NotificationPopupArgs;
        onClickAction = args?.onClickAction;
        if (args is { showIcon: false }) icon?.gameObject.SetActive(false);
        clickButton?.onClick.AddListener(Click);
        base.Initialize(popupArgs);
    }

    public override void ShowPopUp(bool instant)
    {
        base.ShowPopUp(instant);
        Events.InvokeEvent(PlatformEvents.OnNotificationShow, null);
    }

    /// <summary>Every close request tells the hub, also one made while the bar was already closing.</summary>
    public override void DestroyPopup(bool instant)
    {
        base.DestroyPopup(instant);
        Events.InvokeEvent(PlatformEvents.OnNotificationHide, null);
    }

    public void Click()
    {
        onClickAction?.Invoke();
        DestroyPopup(false);
    }

    public void ChangeText(string text)
    {
        if (optionalMessageText is not null) ShowMessage(optionalMessageText, text);
    }
}

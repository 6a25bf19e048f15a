using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>The top bar that tells a signed-out user why a tap did nothing.</summary>
public static class SignInNotice
{
    public const string Message = "log in to use all features";
    public const float Seconds = 3f;

    public static BasePopup? Show() => PopupSystem.SendPopup(PopupType.ConnectionNotificationBar, new NotificationPopupArgs
    {
        Duration = Seconds,
        OptionalMessage = Message,
        showIcon = false,
        onClickAction = () => { },
        tweenerArgs = new TweenerArgs { appearPos = NotificationFader.CurrentTopBarPosition },
    }, null);
}

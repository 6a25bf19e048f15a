using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>Short notices on the top bar over the feed: why a signed-out tap did nothing, what a tap did.</summary>
public static class SignInNotice
{
    public const string Message = "log in to use all features";
    public const float Seconds = 3f;

    public static BasePopup? Show() => ShowBar(Message);

    public static BasePopup? ShowBar(string message) => PopupSystem.SendPopup(PopupType.ConnectionNotificationBar, new NotificationPopupArgs
    {
        Duration = Seconds,
        OptionalMessage = message,
        showIcon = false,
        onClickAction = () => { },
        tweenerArgs = new TweenerArgs { appearPos = NotificationFader.CurrentTopBarPosition },
    }, null);
}

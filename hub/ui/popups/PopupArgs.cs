using Engine.Rendering;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// What a popup is opened with. The popup counts <see cref="Duration"/> down in place while it is the
/// top of its parent, so a record serves one popup: send each popup a record of its own.
/// </summary>
public class PopupArgs
{
    /// <summary>Seconds the popup stays; 0 or less when it opens means until it is closed.</summary>
    public float Duration;
    /// <summary>Called when the popup has finished closing.</summary>
    public Action? OnCloseCallback;
    /// <summary>The message, shown as plain text: senders pass outside text (backend errors, scripts' offers).</summary>
    public string OptionalMessage;
    public TweenerArgs? tweenerArgs;

    public PopupArgs(float duration, string? optionalMessage, Action? onCloseCallback)
    {
        Duration = duration;
        OptionalMessage = optionalMessage ?? "";
        OnCloseCallback = onCloseCallback;
    }
}

public sealed class ConfirmationPopupArgs() : PopupArgs(0f, "", null)
{
    public Action? onConfirmCallback;
    public Action? onCancelCallback;
}

public sealed class ConnectionErrorPopupArgs() : PopupArgs(0f, "", null)
{
    public Action? OnRetry;
    /// <summary>Without it the dialog offers only Retry.</summary>
    public Action? OnCancel;
}

/// <summary>What an interactable's offer shows: its icon and description, and what accepting it does.</summary>
public abstract class RequestPopupArgs() : PopupArgs(0f, "", null)
{
    public Sprite? icon;
    public string? description;
    public Action? OnConfirmCallback;
}

public sealed class AdRequestPopupArgs : RequestPopupArgs
{
    public string? rewardName;
}

public sealed class PurchaseRequestPopupArgs : RequestPopupArgs
{
    public string? requestedItemName;
    /// <summary>In Coins.</summary>
    public int price;
}

public sealed class ProcessingPopupArgs() : PopupArgs(0f, "", null)
{
    public Sprite? icon;
    public string? requestedItemName;
}

public sealed class NotificationPopupArgs() : PopupArgs(0f, "", null)
{
    public Action? onClickAction;
    public bool showIcon = true;
}

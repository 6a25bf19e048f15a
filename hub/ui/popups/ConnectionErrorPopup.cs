using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// The connection-error dialog: Retry, and Cancel when the sender offers one. The back key answers as
/// Cancel; a dialog without Cancel ignores the back key, since closing it unanswered would leave the
/// sender waiting for a reply that never comes.
/// </summary>
public sealed class ConnectionErrorPopup : BasePopup
{
    public Button? cancelButton;
    public Button? retryButton;

    ConnectionErrorPopupArgs? args;

    protected override bool TakesBackKey => args?.OnCancel is not null;

    public override void Initialize(PopupArgs popupArgs)
    {
        args = popupArgs as ConnectionErrorPopupArgs;
        base.Initialize(popupArgs);
        if (args?.OnCancel is null) cancelButton?.gameObject.SetActive(false);
        cancelButton?.onClick.AddListener(Cancel);
        retryButton?.onClick.AddListener(Retry);
    }

    public void Retry() => Answer(args?.OnRetry);

    public void Cancel() => Answer(args?.OnCancel);

    protected override void OnBackKey() => Cancel();
}

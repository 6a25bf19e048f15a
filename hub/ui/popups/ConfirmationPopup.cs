/*
 * Each button runs its own callback from the arguments and then closes the popup through Answer;
 * the back key closes it with neither.
 */
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>A yes-or-no question; either answer closes it.</summary>
public sealed class ConfirmationPopup : BasePopup
{
    public Button? confirmButton;
    public Button? cancelButton;

    /// <summary>
    /// Null for arguments of another type, and then both answers only close.
    /// </summary>
    ConfirmationPopupArgs? Args => popupArgs as ConfirmationPopupArgs;

    public override void Initialize(PopupArgs popupArgs)
    {
        base.Initialize(popupArgs);
        confirmButton?.onClick.AddListener(Confirm);
        cancelButton?.onClick.AddListener(Cancel);
    }

    public void Confirm() => Answer(Args?.onConfirmCallback);

    public void Cancel() => Answer(Args?.onCancelCallback);
}

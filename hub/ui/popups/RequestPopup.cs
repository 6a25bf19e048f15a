using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// An offer that answers an interactable's request: its icon, description and price, accepted or
/// declined with a button each; either answer closes it. The kinds differ in how they show the price.
/// </summary>
public abstract class RequestPopup<TArgs> : BasePopup where TArgs : RequestPopupArgs
{
    public Image? iconImage;
    public Text? priceText;
    public Button? confirmButton;
    public Button? cancelButton;

    protected TArgs? args;

    public override void Initialize(PopupArgs popupArgs)
    {
        base.Initialize(popupArgs);
        confirmButton?.onClick.AddListener(Confirm);
        cancelButton?.onClick.AddListener(Cancel);
        args = popupArgs as TArgs;
        ShowOffer();
        if (iconImage is not null) iconImage.sprite = args?.icon;
        if (optionalMessageText is not null) ShowMessage(optionalMessageText, args?.description);
    }

    /// <summary>What the kind shows of the offer besides its icon and description.</summary>
    protected abstract void ShowOffer();

    public void Confirm() => Answer(args?.OnConfirmCallback);

    public void Cancel() => Answer(null);
}

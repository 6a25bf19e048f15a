using Engine;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>The offer that answers an interactable's "PurchaseRequest", paid in Coins; the price shows red when the Coins fall short.</summary>
public sealed class PurchaseRequestPopup : BasePopup
{
    public Image? iconImage;
    public Text? itemText;
    public Text? priceText;
    public Button? confirmButton;
    public Button? cancelButton;

    PurchaseRequestPopupArgs? args;

    public override void Initialize(PopupArgs popupArgs)
    {
        base.Initialize(popupArgs);
        confirmButton?.onClick.AddListener(Confirm);
        cancelButton?.onClick.AddListener(Cancel);
        args = popupArgs as PurchaseRequestPopupArgs;
        int price = args?.price ?? 0;
        if (priceText is not null)
        {
            priceText.color = UserData.Coins >= price ? Color.white : Color.red;
            ShowMessage(priceText, string.Format("{0}", price));
        }
        if (iconImage is not null) iconImage.sprite = args?.icon;
        if (itemText is not null) ShowMessage(itemText, args?.requestedItemName);
        if (optionalMessageText is not null) ShowMessage(optionalMessageText, args?.description);
    }

    public void Confirm()
    {
        args?.OnConfirmCallback?.Invoke();
        DestroyPopup(false);
    }

    public void Cancel() => DestroyPopup(false);
}

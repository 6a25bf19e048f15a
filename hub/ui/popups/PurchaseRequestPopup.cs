using Engine;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>The offer that answers an interactable's "PurchaseRequest", paid in Coins; the price shows red when the Coins fall short.</summary>
public sealed class PurchaseRequestPopup : RequestPopup<PurchaseRequestPopupArgs>
{
    public Text? itemText;

    protected override void ShowOffer()
    {
        int price = args?.price ?? 0;
        if (priceText is not null)
        {
            priceText.color = UserData.Coins >= price ? Color.white : Color.red;
            ShowMessage(priceText, string.Format("{0}", price));
        }
        if (itemText is not null) ShowMessage(itemText, args?.requestedItemName);
    }
}

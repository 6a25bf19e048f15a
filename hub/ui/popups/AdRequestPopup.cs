using Engine;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The offer that answers an interactable's "AdRequest": paid with a ticket while the user has one, else
/// with a rewarded ad. The price shows red when no ticket is left.
/// </summary>
public sealed class AdRequestPopup : RequestPopup<AdRequestPopupArgs>
{
    public Text? rewardText;
    public SceneObject? adTitle;
    public SceneObject? ticketTitle;
    public SceneObject? adCurrency;
    public SceneObject? ticketCurrency;
    public SceneObject? confirmText;
    public SceneObject? goShopText;

    protected override void ShowOffer()
    {
        int tickets = UserData.Tickets;
        if (priceText is not null) priceText.color = tickets != 0 ? Color.white : Color.red;
        if (rewardText is not null) ShowMessage(rewardText, args?.rewardName);
        bool payWithTicket = tickets > 0;
        ticketTitle?.SetActive(payWithTicket);
        ticketCurrency?.SetActive(payWithTicket);
        adTitle?.SetActive(!payWithTicket);
        adCurrency?.SetActive(!payWithTicket);
    }
}

using Engine;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The offer that answers an interactable's "AdRequest": paid with a ticket while the user has one, else
/// with a rewarded ad. The price shows red when no ticket is left.
/// </summary>
public sealed class AdRequestPopup : BasePopup
{
    public Image? iconImage;
    public Text? rewardText;
    public Text? priceText;
    public Button? confirmButton;
    public Button? cancelButton;
    public SceneObject? adTitle;
    public SceneObject? ticketTitle;
    public SceneObject? adCurrency;
    public SceneObject? ticketCurrency;
    public SceneObject? confirmText;
    public SceneObject? goShopText;

    AdRequestPopupArgs? args;

    public override void Initialize(PopupArgs popupArgs)
    {
        base.Initialize(popupArgs);
        confirmButton?.onClick.AddListener(Confirm);
        cancelButton?.onClick.AddListener(Cancel);
        args = popupArgs as AdRequestPopupArgs;
        int tickets = UserData.Tickets;
        if (priceText is not null) priceText.color = tickets != 0 ? Color.white : Color.red;
        if (iconImage is not null) iconImage.sprite = args?.icon;
        if (rewardText is not null) ShowMessage(rewardText, args?.rewardName);
        if (optionalMessageText is not null) ShowMessage(optionalMessageText, args?.description);
        bool payWithTicket = tickets > 0;
        ticketTitle?.SetActive(payWithTicket);
        ticketCurrency?.SetActive(payWithTicket);
        adTitle?.SetActive(!payWithTicket);
        adCurrency?.SetActive(!payWithTicket);
    }

    public void Confirm()
    {
        args?.OnConfirmCallback?.Invoke();
        DestroyPopup(false);
    }

    public void Cancel() => DestroyPopup(false);
}

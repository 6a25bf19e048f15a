using Engine;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Core;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// The shop's refill of Randoms: one ticket after a confirmation, or a rewarded ad for a user with no
/// ticket. Its cost shown follows the ticket balance.
/// </summary>
public sealed class ShopRandomButton : ScriptBase
{
    public const string TitleFormat = "Add {0} randoms", DescriptionFormat = "Get {0} randoms to play more!";
    const string AdPlacement = "ad_request", TicketSource = "shop_addrandoms";

    public Button? addRandomButton;
    /// <summary>Shown when the user has no ticket: the refill costs an ad.</summary>
    public SceneObject? adCurrency;
    /// <summary>Shown when the user has tickets: the refill costs one.</summary>
    public SceneObject? ticketCurrency;
    public Image? productIcon;

    static string Title => string.Format(TitleFormat, PlatformManager.RandomRefill);

    protected override void HandleEnable()
    {
        base.HandleEnable();
        addRandomButton?.onClick.AddListener(AddRandomsPressed);
        AddEvent(PlatformEvents.TicketsChanged, CheckTickets);
        CheckTickets(UserData.Tickets);
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        addRandomButton?.onClick.RemoveListener(AddRandomsPressed);
    }

    public void CheckTickets(object? payload)
    {
        if (payload is not int tickets) return;
        adCurrency?.SetActive(tickets <= 0);
        ticketCurrency?.SetActive(tickets > 0);
    }

    public void AddRandomsPressed()
    {
        if (UserData.Tickets <= 0)
        {
            Ads.ShowRewardedAd(AdPlacement, granted =>
            {
                if (!granted) return;
                CurrencyManager.AddRandoms(PlatformManager.RandomRefill, PlatformManager.RandomSource, Analytics.ResourceItemTypes.RewardedAds);
                ShowSuccess();
            });
            return;
        }
        var panel = UIManager.GetActivePanel();
        var parent = panel is not null && panel.transform.childCount > 0 ? panel.transform.GetChild(0) : null;
        PopupSystem.SendPopup(PopupType.AdRequest, new AdRequestPopupArgs
        {
            rewardName = Title,
            icon = productIcon?.sprite,
            description = string.Format(DescriptionFormat, PlatformManager.RandomRefill),
            OnConfirmCallback = () =>
            {
                // The ticket may have gone elsewhere while the dialog was open.
                if (!CurrencyManager.SpendTickets(1, TicketSource)) return;
                CurrencyManager.AddRandoms(PlatformManager.RandomRefill, PlatformManager.RandomSource, Analytics.ResourceItemTypes.iAP);
                ShowSuccess();
            },
        }, parent);
    }

    void ShowSuccess() =>
        PopupSystem.SendPopup(PopupType.PurchaseSuccess, new ProcessingPopupArgs { icon = productIcon?.sprite, requestedItemName = Title }, null);
}

using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using Korvane;
using Korvane.API;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Core;

/// <summary>
/// The base of the two mode shells. It answers what running interactables ask of the hub (a product for
/// coins, a reward for a ticket or a rewarded ad) through a confirmation popup and a reply that every
/// script receives, forwards the scripts' level events to analytics, and turns deep links into the
/// hub's deep-link post.
/// </summary>
public abstract class PlatformBase : ScriptBase
{
    public const string PurchaseRequestEvent = "PurchaseRequest", AdRequestEvent = "AdRequest";
    const string RewardedAdPlacement = "ad_request";

    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(EventName.LevelBegin, LevelBegin);
        AddEvent(EventName.LevelFail, LevelFail);
        AddEvent(EventName.LevelEnd, LevelCompleted);
        AddEvent(PurchaseRequestEvent, PurchaseRequest);
        AddEvent(AdRequestEvent, AdRequest);
        AddEvent(PlatformEvents.CoinsChanged, CoinsChanged);
        AddEvent(PlatformEvents.TicketsChanged, TicketsChanged);
        DeepLinkNotice.Activated += DeepLinkActivated;
    }

    protected override void HandleDisable()
    {
        DeepLinkNotice.Activated -= DeepLinkActivated;
        base.HandleDisable();
    }

    // A request button of a running interactable offers its other way to pay once the balance is spent.
    static void CoinsChanged(object? balance) => UpdateRequestButtons(RequestCurrency.Gems, balance);

    static void TicketsChanged(object? balance) => UpdateRequestButtons(RequestCurrency.Ad, balance);

    static void UpdateRequestButtons(RequestCurrency currency, object? balance)
    {
        if (balance is int amount) AppData.CurrentLoadedInteractable?.UpdateRequestButtons(currency, amount <= 0);
    }

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(LaunchLink.Url)) DeepLinkActivated(LaunchLink.Url);
    }

    /// <summary>
    /// A link that names a bundle of the content host becomes the deep-link post; any other leaves the last
    /// one. Links come with the launch and, while the app runs, from later launches.
    /// </summary>
    public virtual void DeepLinkActivated(string deepLink)
    {
        if (DeepLinks.GetBundlePathFromDeepLink(deepLink) is { } path)
            AppData.DeepLinkPostInfo = new PostInfo(AppData.DeepLinkPostId, path);
    }

    /// <summary>Where a purchase that lacks coins sends the user: the shop panel; the feed shell shows its shop tab instead.</summary>
    protected virtual void OpenShop() => UIManager.Open<ShopPanel>();

    /// <summary>Payload: (interactable, product name, description, price in coins, icon or none).</summary>
    void PurchaseRequest(object? payload)
    {
        if (payload is not ValueTuple<Interactable, string, string, int, Sprite?> (var requester, var product, var description, var price, var icon)) return;
        var reply = new RequestReply(EventName.PurchaseResponse, requester, product);
        var args = new PurchaseRequestPopupArgs
        {
            requestedItemName = product,
            description = description,
            price = price,
            icon = icon ?? ThumbnailOf(requester),
            OnCloseCallback = reply.Dismissed,
            OnConfirmCallback = () =>
            {
                reply.Confirm();
                bool granted = CurrencyManager.SpendCoins(price, requester.interactableName + ":" + product);
                if (!granted) OpenShop();
                reply.Answer(granted);
                Analytics.PurchaseResponse(requester.interactableName, product, granted);
            },
        };
        PopupSystem.SendPopup(PopupType.PurchaseRequest, args, PageSystem.GetFocusedPanel());
        Analytics.PurchaseRequest(requester.interactableName, product, price, requester.InteractableTime);
    }

    /// <summary>Payload: (interactable, product name, description, icon or none). A ticket pays if there is one, else a rewarded ad.</summary>
    void AdRequest(object? payload)
    {
        if (payload is not ValueTuple<Interactable, string, string, Sprite?> (var requester, var product, var description, var icon)) return;
        var reply = new RequestReply(EventName.AdResponse, requester, product);
        var args = new AdRequestPopupArgs
        {
            rewardName = product,
            description = description,
            icon = icon,
            OnCloseCallback = reply.Dismissed,
            OnConfirmCallback = () =>
            {
                reply.Confirm();
                if (CurrencyManager.SpendTickets(1, requester.interactableName + ":" + product))
                    Answer(requester, reply, true);
                else
                    Ads.ShowRewardedAd(RewardedAdPlacement, result => Answer(requester, reply, result));
            },
        };
        PopupSystem.SendPopup(PopupType.AdRequest, args, PageSystem.GetFocusedPanel());
        Analytics.AdRequest(requester.interactableName, product, requester.InteractableTime);
    }

    static void Answer(Interactable requester, RequestReply reply, bool granted)
    {
        reply.Answer(granted);
        Analytics.AdResponse(requester.interactableName, reply.Product, granted);
    }

    void LevelBegin(object? payload) => ForwardLevel(payload, Analytics.LevelStarted);

    void LevelCompleted(object? payload) => ForwardLevel(payload, Analytics.LevelCompleted);

    void LevelFail(object? payload) => ForwardLevel(payload, Analytics.LevelFailed);

    /// <summary>Only the scripting API's (interactable, level, score) payload is forwarded.</summary>
    static void ForwardLevel(object? payload, Action<string, string, float> report)
    {
        if (payload is ValueTuple<Interactable, string, int> (var interactable, var level, _))
            report(interactable.interactableName, level, AppData.SessionTime);
    }

    /// <summary>The card image of the interactable's post, when its post is known and its image loaded.</summary>
    static Sprite? ThumbnailOf(Interactable interactable) =>
        AppData.PostIdIntIdDict.TryGetKeyFromValue(interactable.Id, out int postId) && AppData.LoadedThumbnails.TryGetValue(postId, out var sprite)
            ? sprite
            : null;

    /// <summary>
    /// The one answer a request gets. The popup's close action runs whenever the popup has closed, after a
    /// confirmation too; it answers "no" only for a request that was dismissed. A confirmed request is
    /// answered by its confirmation, at once or when its rewarded ad ends, and never a second time.
    /// </summary>
    sealed class RequestReply(EventName reply, Interactable requester, string product)
    {
        bool answered, confirmed;

        public string Product => product;

        public void Confirm() => confirmed = true;

        public void Answer(bool granted)
        {
            if (answered) return;
            answered = true;
            // Addressed to the asking interactable, so another one's scripts cannot take the grant.
            Events.InvokeEvent(reply, new RequestAnswer(requester, product, granted));
        }

        public void Dismissed()
        {
            if (!confirmed) Answer(false);
        }
    }
}

/*
 * Checks what a live card changes beyond its own picture: the global haptics switch, a light of
 * the hub, currency flags on request buttons and the user's Randoms. Each test opens posts in its
 * own FeedScene, and OpenLive steps that until the first card's interactable runs. Setup on the
 * card template has to come before OpenLive, while changes made afterwards need a restart or a new
 * Initialize to count. The sample content is shared by the tests of this class through the
 * fixture.
 */
using Engine;
using Engine.Rendering;
using Korvane;
using Korvane.API;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Cache;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Feed;

/// <summary>What a running card sets around its interactable: haptics while dragged, the hub's light, the request buttons, the end spinner.</summary>
public sealed class CardSurroundTests : IClassFixture<SampleContent>, IDisposable
{
    readonly FeedScene feed;

    public CardSurroundTests(SampleContent samples) => feed = new FeedScene(samples);

    public void Dispose() => feed.Dispose();

    /// <summary>
    /// Returns the first card only; further games just give the feed more pages to drag to.
    /// </summary>
    InteractableCard OpenLive(params string[] games)
    {
        var card = FeedScene.CardAt(feed.Open(games), 0);
        feed.StepUntilLive(card);
        return card;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nothing_vibrates_while_the_feed_is_dragged_and_afterwards_haptics_follow_the_setting(bool setting)
    {
        var card = OpenLive("spinner", "gift-box");
        AppData.HapticEnabled = setting;
        // Haptics start switched on in both cases, so the false read during the drag has to come
        // from the drag and not from the setting.
        HapticHelper.Haptic_SetEnabled(true);
        var pager = card.gameObject.GetComponentInParent<Korvane.Utilities.SnapScroll.SnapScroll>()!;
        var drag = new Engine.UI.PointerEventData(Engine.UI.EventSystem.current!) { position = new Vector2(270f, 400f) };

        pager.OnBeginDrag(drag);
        // The events go straight to the pager, 30 pixels apart, without passing through the host's
        // pointer input.
        drag.position = new Vector2(270f, 430f);
        pager.OnDrag(drag);
        feed.Hub.Step();
        Assert.False(HapticHelper.Haptic_IsEnabled());
        Assert.False(card.mainCanvasGroup!.blocksRaycasts);

        feed.Hub.Step();
        pager.OnEndDrag(drag);
        // Read with no step after OnEndDrag, so haptics and raycasts must be back by the time it
        // returns.
        Assert.Equal(setting, HapticHelper.Haptic_IsEnabled());
        Assert.True(card.mainCanvasGroup.blocksRaycasts);
    }

    [Fact]
    public void The_hubs_light_takes_the_look_of_the_focused_interactables_own_light()
    {
        var hubLight = new SceneObject("Hub Light").AddComponent<Light>();
        // Set on the template before the feed opens, so that the card made from it already has the
        // light when its interactable starts.
        feed.CardTemplate.GetComponent<InteractableCard>()!.sceneLight = hubLight;

        var card = OpenLive("spinner");

        var own = card.Interactable!.sceneLight!;
        // Without this the comparisons below could pass by comparing one light with itself.
        Assert.NotSame(own, hubLight);
        Assert.Equal((own.intensity, own.color), (hubLight.intensity, hubLight.color));
        Assert.Equal(own.transform.rotation, hubLight.transform.rotation);
    }

    /// <summary>
    /// Coins, tickets, then whether the Gems button and the Ad button can pay. With 3 coins and 0
    /// tickets only the Gems button can.
    /// </summary>
    public static TheoryData<int, int, bool, bool> Balances => new()
    {
        { 0, 0, false, false },
        { 3, 0, true, false },
        { 0, 2, false, true },
    };

    [Theory, MemberData(nameof(Balances))]
    public void A_started_interactables_request_buttons_learn_which_balances_can_pay(int coins, int tickets, bool coinsPay, bool ticketsPay)
    {
        var card = OpenLive("spinner");
        // The running copy's own template gets two request buttons; a restart starts a copy that has them.
        var template = InteractableDownloader.GetAlreadyLoadedBundleInfo(KorvaneSettings.GetInteractablePath(card.PostInfo!.PostLink))!.prefab!;
        RequestButton Add(string name, RequestCurrency currency)
        {
            var holder = SceneObject.CreateTemplate(name);
            holder.transform.SetParent(template.transform, worldPositionStays: false);
            var button = holder.AddComponent<RequestButton>();
            button.currency = currency;
            return button;
        }
        Add("Buy", RequestCurrency.Gems);
        Add("Watch", RequestCurrency.Ad);
        // Added before the restart, because the flags are read from the copy which the restart
        // starts.
        UserData.AddCoins(coins);
        UserData.AddTickets(tickets);

        card.RestartInteractable();
        feed.StepUntilLive(card);

        var buttons = card.Interactable!.GetRequestButtons;
        // Single throws unless exactly one button has the currency, so this also proves that the
        // new copy carries both added buttons.
        Assert.Equal(coinsPay, buttons.Single(button => button.currency == RequestCurrency.Gems).hasCurrency);
        Assert.Equal(ticketsPay, buttons.Single(button => button.currency == RequestCurrency.Ad).hasCurrency);
    }

    [Fact]
    public void The_end_spinner_shows_when_asked_and_once_spun_through_goes_and_refills_the_Randoms()
    {
        var card = OpenLive("spinner");
        var spinnerObject = new SceneObject("End Spinner");
        spinnerObject.transform.SetParent(card.transform, worldPositionStays: false);
        card.spinner = spinnerObject.AddComponent<ScrollSpinner>();
        // The spinner was attached after the card went live, so the same post is initialised again
        // for the card to take it up.
        card.Initialize(card.PostInfo);
        var successes = new List<object?>();
        Events.AddEvent(PlatformEvents.InteractableCardAdSuccess, successes.Add);
        // Spends the whole balance, so the full refill at the end can't be a leftover.
        CurrencyManager.SpendRandoms(UserData.Randoms, "test");

        card.SetEndSpinner(false);
        Assert.False(spinnerObject.activeSelf);
        card.SetEndSpinner(true);
        Assert.True(spinnerObject.activeSelf);
        // Called directly in place of scrolling the spinner through; hiding, refill and the single
        // success event are all checked without a step.
        card.spinner.LoadFinished();

        Assert.False(spinnerObject.activeSelf);
        Assert.Equal(Core.PlatformManager.RandomRefill, UserData.Randoms);
        Assert.Equal([true], successes);
    }
}

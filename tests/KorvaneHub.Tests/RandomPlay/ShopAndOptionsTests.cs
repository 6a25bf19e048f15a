/*
 * Drives the shop's refill button and the shell's option actions through a RandomPlayScene,
 * checking balances, popups and menu texts. The shop tests begin with StartShop, which sets the
 * balances before it builds the shop. The option tests start the whole scene and let the catalogue
 * arrive, because a game must be running first. Frames advance only when a test steps the host, so
 * each wait has to cover the load or ad it depends on.
 */
using Engine;
using Engine.UI;
using KorvaneHub.Core;
using KorvaneHub.Data;
using KorvaneHub.Tests.Cache;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.RandomPlay;

/// <summary>The shop's refill of Randoms with and without tickets, and the options of the game in play.</summary>
public sealed class ShopAndOptionsTests(SampleContent samples) : IClassFixture<SampleContent>, IDisposable
{
    readonly RandomPlayScene scene = new(samples);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Randoms are emptied and then set, while tickets are only added to what is there. The default
    /// of 200 is above zero so that a refill has a balance to overflow. The 0.3 seconds at the end
    /// outlast the scene's 0.1 second ad load, so an ad is ready for the first click.
    /// </summary>
    ShopRandomButton StartShop(int tickets, int randoms = 200)
    {
        UserData.SpendRandoms(UserData.Randoms);
        UserData.AddRandoms(randoms);
        UserData.AddTickets(tickets);
        var canvas = new SceneObject("Shop Canvas").AddComponent<Canvas>().rectTransform;
        var shop = ShopTemplates.Refill(new UiLook(), canvas);
        scene.Hub.Host.Advance(0.3);
        return shop;
    }

    static T? Shown<T>() where T : BasePopup => SceneObject.FindObjectOfType<T>();

    [Fact]
    public void Without_tickets_the_refill_costs_a_watched_ad_and_is_announced()
    {
        var shop = StartShop(tickets: 0);
        Assert.Equal((true, false), (shop.adCurrency!.activeSelf, shop.ticketCurrency!.activeSelf));

        shop.addRandomButton!.onClick.Invoke();
        Assert.Null(Shown<AdRequestPopup>());
        // Covers the scene's 0.5 second ad, after which the reward is paid.
        scene.Hub.Host.Advance(1.0);

        // Added to a balance that is not empty, the refill stops at the largest balance instead of wrapping.
        Assert.Equal(int.MaxValue, UserData.Randoms);
        Assert.NotNull(Shown<ProcessingPopup>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_a_ticket_the_refill_asks_first_and_a_ticket_gone_meanwhile_buys_nothing(bool spentElsewhere)
    {
        var shop = StartShop(tickets: 1);
        Assert.Equal((false, true), (shop.adCurrency!.activeSelf, shop.ticketCurrency!.activeSelf));

        shop.addRandomButton!.onClick.Invoke();
        scene.Hub.Step();
        var ask = Shown<AdRequestPopup>()!;
        // Spends the only ticket while the popup is open, so Confirm meets a balance of 0 and must
        // leave the 200 Randoms alone. No frame runs before the next check, so the cost display
        // has to switch during the spend itself.
        if (spentElsewhere) UserData.SpendTickets(1);
        // The cost shown follows the balance while the shop is open.
        Assert.Equal(spentElsewhere, shop.adCurrency.activeSelf);
        ask.Confirm();
        scene.Hub.Host.Advance(0.5);

        Assert.Equal(spentElsewhere ? 200 : int.MaxValue, UserData.Randoms);
        Assert.Equal(0, UserData.Tickets);
        Assert.Equal(!spentElsewhere, Shown<ProcessingPopup>() is not null);
    }

    [Fact]
    public void The_options_offer_restart_update_and_save_or_delete_and_need_a_game_in_play()
    {
        scene.Catalogue("spinner");
        AppData.LastLoadedPostId = scene.Posts["spinner"].id;
        var shell = scene.StartAll();
        // StartAll leaves this unset, and the menu needs a place to open. The click that follows
        // comes before the catalogue arrives, so no game is running and no page may appear.
        shell.optionArea = scene.Panel;
        shell.OptionsClicked();
        scene.Hub.Step();
        Assert.Null(SceneObject.FindObjectOfType<MenuPage>());

        scene.CatalogueArrives();
        scene.StepUntilRunning("spinner");
        shell.OptionsClicked();
        scene.Hub.Step(2);
        Assert.Equal(["Restart", "Update", "Save"], MenuEntries());

        shell.SaveToFavorites();
        Assert.Contains(scene.Posts["spinner"], AppData.FavoritePostInfos);
        shell.OptionsClicked();
        scene.Hub.Step(2);
        Assert.Contains("Delete", MenuEntries());
    }

    [Fact]
    public void Restart_rebuilds_the_same_game_without_asking_for_another()
    {
        scene.Catalogue("spinner", "tap-rush");
        AppData.LastLoadedPostId = scene.Posts["spinner"].id;
        var shell = scene.StartAll();
        scene.CatalogueArrives();
        scene.StepUntilRunning("spinner");
        scene.StepUntilPreloaded();
        var first = scene.Running;
        var next = AppData.BundleInfoQueue.Last();
        var requests = new List<object?>();
        // Subscribed only after the preload has finished, so requests made during start-up are not
        // counted against the restart.
        Korvane.Utilities.Events.AddEvent(PlatformEvents.OnDownloadBundleRequest, requests.Add);

        shell.RestartInteractable();
        // Waits for an instance other than the first, which proves a rebuild; the name check below
        // then shows it is the same game.
        scene.StepUntilRunning("spinner", replacing: first);

        Assert.Empty(requests);
        Assert.Equal(first!.interactableName, scene.Running!.interactableName);
        Assert.Equal(next, AppData.BundleInfoQueue.Last());
    }

    /// <summary>
    /// The "or" patterns bind tighter than &amp;&amp;, so the active check applies to all four
    /// words. Texts in inactive objects are left out.
    /// </summary>
    static string[] MenuEntries() =>
        [.. SceneObject.FindObjectsOfType<Text>().Where(text => text.gameObject.activeInHierarchy && text.text is "Restart" or "Update" or "Save" or "Delete").Select(text => text.text)];
}

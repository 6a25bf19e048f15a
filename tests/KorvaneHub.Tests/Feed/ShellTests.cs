/*
 * Runs the feed shell with four real panels and tab buttons, and checks what it does with taps,
 * back presses, links and requests from games. The constructor wires everything while the shell
 * object is inactive, and Start activates it, so a test can set up links, balances or a loaded
 * game beforehand. Input reaches the shell through its click methods, the escape key or global
 * events. Results are read from PageSystem, AppData, UserData, the recorded analytics and the
 * answers list, which collects purchase and ad responses.
 */
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using Korvane;
using Korvane.API;
using Korvane.Utilities;
using KorvaneHub.Core;
using KorvaneHub.Data;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Feed;

/// <summary>
/// The feed-mode shell over four tab panels (home holding a page that counts its scrolls to the top):
/// tab taps and back presses, full screen, deep links, and the interactables' purchase and ad requests.
/// </summary>
public sealed class ShellTests : IDisposable
{
    /// <summary>
    /// Made without a content root: these tests need the scene's hub and backend, not the sample
    /// games.
    /// </summary>
    readonly FeedScene hub = new(contentRoot: null);
    readonly InfiniteScrollManager shell;
    readonly Transform[] panels;
    readonly Button[] tabs;
    readonly CountingPage home;
    readonly List<string> answers = [];
    readonly Interactable requester;

    public ShellTests()
    {
        var look = new UiLook();
        var parent = hub.Panel;
        panels = [.. new[] { "home", "search", "shop", "settings" }.Select(name => (Transform)UiKit.Rect(parent, name, Box.Full))];
        // Home is the tab shown at the start, so the other panels begin hidden.
        foreach (var panel in panels.Skip(1)) panel.gameObject.SetActive(false);
        tabs = [.. panels.Select(panel => UiKit.Button(parent, panel.name + " tab", new Box(0f, 0f, 0.2f, 0.05f), panel.name, look.Quiet, look.Text, null, 20))];
        foreach (var tab in tabs) tab.gameObject.AddComponent<ButtonSpriteSwapper>();
        home = CountingPage.PlaceIn(panels[0]);

        var shellObject = new SceneObject("Feed Shell");
        // Kept inactive until Start, so the shell doesn't wake before its stacks and buttons are
        // assigned.
        shellObject.SetActive(false);
        shell = shellObject.AddComponent<InfiniteScrollManager>();
        (shell.homeStack, shell.searchStack, shell.shopStack, shell.settingsStack) = (panels[0], panels[1], panels[2], panels[3]);
        (shell.homeButton, shell.searchButton, shell.shopButton, shell.settingsButton) = (tabs[0], tabs[1], tabs[2], tabs[3]);

        var game = new SceneObject("Tap Game");
        // The game stays inactive as well; it serves as the sender of requests and as the name in
        // analytics.
        game.SetActive(false);
        requester = game.AddComponent<Interactable>();
        requester.interactableName = "TapGame";
        // Responses are kept as text, so a payload of a name and a result reads like (Shield,
        // True) in the expected answers.
        Events.AddEvent(EventName.PurchaseResponse, payload => answers.Add($"purchase {payload}"));
        Events.AddEvent(EventName.AdResponse, payload => answers.Add($"ad {payload}"));
    }

    public void Dispose()
    {
        hub.Dispose();
    }

    /// <summary>
    /// Activates the shell and steps two frames so it has finished starting. Whatever it should
    /// find at startup must be set before this call.
    /// </summary>
    void Start()
    {
        shell.gameObject.SetActive(true);
        hub.Hub.Step(2);
    }

    void Wait(double seconds) => hub.Hub.Host.Advance(seconds);

    /// <summary>
    /// A scroll uses up both of its taps. With pauses of 0.2 and 0.2 the third tap begins a new
    /// pair, giving one scroll, and a fourth completes it, giving two. With 0.6 and 0.3 the first
    /// tap has expired, but the second and third form a pair.
    /// </summary>
    public static TheoryData<double[], int> TapTimings => new()
    {
        { [], 0 },
        { [0.4], 1 },
        { [0.6], 0 },
        { [0.6, 0.3], 1 },
        { [0.2, 0.2], 1 },
        { [0.2, 0.2, 0.2], 2 },
    };

    /// <summary>The first tap comes at once; each number is the pause before the next tap.</summary>
    [Theory]
    [MemberData(nameof(TapTimings))]
    public void Two_taps_of_the_shown_tab_within_half_a_second_scroll_its_page_to_the_top(double[] pauses, int scrolls)
    {
        Start();

        shell.HomeClicked();
        foreach (double pause in pauses)
        {
            Wait(pause);
            shell.HomeClicked();
        }

        Assert.Equal(scrolls, home.Scrolls);
    }

    [Fact]
    public void A_touch_on_the_world_between_two_taps_breaks_the_double_tap()
    {
        Start();

        shell.HomeClicked();
        Wait(0.1);
        // The taps are just 0.1 s apart and would otherwise count as a double tap.
        Events.InvokeEvent(EventName.TouchBegin, null);
        shell.HomeClicked();

        Assert.Equal(0, home.Scrolls);
    }

    [Fact]
    public void Another_tab_takes_the_focus_and_the_highlight_and_leaves_full_screen()
    {
        Start();
        AppData.IsFullScreen = true;

        shell.SearchClicked();

        Assert.True(PageSystem.IsFocused(panels[1]));
        Assert.False(panels[0].gameObject.activeSelf);
        Assert.False(AppData.IsFullScreen);
        // Exactly one button is swapped, the one belonging to the shown tab.
        Assert.Equal([false, true, false, false], tabs.Select(tab => tab.GetComponent<ButtonSpriteSwapper>()!.isSwapped));
    }

    /// <summary>
    /// The first tap is spent on leaving full screen and does not open a pair, so a second tap 0.1
    /// s later does not scroll.
    /// </summary>
    [Fact]
    public void In_full_screen_a_tap_of_the_shown_tab_only_leaves_full_screen()
    {
        Start();
        AppData.IsFullScreen = true;

        shell.HomeClicked();
        Wait(0.1);
        shell.HomeClicked();

        Assert.False(AppData.IsFullScreen);
        Assert.Equal(0, home.Scrolls);
    }

    /// <summary>
    /// Unlike a tab tap, a back press that leaves full screen also counts as the first of a pair,
    /// so a second press within half a second scrolls the page.
    /// </summary>
    [Theory]
    [InlineData(0.3, 1)]
    [InlineData(0.7, 0)]
    public void A_double_back_press_scrolls_the_shown_page_to_the_top_and_each_press_leaves_full_screen(double pause, int scrolls)
    {
        Start();
        AppData.IsFullScreen = true;

        PressBack();
        Assert.False(AppData.IsFullScreen);
        Wait(pause);
        PressBack();

        Assert.Equal(scrolls, home.Scrolls);
    }

    [Fact]
    public void A_launch_link_opens_the_linked_post_on_the_home_tab_a_second_later_and_a_link_naming_no_bundle_opens_nothing()
    {
        // Set before Start, because the shell picks up the launch link when it starts.
        LaunchLink.Url = "korvane://open?url=samples%2Fspinner";
        Start();
        Wait(0.8);
        // After 0.8 s the second has not passed and home is still on top; the further 0.4 s
        // crosses it.
        Assert.Same(home, PageSystem.GetFocusedPageStack()!.LastPage);

        Wait(0.4);
        var opened = Assert.IsType<ScrollableInteractablesPage>(PageSystem.GetFocusedPageStack()!.LastPage);
        var post = Assert.Single(opened.Arguments!.postInfoList);
        // The escaped slash is decoded and a closing slash is added to the path, while the id
        // marks the post as coming from a link.
        Assert.Equal((AppData.DeepLinkPostId, "samples/spinner/"), (post.id, post.path));

        shell.DeepLinkActivated("korvane://open?title=nothing");
        // This one does carry a url, but it decodes to ../prefs, which climbs out of the bundle
        // folder and is refused like the link without a url.
        shell.DeepLinkActivated("korvane://open?url=..%2Fprefs");
        Wait(1.5);
        // Home and the first linked post: neither of the two refused links added a page or
        // replaced the stored post.
        Assert.Equal(2, PageSystem.GetFocusedPageStack()!.Count);
        Assert.Same(post, AppData.DeepLinkPostInfo);
    }

    [Fact]
    public void A_link_a_later_launch_hands_over_opens_its_post_in_the_running_app_until_the_shell_is_disabled()
    {
        // The channel is tied to a data folder, so a fresh one keeps this test apart from other
        // listeners.
        var data = Directory.CreateTempSubdirectory("shell-deep-link-");
        try
        {
            using var channel = DeepLinkChannel.Listen(data.FullName);
            Start();

            Assert.Equal(DeepLinkHandoff.Delivered, DeepLinkChannel.Send(data.FullName, "korvane://open?url=samples%2Fspinner"));
            // The handover takes real time, which the simulated clock does not pass. Each frame is
            // therefore paired with a 5 ms sleep, and 200 frames bound the wait to a little over a
            // second before the assertions below fail.
            for (int frame = 0; frame < 200 && AppData.DeepLinkPostInfo is null; frame++)
            {
                hub.Hub.Step();
                Thread.Sleep(5);
            }
            // The link has arrived, but its page opens a second later, as with a launch link.
            Wait(1.2);
            var opened = Assert.IsType<ScrollableInteractablesPage>(PageSystem.GetFocusedPageStack()!.LastPage);
            Assert.Equal("samples/spinner/", Assert.Single(opened.Arguments!.postInfoList).path);

            shell.gameObject.SetActive(false);
            // Raised with the shell disabled, so the stored post must remain the earlier one.
            DeepLinkNotice.Raise("korvane://open?url=samples%2Fother");
            Assert.Equal("samples/spinner/", AppData.DeepLinkPostInfo!.path);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The wording of each situation steers the test: its start picks ad or purchase, its end picks
    /// confirm or cancel, and phrases inside it set the balance. Changing a text can therefore
    /// change what is tested.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        { "ad with a ticket, confirmed", "ad (Shield, True)" },
        { "ad without a ticket or an ad to show, confirmed", "ad (Shield, False)" },
        { "ad dismissed", "ad (Shield, False)" },
        { "purchase with coins enough, confirmed", "purchase (Shield, True)" },
        { "purchase with coins short, confirmed", "purchase (Shield, False)" },
        { "purchase dismissed", "purchase (Shield, False)" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void An_interactables_request_is_answered_once(string situation, string answer)
    {
        Start();
        // "without a ticket" does not contain "with a ticket", so that case adds nothing.
        if (situation.Contains("with a ticket")) UserData.AddTickets(1);
        if (situation.Contains("coins enough")) UserData.AddCoins(50);
        bool ad = situation.StartsWith("ad");

        // The cast gives the null picture a type, without which the tuple could not be built. The
        // payload's exact tuple type matters, since a receiver can recognise it by nothing else.
        if (ad) Events.InvokeEvent(PlatformBase.AdRequestEvent, (requester, "Shield", "Blocks one hit", (Sprite?)null));
        else Events.InvokeEvent(PlatformBase.PurchaseRequestEvent, (requester, "Shield", "Blocks one hit", 30, (Sprite?)null));
        hub.Hub.Step();
        var popup = ad ? (BasePopup?)SceneObject.FindObjectOfType<AdRequestPopup>() : SceneObject.FindObjectOfType<PurchaseRequestPopup>();
        Assert.NotNull(popup);
        if (situation.EndsWith("confirmed"))
        {
            if (ad) ((AdRequestPopup)popup).Confirm();
            else ((PurchaseRequestPopup)popup).Confirm();
        }
        else if (ad) ((AdRequestPopup)popup).Cancel();
        else ((PurchaseRequestPopup)popup).Cancel();
        // Leaves time for the answer, and for a second one to show up: the assertion below wants
        // exactly one.
        Wait(1.0);

        Assert.Equal([answer], answers);
        if (situation.Contains("with a ticket")) Assert.Equal(0, UserData.Tickets);
        // 50 coins less the price of 30.
        if (situation.Contains("coins enough")) Assert.Equal(20, UserData.Coins);
        // Short of coins, the shop tab is shown.
        Assert.Equal(situation.Contains("coins short"), PageSystem.IsFocused(panels[2]));
    }

    [Fact]
    public void Balances_tell_the_request_buttons_of_the_running_interactable_whether_they_can_pay()
    {
        // Makes the button a child of the game, where the shell has to find it when a balance
        // changes.
        RequestButton Button(string name, RequestCurrency currency)
        {
            var holder = new SceneObject(name);
            holder.transform.SetParent(requester.transform, worldPositionStays: false);
            var button = holder.AddComponent<RequestButton>();
            button.currency = currency;
            return button;
        }
        var coins = Button("Buy", RequestCurrency.Gems);
        var tickets = Button("Watch", RequestCurrency.Ad);
        requester.Setup(InteractableMode.Platform, false, false, false);
        // The shell informs the buttons of the game stored here, so it must be set before the
        // balances change.
        AppData.CurrentLoadedInteractable = requester;
        Start();

        UserData.AddCoins(5);
        // Coins count for the Gems button and tickets for the Ad button; one balance does not
        // affect the other.
        Assert.Equal((true, false), (coins.hasCurrency, tickets.hasCurrency));
        UserData.AddTickets(1);
        Assert.Equal((true, true), (coins.hasCurrency, tickets.hasCurrency));
        // Spends the whole balance of 5, which turns the coin button off again and leaves the
        // ticket button alone.
        CurrencyManager.SpendCoins(5, "test");
        Assert.Equal((false, true), (coins.hasCurrency, tickets.hasCurrency));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_events_of_the_scripting_api_reach_analytics_and_other_payloads_do_not(bool fromTheApi)
    {
        Start();
        // Starting the shell may already have recorded events, so these are skipped when
        // comparing.
        int before = hub.Hub.Sink.Recorded.Count;

        // The scripting API sends three values: the sender, the level and a number. A pair under
        // the same event name is ignored. The recorded name is built from the game's name and the
        // level, without the number.
        if (fromTheApi) Events.InvokeEvent(EventName.LevelEnd, (requester, "rush", 12));
        else Events.InvokeEvent(EventName.LevelEnd, (requester, "rush"));

        string[] expected = fromTheApi ? ["InGame:LevelCompleted:TapGame:rush"] : [];
        Assert.Equal(expected, hub.Hub.Sink.Recorded.Skip(before).OfType<DesignEvent>().Select(e => e.Name));
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that two calls in a row are seen
    /// as two separate presses.
    /// </summary>
    void PressBack()
    {
        hub.Hub.Host.Input.KeyDown(Engine.Hosting.Key.Escape);
        hub.Hub.Step();
        hub.Hub.Host.Input.KeyUp(Engine.Hosting.Key.Escape);
        hub.Hub.Step();
    }

    /// <summary>A page placed shown in a panel that counts how often it is asked to scroll to its top.</summary>
    sealed class CountingPage : BasePage
    {
        public int Scrolls { get; private set; }

        public override void ScrollTop() => Scrolls++;

        /// <summary>
        /// Adds the tweener and its canvas group before the page component, and marks the page as
        /// shown by hand because it is placed directly and not opened through PageSystem.
        /// </summary>
        public static CountingPage PlaceIn(Transform panel)
        {
            var page = UiKit.Rect(panel, "Home Page", Box.Full);
            var tweener = page.gameObject.AddComponent<FadingPanelTweener>();
            tweener.cg = page.gameObject.AddComponent<CanvasGroup>();
            var counting = page.gameObject.AddComponent<CountingPage>();
            counting.IsHidden = false;
            return counting;
        }
    }
}

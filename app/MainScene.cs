using Dovrik.Frostpane;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using Korvane;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Core;
using KorvaneHub.Data;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace App;

/// <summary>
/// The main scene of feed mode, built in code in the start order the hub relies on: the start-up
/// templates (input module, network manager) before anything else, so the network manager exists before
/// the first card is enabled; the hub state, services and the interface next; the navigation after the
/// pages and panels it registers; the catalogue loader and the feed shell last. Each part is wired while
/// inactive and switched on when complete, so its creation hooks find their references.
/// </summary>
public static class MainScene
{
    static readonly Vector2 ReferenceResolution = new(1242f, FeedTemplates.PageHeight);
    static readonly string[] TabNames = ["Home", "Search", "Shop", "Profile"];
    /// <summary>Above the hub canvas and its popups.</summary>
    const int DebugOverlayOrder = 1000;

    /// <param name="debugBuffers">Also shows the developer overlay of the feed's bundle cache, over everything else.</param>
    public static void Build(bool localServices, bool debugBuffers = false)
    {
        var (look, listener) = Foundation(localServices, feedMode: true);
        _ = new SceneObject(InteractableCard.InteractablesObjectName);

        var canvas = Canvas();
        Glass(look, canvas);
        var stacks = UiKit.Rect(canvas, "Tabs", Box.Full);
        var panels = TabNames.Select(name => TabPanel(stacks, name)).ToArray();
        var (tabBar, tabs) = TabBar(look, canvas);
        TopBar(look, canvas);
        var popupLayer = UiKit.Rect(canvas, "Popups", Box.Full);

        var card = FeedTemplates.Card(look, listener.transform, [tabBar]);
        HomeTemplates.Home(look, panels[0], card);
        // The drawer and the feed's coach marks belong to the home feed: over its page, under the pages
        // opened on top of it, and out of the way of the other tabs' own controls.
        var drawer = FavoritesTemplates.Drawer(look, panels[0], FavoritesTemplates.DrawerButtonBox);
        var coachMarks = UiKit.Rect(panels[0], "Coach Marks", Box.Full);
        TutorialTemplates.Scroll(look, coachMarks);
        TutorialTemplates.Save(look, coachMarks, FeedTemplates.SaveButtonBox);
        TutorialTemplates.Favorites(look, coachMarks, drawer.Tap, FavoritesTemplates.DrawerButtonBox);
        SocialTemplates.SearchTab(look, panels[1]);
        ShopTemplates.ShopTab(look, panels[2]);
        ProfileTemplates.ProfileTab(look, panels[3]);
        canvas.gameObject.SetActive(true);

        var navigation = Inactive("Navigation");
        var pages = navigation.AddComponent<PageSystem>();
        var popups = navigation.AddComponent<PopupSystem>();
        popups.defaultPanel = popupLayer;
        HubTemplates.Register(pages, popups, look);
        SettingsTemplates.Register(pages, look);
        SocialTemplates.Register(pages, look);
        pages.pagePrefabs[PageType.INTERACTABLE] = FeedTemplates.InteractablePage(look, card);
        navigation.SetActive(true);
        // After the panels it registers (the feed scene has none of its own: its shop is a tab).
        new SceneObject("Panels").AddComponent<UIManager>();

        // Before the shell, so it hears the cache from its first change.
        if (debugBuffers) DebugTemplates.BufferOverlay(look, ReferenceResolution, DebugOverlayOrder);
        var shell = Inactive("Feed Shell");
        shell.AddComponent<PostLoader>();
        shell.AddComponent<ThumbnailLoader>();
        var feedShell = shell.AddComponent<InfiniteScrollManager>();
        (feedShell.homeStack, feedShell.searchStack, feedShell.shopStack, feedShell.settingsStack) = (panels[0], panels[1], panels[2], panels[3]);
        (feedShell.homeButton, feedShell.searchButton, feedShell.shopButton, feedShell.settingsButton) = (tabs[0], tabs[1], tabs[2], tabs[3]);
        shell.SetActive(true);
    }

    /// <summary>
    /// What both modes' scenes start with, in this order: the input module, the analytics log, the hub state
    /// with the mode flag the scene's shell needs, the hub's audio listener and the platform services.
    /// </summary>
    internal static (UiLook Look, SceneObject Listener) Foundation(bool localServices, bool feedMode)
    {
        RuntimeInitializer.Initialize();
        // Pages are painted in the window's own background, so where nothing is shown yet the two meet without a seam.
        var look = new UiLook { Page = new WindowSettings().Background };

        var events = new SceneObject("Event System");
        events.AddComponent<EventSystem>();
        events.AddComponent<InvalidUIInputPreventer>();

        // Events are written to the data folder, one JSON line each; the hub state starts the service.
        Analytics.Service = new AnalyticsLog(AnalyticsLog.DefaultFilePath);
        var state = Inactive("Hub State");
        var hubState = state.AddComponent<AppData>();
        hubState._isInfScroll = feedMode;
        hubState.currentTheme = Themed.From(look);
        hubState.platformAudioMixer = new Engine.Audio.AudioMixer("Hub", AudioHelper.MasterVolume, AudioHelper.MusicVolume, AudioHelper.SfxVolume, AudioHelper.MainVolume);
        state.SetActive(true);
        var listener = new SceneObject("Hub Audio Listener");
        state.GetComponent<AppData>()!.audioListener = listener.AddComponent<AudioListener>();

        var services = Inactive("Services");
        // The local server runs in this process: it is there whatever the machine's network does.
        if (localServices) ConnectionCheck.Reachability = new ThisMachine();
        services.AddComponent<ConnectionCheck>();
        services.AddComponent<BackButtonBehaviour>();
        var adService = services.AddComponent<LocalAdService>();
        adService.View = new AdOverlay();
        Ads.Service = adService;
        services.AddComponent<Ads>();
        services.AddComponent<Settings>();
        services.SetActive(true);
        return (look, listener);
    }

    internal static SceneObject Inactive(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The hub canvas: a portrait layout of the reference height, scaled to the window's height.</summary>
    internal static RectTransform Canvas()
    {
        var root = Inactive("Hub Canvas");
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 1f;
        root.AddComponent<GraphicRaycaster>();
        root.AddComponent<CardCanvasRaycaster>();
        return canvas.rectTransform;
    }

    /// <summary>
    /// What lies behind the glass: the cards on screen, put together as they stand during a swipe and
    /// blurred for the glass material. On the canvas, so that every card finds it among its parents; the
    /// composition is added first, so the capture blurs this frame's.
    /// </summary>
    static void Glass(UiLook look, RectTransform canvas)
    {
        if (look.Glass is not { } glass) return;
        var source = canvas.gameObject.AddComponent<CustomBlurSource>();
        var capture = canvas.gameObject.AddComponent<FrostpaneCapture>();
        capture.mode = SourceMode.RenderTexture;
        capture.targetMaterials = [glass];
        source.frostpaneCapture = capture;
    }

    /// <summary>A tab's panel, holding its page stack; only the home tab's starts shown.</summary>
    static Transform TabPanel(Transform parent, string name)
    {
        var panel = UiKit.Rect(parent, name, Box.Full);
        if (name != TabNames[0]) panel.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>The bottom tab bar: it gives way while a card is full screen; the tab in view shows its highlight.</summary>
    static (PanelTweener Bar, Button[] Tabs) TabBar(UiLook look, Transform parent)
    {
        var bar = UiKit.Group(parent, "Tab Bar", new Box(0f, 0f, 1f, 0.07f));
        UiKit.Frost(UiKit.Paint(bar, look.Bar), look);
        var fader = bar.gameObject.AddComponent<FadingPanelTweener>();
        fader.cg = bar;
        fader.Initialize(null);
        fader.Appear(true);
        var clear = new Texture2D(1, 1, mipChain: false);
        clear.SetPixel(0, 0, Color.clear);
        clear.Apply();
        var unmarked = Sprite.Create(clear, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        var tabs = TabNames.Select((name, i) =>
        {
            var tab = UiKit.Button(bar.transform, name + " Tab", new Box(0f, 0.12f, 1f, 0.88f).Column(i, TabNames.Length, 0.03f),
                name, look.Accent, look.Text, unmarked, look.ButtonSize);
            tab.transition = Selectable.Transition.None;
            tab.gameObject.AddComponent<ButtonSpriteSwapper>().swapSprite = look.RoundedBox;
            return tab;
        }).ToArray();
        return (fader, tabs);
    }

    /// <summary>The balances at the top right; notification bars appear where it is, and it fades under them.</summary>
    internal static void TopBar(UiLook look, Transform parent)
    {
        var holder = UiKit.Rect(parent, "Top Bar", new Box(0.62f, 0.935f, 0.97f, 0.975f));
        var group = holder.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var top = holder.gameObject.AddComponent<TopBar>();
        UiKit.Image(holder, "Coin", new Box(0f, 0.1f, 0.12f, 0.9f), new Color(1f, 0.8f, 0.2f, 1f), look.Circle).raycastTarget = false;
        top.coinsText = UiKit.Label(holder, "Coins", new Box(0.14f, 0f, 0.48f, 1f), "0", look.BodySize, look.Text, TextAnchor.MiddleLeft);
        UiKit.Image(holder, "Ticket", new Box(0.52f, 0.1f, 0.64f, 0.9f), look.Accent, look.Ticket).raycastTarget = false;
        top.ticketsText = UiKit.Label(holder, "Tickets", new Box(0.66f, 0f, 1f, 1f), "0", look.BodySize, look.Text, TextAnchor.MiddleLeft);
        holder.gameObject.AddComponent<NotificationFader>().canvasGroup = group;
        holder.gameObject.AddComponent<TopNotchHelper>();
        PageTemplates.VersionBadge(look, parent);
    }

    sealed class ThisMachine : IReachability
    {
        public bool IsReachable => true;
    }
}

using Engine;
using Engine.Hosting;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;
using KorvaneHub.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Navigation;

/// <summary>
/// A hub screen for navigation tests: an overlay canvas of a chosen scale over a screen of a chosen size,
/// the event system, the back key, the touch helper, the page and popup systems with the hub's templates,
/// and two tab panels. Frames last 0.05 s, so a 0.3 s transition ends on its sixth frame. Pointer
/// positions are screen pixels from the bottom-left.
/// </summary>
sealed class NavigationScene : IDisposable
{
    public const double Frame = 0.05;

    readonly HubHost hub = new();
    readonly List<string> heard = [];

    public NavigationScene(int width = 1080, int height = 1920, float canvasScale = 1f)
    {
        Host.FrameDelta = Frame;
        Host.SetScreenSize(width, height);
        var canvasObject = new SceneObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        Canvas.scaleFactor = canvasScale;
        canvasObject.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        new SceneObject("Back Key").AddComponent<BackButtonBehaviour>();
        Touches = new SceneObject("Input").AddComponent<PlayerInputHelper>();
        Canvas.ForceUpdateCanvases();

        Home = Panel("Home");
        Search = Panel("Search");
        Overlay = Panel("Overlay");
        Pages = UiKit.Rect(Canvas.transform, "Page System", Box.Full).gameObject.AddComponent<PageSystem>();
        Popups = UiKit.Rect(Canvas.transform, "Popup System", Box.Full).gameObject.AddComponent<PopupSystem>();
        Popups.defaultPanel = Overlay;
        HubTemplates.Register(Pages, Popups, Look);
        foreach (var type in new[] { PageType.PROFILE, PageType.SEARCH, PageType.FOLLOW_LIST, PageType.REPORT_PAGE })
            Pages.pagePrefabs[type] = PageTemplates.Page<RecordingPage>(Look, type.ToString(), PanelTweener.Direction.RightToLeft).Template;

        foreach (var name in new[] { PlatformEvents.OnLastPageMoveBegin, PlatformEvents.OnLastPageMoveEnd, PlatformEvents.PanelShown,
                     PlatformEvents.PanelHidden, PlatformEvents.OnNotificationShow, PlatformEvents.OnNotificationHide })
            Events.AddEvent(name, _ => heard.Add(name.ToString()));
        Canvas.ForceUpdateCanvases();
    }

    public UiLook Look { get; } = new();
    public HubHost Hub => hub;
    public HeadlessHost Host => hub.Host;
    public Canvas Canvas { get; }
    public PlayerInputHelper Touches { get; }
    public RectTransform Home { get; }
    public RectTransform Search { get; }
    public RectTransform Overlay { get; }
    public PageSystem Pages { get; }
    public PopupSystem Popups { get; }

    /// <summary>The hub events heard so far, by name, in order.</summary>
    public IReadOnlyList<string> Heard => heard;

    public int Count(PlatformEvents name) => heard.Count(entry => entry == name.ToString());

    public RectTransform Panel(string name) => UiKit.Rect(Canvas.transform, name, Box.Full);

    public RecordingPage Open(PageType type = PageType.PROFILE, PageArgs? args = null, Transform? panel = null) =>
        (RecordingPage)(PageSystem.ShowPage(type, args, panel ?? Home) ?? throw new InvalidOperationException($"{type} opened nothing"));

    public void Step(int frames = 1) => Host.Step(frames);

    public void Advance(double seconds) => Host.Advance(seconds);

    /// <summary>Long enough for any 0.3 s transition and the end-of-frame destroys after it.</summary>
    public void Settle() => Step(8);

    public void PressEscape()
    {
        Host.Input.KeyDown(Key.Escape);
        Step();
        Host.Input.KeyUp(Key.Escape);
        Step();
    }

    public void Press(Vector2 at) => Host.Input.PointerDown(0, TopLeft(at));

    public void Move(Vector2 to) => Host.Input.PointerMove(0, TopLeft(to));

    public void Release(Vector2 at) => Host.Input.PointerUp(0, TopLeft(at));

    /// <summary>Press and release on one spot, each in its own frame.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Step();
        Release(at);
        Step();
    }

    /// <summary>Taps the middle of a control, wherever the layout put it.</summary>
    public void Tap(Component control)
    {
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        control.transform.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        Tap(new Vector2((corners[0].x + corners[2].x) / 2f, (corners[0].y + corners[2].y) / 2f));
    }

    /// <summary>
    /// A drag from <paramref name="from"/> to <paramref name="to"/> in <paramref name="frames"/> moves, one a
    /// frame, then a release in the next frame; the pointer is down for <paramref name="frames"/> + 1 frames.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Press(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Move(Vector2.Lerp(from, to, (float)i / frames));
            Step();
        }
        Release(to);
        Step();
    }

    static Vector2 TopLeft(Vector2 bottomLeft) => new(bottomLeft.x, Screen.height - bottomLeft.y);

    public void Dispose() => hub.Dispose();
}

/// <summary>A page that counts its hooks, for the stacks and transitions to be watched.</summary>
sealed class RecordingPage : BasePage
{
    public int shows, hides, shown, hidden, refreshes;

    protected override void OnShow() => shows++;
    protected override void OnHide() => hides++;
    protected override void OnShown() => shown++;
    protected override void OnHidden() => hidden++;
    protected override void RefreshPage() => refreshes++;

    public PageTweener Slider => (PageTweener)PanelTweener;

    /// <summary>Where the page's content sits now, in canvas units.</summary>
    public float X => Slider.foreground!.rectTransform.anchoredPosition.x;

    public bool Visible => Slider.foreground!.gameObject.activeInHierarchy;
}

using Engine;
using Engine.Content.Serialization;
using Engine.UI;
using Korvane;
using Korvane.Runtime;
using Korvane.Utilities;
using KorvaneHub.Core;
using KorvaneHub.Data;
using KorvaneHub.Tests.Cache;
using KorvaneHub.Tests.Support;
using KorvaneHub.UI;
using KorvaneHub.Utility;
using Backend = KorvaneHub.Tests.Support.Backend;

namespace KorvaneHub.Tests.Feed;

/// <summary>
/// The feed's parts headless against the local backend serving the packed samples (or no content): the
/// hub state, the input module, the navigation with the feed's templates, a panel to open interactable
/// pages on, and the catalogue (posts by game name, "missing" naming a post whose bundle the content
/// host lacks).
/// </summary>
sealed class FeedScene : IDisposable
{
    public FeedScene(SampleContent samples) : this(samples.Root) { }

    public FeedScene(string? contentRoot)
    {
        Hub = new HubHost();
        ContentTypes.Register(typeof(Interactable).Assembly);
        Backend = new Backend(contentRoot);
        var author = Backend.Server.Backend.Users.FindByName("samples") ?? Backend.Server.Backend.Users.Create("samples", "samples", "samples@example.test");
        Backend.Server.Backend.Posts.Upsert(9999, "Missing", "Nowhere", author.Id, 1, "samples/missing", "1.0.0", "2025-01-01T00:00:00Z");
        PostInfo[]? catalogue = null;
        Hub.RunToEnd(BackendFunctions.GetAllPostInfos(all => catalogue = all, null, 3));
        Posts = catalogue!.ToDictionary(post => post.path.Split('/')[1]);

        RuntimeInitializer.Initialize();
        var events = new SceneObject("Event System");
        events.AddComponent<EventSystem>();
        events.AddComponent<InvalidUIInputPreventer>();
        var state = new SceneObject("Hub State");
        state.SetActive(false);
        state.AddComponent<AppData>();
        state.SetActive(true);
        Listener = new SceneObject("Hub Audio Listener").transform;
        _ = new SceneObject(InteractableCard.InteractablesObjectName);

        var canvasObject = new SceneObject("Hub Canvas");
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1242f, FeedTemplates.PageHeight);
        scaler.matchWidthOrHeight = 1f;
        canvasObject.AddComponent<GraphicRaycaster>();
        canvasObject.AddComponent<CardCanvasRaycaster>();
        Panel = UiKit.Rect(canvas.rectTransform, "Panel", Box.Full);
        var popupLayer = UiKit.Rect(canvas.rectTransform, "Popups", Box.Full);
        canvasObject.SetActive(true);

        var look = new UiLook();
        CardTemplate = FeedTemplates.Card(look, Listener, []);
        var navigation = new SceneObject("Navigation");
        navigation.SetActive(false);
        Pages = navigation.AddComponent<PageSystem>();
        var popups = navigation.AddComponent<PopupSystem>();
        popups.defaultPanel = popupLayer;
        HubTemplates.Register(Pages, popups, look);
        Pages.pagePrefabs[PageType.INTERACTABLE] = FeedTemplates.InteractablePage(look, CardTemplate);
        navigation.SetActive(true);
        Hub.Step();
    }

    public HubHost Hub { get; }
    public Backend Backend { get; }
    public Dictionary<string, PostInfo> Posts { get; }
    public Transform Listener { get; }
    public Transform Panel { get; }
    public PageSystem Pages { get; }
    public SceneObject CardTemplate { get; }

    /// <summary>Opens a finite feed of the games on the panel, from its first post, and steps a frame.</summary>
    public ScrollableInteractablesPage Open(params string[] games) => Open(new InteractablePageArgs
    {
        postInfoList = [.. games.Select(game => Posts[game])],
        focusedPostInfo = Posts[games[0]],
    });

    public ScrollableInteractablesPage Open(InteractablePageArgs args)
    {
        var page = (ScrollableInteractablesPage)PageSystem.ShowPage(PageType.INTERACTABLE, args, Panel)!;
        Hub.Step();
        return page;
    }

    /// <summary>The page's pooled cards, by the feed index each shows.</summary>
    public static InteractableCard CardAt(ScrollableInteractablesPage page, int index)
    {
        InteractableCard? found = null;
        page.snapScroll!.ForEachCard(card =>
        {
            if (card.snapScrollCard is InteractableCard feedCard && feedCard.Index == index) found = feedCard;
        });
        return found ?? throw new InvalidOperationException($"no card shows index {index}");
    }

    /// <summary>The card shows the render texture of its woken, running interactable.</summary>
    public static bool IsLive(InteractableCard card) =>
        card.Interactable is { IsStreamCompleted: true, isActive: true } running && running.GetRenderTexture() is { } texture && card.ShownTexture == texture;

    public void StepUntilLive(InteractableCard card) => Hub.StepUntil(() => IsLive(card), $"{card.name} to show its interactable");

    /// <summary>Moves the feed to the next card as a quick swipe would, and waits until it has settled.</summary>
    public void Next(ScrollableInteractablesPage page)
    {
        page.snapScroll!.MoveContentToNext();
        Hub.StepUntil(() => !page.snapScroll.IsContentMoving, "the feed to settle");
    }

    /// <summary>A tap with finger 1 at a point of the screen (pixels from the top-left), down and up on two frames.</summary>
    public void Tap(Vector2 point)
    {
        Hub.Host.Input.PointerDown(1, point);
        Hub.Step();
        Hub.Host.Input.PointerUp(1, point);
        Hub.Step();
    }

    /// <summary>The middle of a control on the screen, in pixels from the top-left.</summary>
    public static Vector2 ScreenCentreOf(Component control)
    {
        var corners = new Vector3[4];
        ((RectTransform)control.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].x + corners[2].x) / 2f, Screen.height - (corners[0].y + corners[2].y) / 2f);
    }

    public void Dispose()
    {
        Backend.Dispose();
        Hub.Dispose();
    }
}

using Engine;
using Engine.Rendering;
using Engine.UI;
using Korvane.Utilities.SnapScroll;

namespace KorvaneHub.UI;

/// <summary>
/// The feed's templates: the card, the feed page that pages through cards, and the interactable page (a
/// feed page opened over a stack). Cards and pages fill the hub canvas, which is
/// <see cref="PageHeight"/> units high whatever the window's size, so a card is one screen.
/// </summary>
public static class FeedTemplates
{
    /// <summary>The hub canvas's height in canvas units: the reference height it is scaled to.</summary>
    public const float PageHeight = TopNotchHelper.ReferenceHeight;
    public const string CardErrorMessage = "This one did not load.";
    /// <summary>Where the save button sits on a card (the save button's coach mark points there).</summary>
    public static readonly Box SaveButtonBox = new(0.86f, 0.37f, 0.97f, 0.42f);

    /// <param name="fullScreenTargets">What gives way while a card is full screen (the tab bars).</param>
    public static SceneObject Card(UiLook look, Transform? audioListener, IEnumerable<PanelTweener> fullScreenTargets)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = UiKit.Template("Card");
        root.anchorMin = new Vector2(0f, 0.5f);
        root.anchorMax = new Vector2(1f, 0.5f);
        root.sizeDelta = new Vector2(0f, PageHeight);
        var card = root.gameObject.AddComponent<InteractableCard>();
        card.audioListener = audioListener;

        UiKit.Image(root, "Backdrop", Box.Full, look.Page).raycastTarget = false;
        var picture = UiKit.Add<RawImage>(root, "Picture", Box.Full);
        picture.raycastTarget = false;
        picture.enabled = false;
        card.rawImage = picture;

        var overlay = UiKit.Group(root, "Overlay", Box.Full);
        card.mainCanvasGroup = overlay;
        card.previousButton = UiKit.Button(overlay.transform, "Previous", new Box(0.86f, 0.58f, 0.97f, 0.63f), "▲", look.Quiet, look.Text, look.RoundedBox, look.ButtonSize);
        card.nextButton = UiKit.Button(overlay.transform, "Next", new Box(0.86f, 0.51f, 0.97f, 0.56f), "▼", look.Quiet, look.Text, look.RoundedBox, look.ButtonSize);
        card.fullScreenToggle = FullScreen(look, overlay.transform, fullScreenTargets);
        card.interactableCardUIElements = BottomBar(look, overlay.transform);
        card.scriptNotice = UiKit.Label(overlay.transform, "Script Notice", new Box(0.05f, 0.9f, 0.95f, 0.96f), "", look.BodySize, look.Text);
        card.scriptNotice.raycastTarget = false;
        card.scriptNotice.gameObject.SetActive(false);

        card.loadingScreen = Loading(look, root);
        (card.conErrorPanel, card.retryButton) = Error(look, root);
        CardActionTemplates.Add(look, card, overlay.transform, root);
        return root.gameObject;
    }

    /// <summary>The interactable page: a feed page opened over a stack, with a back button, that slides in from the right.</summary>
    public static SceneObject InteractablePage(UiLook look, SceneObject cardTemplate)
    {
        var parts = PageTemplates.Page<ScrollableInteractablesPage>(look, "Interactable Page", PanelTweener.Direction.RightToLeft);
        NotATarget(parts.Content);
        FillFeedPage(look, parts.Page, parts.Content, cardTemplate);
        // Opened from a grid, the page zooms out of the card and back onto it.
        parts.Template.AddComponent<CardTweener>().foreground = parts.Content.GetComponent<CanvasGroup>();
        // The back button stays over the cards.
        if (parts.Page.backButton is { } back) back.transform.SetSiblingIndex(back.transform.parent!.childCount - 1);
        return parts.Template;
    }

    /// <summary>
    /// Puts a pager of cards, its scroll view, the touch relay and a pull-to-refresh spinner on a feed page.
    /// The pager is left inactive; the page activates it once it knows its posts.
    /// </summary>
    public static void FillFeedPage(UiLook look, ScrollableInteractablesPage page, RectTransform content, SceneObject cardTemplate)
    {
        ArgumentNullException.ThrowIfNull(look);
        var area = UiKit.Rect(content, "Pager", Box.Full);
        area.gameObject.SetActive(false);
        var cards = UiKit.Rect(area, "Cards", new Box(0f, 0.5f, 1f, 0.5f));
        cards.sizeDelta = new Vector2(0f, PageHeight);
        // The scroll view comes first, so it moves the cards before the pager follows them.
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.content = cards;
        scroll.horizontal = false;
        scroll.inertia = false;
        var pager = area.gameObject.AddComponent<SnapScroll>();
        pager.content = cards;
        pager.scrollRect = scroll;
        pager.cardPrefab = cardTemplate;
        var drag = area.gameObject.AddComponent<FeedTouchDrag>();
        drag.snapScroll = pager;
        drag.scrollRect = scroll;
        page.snapScroll = pager;
        page.touchDrag = drag;
        page.refreshSpinner = Spinner(look, content, scroll);
    }

    /// <summary>
    /// A feed page's background takes no touches: a touch on a card is the interactable's, and a touch that
    /// began over the hub's interface would not be.
    /// </summary>
    internal static void NotATarget(Component content)
    {
        if (content.GetComponent<Image>() is { } background) background.raycastTarget = false;
    }

    static FullScreenToggle FullScreen(UiLook look, Transform parent, IEnumerable<PanelTweener> targets)
    {
        var image = UiKit.Image(parent, "Full Screen", new Box(0.86f, 0.86f, 0.97f, 0.91f), look.Quiet, look.RoundedBox);
        var toggle = image.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = image;
        var fullScreen = image.gameObject.AddComponent<FullScreenToggle>();
        fullScreen.toggle = toggle;
        fullScreen.expandImage = Glyph(look, image.transform, "Expand", "[  ]");
        fullScreen.shrinkImage = Glyph(look, image.transform, "Shrink", "]  [");
        fullScreen.shrinkImage.gameObject.SetActive(false);
        fullScreen.targetTweeners = [.. targets];
        // Shown while the card holds the focus.
        image.gameObject.SetActive(false);
        return fullScreen;
    }

    /// <summary>A label inside an image-less holder, so the toggle can switch the holder's picture on and off.</summary>
    static Image Glyph(UiLook look, Transform parent, string name, string text)
    {
        var holder = UiKit.Image(parent, name, Box.Full, Color.clear);
        holder.raycastTarget = false;
        UiKit.Label(holder.transform, "Label", Box.Full, text, look.ButtonSize, look.Text);
        return holder;
    }

    static InteractableCardUIElements BottomBar(UiLook look, Transform parent)
    {
        var holder = UiKit.Rect(parent, "Bottom Bar", new Box(0.04f, 0.095f, 0.82f, 0.2f));
        var elements = holder.gameObject.AddComponent<InteractableCardUIElements>();
        var bar = UiKit.Group(holder, "Bar", Box.Full);
        bar.blocksRaycasts = false;
        elements.bottomBarCg = bar;
        elements.descriptionText = UiKit.Label(bar.transform, "Description", new Box(0f, 0f, 1f, 0.7f), "", look.BodySize, look.Text, TextAnchor.UpperLeft);
        var badge = UiKit.Image(bar.transform, "Multiplayer", new Box(0f, 0.74f, 0.36f, 1f), look.Accent, look.RoundedBox);
        badge.raycastTarget = false;
        var prop = badge.gameObject.AddComponent<InteractableCardUIProp>();
        prop.uiText = UiKit.Label(badge.transform, "Label", Box.Full, "multiplayer", look.BodySize - 8, look.Text);
        badge.gameObject.SetActive(false);
        elements.isMultiplayerProp = prop;
        elements.bottomPropsRoot = bar.rectTransform;
        return elements;
    }

    static LoadingScreen Loading(UiLook look, Transform parent)
    {
        var holder = UiKit.Rect(parent, "Loading", Box.Full);
        var screen = holder.gameObject.AddComponent<LoadingScreen>();
        var cover = UiKit.Group(holder, "Cover", Box.Full);
        cover.blocksRaycasts = false;
        UiKit.Paint(cover, look.Page).raycastTarget = false;
        var fader = holder.gameObject.AddComponent<FadingPanelTweener>();
        fader.cg = cover;
        screen.panelTweener = fader;

        var spinner = UiKit.Add<InteractableCardLoadingScreen>(cover.transform, "Spinner", new Box(0.44f, 0.56f, 0.56f, 0.63f));
        spinner.spinner = UiKit.Image(spinner.transform, "Icon", Box.Full, look.Accent, look.Play);
        spinner.spinner.raycastTarget = false;

        var slider = UiKit.Add<Slider>(cover.transform, "Progress", new Box(0.2f, 0.4f, 0.8f, 0.408f));
        UiKit.Paint(slider, look.Quiet).raycastTarget = false;
        var fill = UiKit.Image(slider.transform, "Fill", Box.Full, look.Accent);
        fill.raycastTarget = false;
        slider.fillRect = fill.rectTransform;
        slider.interactable = false;
        screen.loadingSlider = slider;

        screen.dots = [.. Enumerable.Range(0, 4).Select(i => Dot(look, cover.transform, i))];
        return screen;
    }

    static RectTransform Dot(UiLook look, Transform parent, int index)
    {
        var row = UiKit.Rect(parent, $"Dot {index}", Box.Centre(0f, 0f));
        row.sizeDelta = new Vector2(36f, 36f);
        row.anchoredPosition = new Vector2(-108f + 72f * index, -260f);
        UiKit.Paint(row, look.Text, look.Circle).raycastTarget = false;
        return row;
    }

    static (PanelTweener Panel, Button Retry) Error(UiLook look, Transform parent)
    {
        var holder = UiKit.Rect(parent, "Error", Box.Full);
        var cover = UiKit.Group(holder, "Cover", Box.Full);
        UiKit.Paint(cover, look.Page).raycastTarget = false;
        UiKit.Label(cover.transform, "Message", new Box(0.1f, 0.52f, 0.9f, 0.6f), CardErrorMessage, look.BodySize, look.Text);
        var retry = UiKit.Button(cover.transform, "Retry", Box.Centre(0.44f, 0.06f), "Retry", look.Accent, look.Text, look.RoundedBox, look.ButtonSize);
        var fader = holder.gameObject.AddComponent<FadingPanelTweener>();
        fader.cg = cover;
        return (fader, retry);
    }

    /// <summary>A pull-to-refresh spinner for <paramref name="scroll"/>, near the top of <paramref name="parent"/>.</summary>
    public static ScrollSpinner Spinner(UiLook look, Transform parent, ScrollRect scroll)
    {
        var holder = UiKit.Rect(parent, "Refresh", new Box(0.5f, 0.92f, 0.5f, 0.92f));
        holder.sizeDelta = new Vector2(120f, 120f);
        var group = holder.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var icon = UiKit.Image(holder, "Icon", Box.Full, look.Text, look.Play);
        icon.raycastTarget = false;
        var animation = holder.gameObject.AddComponent<PullSpinnerAnimation>();
        animation.icon = icon.transform;
        var spinner = holder.gameObject.AddComponent<ScrollSpinner>();
        spinner.scrollRect = scroll;
        spinner.canvasGroup = group;
        spinner.animator = animation;
        return spinner;
    }
}

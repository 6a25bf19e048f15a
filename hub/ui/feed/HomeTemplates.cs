using Engine;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>The home page of feed mode, placed into its tab's panel: two feed pages behind a "For you" | "Following" strip.</summary>
public static class HomeTemplates
{
    public const string NoFollowingMessage = "Follow creators to see their posts here.";

    /// <summary>Builds the home page under <paramref name="panel"/> (a scene object, left as active as it was), shown at its first frame.</summary>
    public static HomeFeed Home(UiLook look, Transform panel, SceneObject cardTemplate)
    {
        ArgumentNullException.ThrowIfNull(look);
        var parts = PageTemplates.Page<HomeFeed>(look, "Home Feed", PanelTweener.Direction.LeftToRight, backButton: false);
        FeedTemplates.NotATarget(parts.Content);
        var home = parts.Page;
        home.foryouFeedPage = EmbeddedFeed(look, parts.Content, "For You", PanelTweener.Direction.LeftToRight, cardTemplate);
        home.followingFeedPage = EmbeddedFeed(look, parts.Content, "Following", PanelTweener.Direction.RightToLeft, cardTemplate);
        // Part of the following page, so it leaves with it when the for-you tab is chosen.
        var following = home.followingFeedPage.transform.Find("Foreground")!;
        var warning = UiKit.Label(following, "No Following", Box.Centre(0.8f, 0.1f), NoFollowingMessage, look.BodySize, look.Text);
        warning.gameObject.SetActive(false);
        home.noFollowingWarning = warning.gameObject;
        // A shade behind the tab strip and the balances keeps them readable over any card.
        UiKit.Image(parts.Content, "Top Shade", new Box(0f, 0.925f, 1f, 1f), look.Bar with { a = 0.55f }).raycastTarget = false;
        (home.bar, home.foryouButton, home.followingButton) = Strip(look, parts.Content);

        var placed = UiKit.Place(parts.Template, panel).GetComponent<HomeFeed>()!;
        // A page placed in a scene starts shown: it is the bottom page of the home tab.
        placed.IsHidden = false;
        // So does the tab strip, until full screen hides it.
        if (placed.gameObject.GetComponentInChildren<FeedSelector>(includeInactive: true)?.panelTweener is { } strip)
        {
            strip.Initialize(null);
            strip.Appear(true);
        }
        return placed;
    }

    /// <summary>A feed page inside another page, sliding in from its side when its tab is chosen.</summary>
    static ScrollableInteractablesPage EmbeddedFeed(UiLook look, Transform parent, string name, PanelTweener.Direction direction, SceneObject cardTemplate)
    {
        var root = UiKit.Rect(parent, name, Box.Full);
        var foreground = UiKit.Group(root, "Foreground", Box.Full);
        var tweener = root.gameObject.AddComponent<PageTweener>();
        tweener.foreground = foreground;
        tweener.direction = direction;
        var page = root.gameObject.AddComponent<ScrollableInteractablesPage>();
        page.UseSwipeGestures = false;
        FeedTemplates.FillFeedPage(look, page, foreground.rectTransform, cardTemplate);
        return page;
    }

    /// <summary>
    /// The tab strip at the top: its group fades while a feed is pulled, and a fader hides it in full screen.
    /// The fader switches off only its own group, under the selector, so the selector still hears when full screen ends.
    /// </summary>
    static (CanvasGroup Bar, Button ForYou, Button Following) Strip(UiLook look, Transform parent)
    {
        var holder = UiKit.Rect(parent, "Tab Strip", new Box(0.04f, 0.935f, 0.6f, 0.975f));
        var faded = UiKit.Group(holder, "Fader", Box.Full);
        var hider = faded.gameObject.AddComponent<FadingPanelTweener>();
        hider.cg = faded;
        var bar = UiKit.Group(faded.transform, "Bar", Box.Full);
        var highlight = UiKit.Image(bar.transform, "Highlight", Box.Full.Column(0, 2, 0.04f), look.Accent, look.RoundedBox);
        highlight.raycastTarget = false;
        var forYou = UiKit.Button(bar.transform, "For You Tab", Box.Full.Column(0, 2, 0.04f), "For you", Color.clear, look.Text, null, look.ButtonSize);
        var following = UiKit.Button(bar.transform, "Following Tab", Box.Full.Column(1, 2, 0.04f), "Following", Color.clear, look.Text, null, look.ButtonSize);
        var selector = holder.gameObject.AddComponent<FeedSelector>();
        selector.foreground = highlight.rectTransform;
        selector.buttons = [forYou, following];
        selector.panelTweener = hider;
        // The highlight stays under the labels it moves between.
        highlight.transform.SetSiblingIndex(0);
        return (bar, forYou, following);
    }
}

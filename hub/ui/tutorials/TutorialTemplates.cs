using Engine;
using Engine.Rendering;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// The first-run coach marks built into a scene, on a layer of their own over the interface. Each shows
/// a short text in a bubble and points at what it is about; none of them takes a touch except its close
/// button, so the control it points at stays usable under it.
/// </summary>
public static class TutorialTemplates
{
    public const string ScrollText = "Swipe up for the next one", SaveText = "Save it to play it again",
        FavoritesText = "Your saved games are here", RandomText = "Tap for a random game";

    /// <summary>The hand that swipes up the middle of the screen.</summary>
    public static ScrollTutorial Scroll(UiLook look, Transform layer)
    {
        var (holder, group) = Holder(layer, "Scroll Tutorial");
        var tutorial = holder.gameObject.AddComponent<ScrollTutorial>();
        tutorial.cg = group;
        tutorial.tutorialText = Bubble(look, group.transform, new Box(0.15f, 0.72f, 0.85f, 0.78f), ScrollText);
        tutorial.from = UiKit.Rect(group.transform, "From", Box.Centre(0.12f, 0.06f));
        tutorial.from.anchoredPosition = new Vector2(0f, -0.15f * FeedTemplates.PageHeight);
        tutorial.to = UiKit.Rect(group.transform, "To", Box.Centre(0.12f, 0.06f));
        tutorial.to.anchoredPosition = new Vector2(0f, 0.15f * FeedTemplates.PageHeight);
        tutorial.pointer = Pointer(look, group.transform, Box.Centre(0.12f, 0.06f));
        tutorial.pointer.color = tutorial.pointer.color with { a = 0f };
        UiKit.Activate(holder);
        return tutorial;
    }

    /// <summary>A ring around the save button at <paramref name="saveButton"/> and a pointer beside it.</summary>
    public static SaveTutorial Save(UiLook look, Transform layer, Box saveButton)
    {
        var (holder, group) = Holder(layer, "Save Tutorial");
        var tutorial = holder.gameObject.AddComponent<SaveTutorial>();
        tutorial.cg = group;
        tutorial.focus = Ring(look, group.transform, saveButton);
        tutorial.pointer = Pointer(look, group.transform, Beside(saveButton));
        tutorial.tutorialText = Bubble(look, group.transform, BubbleFor(saveButton), SaveText);
        UiKit.Activate(holder);
        return tutorial;
    }

    /// <summary>A ring around the drawer button and a pointer beside it; the drawer button and the close button end it.</summary>
    public static FavoritesTutorial Favorites(UiLook look, Transform layer, Button drawerButton, Box drawerButtonBox)
    {
        ArgumentNullException.ThrowIfNull(drawerButton);
        // One level down: the highlight goes up to the coach marks' layer while the mark shows.
        var nest = UiKit.Rect(layer, "Favorites Tutorial Layer", Box.Full);
        var (holder, group) = Holder(nest, "Favorites Tutorial");
        var tutorial = holder.gameObject.AddComponent<FavoritesTutorial>();
        tutorial.canvasGroup = group;
        tutorial.favoritesButton = drawerButton;
        tutorial.focus = Ring(look, group.transform, drawerButtonBox);
        tutorial.pointer = Pointer(look, group.transform, Beside(drawerButtonBox));
        var container = Bubble(look, group.transform, BubbleFor(drawerButtonBox), FavoritesText);
        tutorial.tutorialTextContainer = container;
        tutorial.tutorialText = container.gameObject.GetComponentInChildren<Text>(includeInactive: true);
        tutorial.closeBtn = Close(look, container);
        UiKit.Activate(holder);
        return tutorial;
    }

    /// <summary>The bubble over the random button, which pulses while the mark shows.</summary>
    public static Tutorial Random(UiLook look, Transform layer, RectTransform randomButton, Box randomButtonBox)
    {
        var (holder, group) = Holder(layer, "Random Tutorial");
        var tutorial = holder.gameObject.AddComponent<Tutorial>();
        tutorial.canvasGroup = group;
        tutorial.randomButtonTransform = randomButton;
        var bubble = Bubble(look, group.transform, BubbleFor(randomButtonBox), RandomText);
        tutorial.tutorialText = bubble.gameObject.GetComponentInChildren<Text>(includeInactive: true);
        tutorial.closeBtn = Close(look, bubble);
        tutorial.closeBtn.onClick.AddListener(tutorial.CloseTutorial);
        UiKit.Activate(holder);
        return tutorial;
    }

    /// <summary>The tutorial's object and, under it, the coach mark it shows and hides (hidden at first).</summary>
    static (RectTransform Holder, CanvasGroup Group) Holder(Transform layer, string name)
    {
        var holder = UiKit.Inactive(name, layer, Box.Full);
        var group = UiKit.Group(holder, "Coach Mark", Box.Full);
        group.alpha = 0f;
        group.gameObject.SetActive(false);
        return (holder, group);
    }

    static RectTransform Bubble(UiLook look, Transform parent, Box box, string text)
    {
        var bubble = UiKit.Image(parent, "Bubble", box, look.Accent, look.RoundedBox);
        bubble.raycastTarget = false;
        UiKit.Label(bubble.transform, "Text", new Box(0.04f, 0f, 0.88f, 1f), text, look.BodySize - 8, look.Text);
        return bubble.rectTransform;
    }

    static Button Close(UiLook look, RectTransform bubble) =>
        UiKit.Button(bubble, "Close", new Box(0.88f, 0.15f, 0.99f, 0.85f), "×", Color.clear, look.Text, null, look.BodySize);

    static Image Pointer(UiLook look, Transform parent, Box box)
    {
        var pointer = UiKit.Image(parent, "Pointer", box, look.Text, look.Circle);
        pointer.raycastTarget = false;
        // A round dot whatever the screen's shape: as wide as its box is high.
        var square = pointer.gameObject.AddComponent<AspectRatioFitter>();
        (square.aspectMode, square.aspectRatio) = (AspectRatioFitter.AspectMode.HeightControlsWidth, 1f);
        return pointer;
    }

    // The coach mark, its holder and the layer all fill the same rectangle, so the highlight keeps its
    // place by its own anchors wherever the tutorial moves it among them.
    static Transform Ring(UiLook look, Transform parent, Box around)
    {
        float grow = 0.01f;
        var ring = UiKit.Image(parent, "Highlight", new Box(around.XMin - grow, around.YMin - grow, around.XMax + grow, around.YMax + grow),
            look.Accent with { a = 0.45f }, look.RoundedBox);
        ring.raycastTarget = false;
        return ring.transform;
    }

    // The pointer sits on the open side of the control: left of one at the right edge, above one at the
    // bottom, right of any other; the bubble beyond the pointer.
    static Box Beside(Box control)
    {
        float size = 0.04f, middleX = (control.XMin + control.XMax) / 2f, middleY = (control.YMin + control.YMax) / 2f;
        if (control.XMin > 0.5f) return new Box(control.XMin - 0.02f - size, middleY - size / 2f, control.XMin - 0.02f, middleY + size / 2f);
        if (control.YMax < 0.2f) return new Box(middleX - size / 2f, control.YMax + 0.01f, middleX + size / 2f, control.YMax + 0.01f + size);
        return new Box(control.XMax + 0.02f, middleY - size / 2f, control.XMax + 0.02f + size, middleY + size / 2f);
    }

    static Box BubbleFor(Box control)
    {
        var pointer = Beside(control);
        float middleY = (control.YMin + control.YMax) / 2f;
        if (control.XMin > 0.5f) return new Box(0.06f, middleY - 0.025f, pointer.XMin - 0.02f, middleY + 0.025f);
        if (control.YMax < 0.2f) return new Box(0.1f, pointer.YMax + 0.01f, 0.9f, pointer.YMax + 0.06f);
        return new Box(pointer.XMax + 0.02f, middleY - 0.025f, 0.9f, middleY + 0.025f);
    }
}

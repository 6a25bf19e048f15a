using Engine;
using Engine.Rendering;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The favourites drawer built into a scene: a sheet that slides down from the top with the saved posts in
/// rows of three slots, and the button that opens it, which moves to just under the open sheet.
/// </summary>
public static class FavoritesTemplates
{
    public readonly record struct DrawerParts(Favorites Drawer, FavoritesButton Button, Button Tap);

    /// <summary>Where the drawer button rests in both modes' scenes: the top left, clear of a page's back button.</summary>
    public static readonly Box DrawerButtonBox = new(0.03f, 0.86f, 0.14f, 0.91f);

    /// <param name="buttonBox">Where the drawer button rests while the drawer is closed.</param>
    public static DrawerParts Drawer(UiLook look, Transform parent, Box buttonBox)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = UiKit.Inactive("Favorites", parent, Box.Full);

        var sheet = UiKit.Group(root, "Sheet", new Box(0.02f, 0.7f, 0.98f, 0.9f));
        // Frosted, like the other panes over the feed: the game in play shows through, blurred.
        UiKit.Frost(UiKit.Paint(sheet, look.Sheet, look.RoundedBox), look);
        UiKit.Label(sheet.transform, "Title", new Box(0.05f, 0.8f, 0.95f, 0.97f), "Favourites", look.BodySize, look.Text);
        var viewport = UiKit.Image(sheet.transform, "Viewport", new Box(0.03f, 0.05f, 0.97f, 0.78f), Color.clear);
        viewport.gameObject.AddComponent<RectMask2D>();
        var snap = viewport.gameObject.AddComponent<SnapPanels>();
        snap.content = UiKit.Rect(viewport.transform, "Row", Box.Full);
        FillPanel(look, UiKit.Rect(snap.content, "Panel", Box.Full));
        var panelTemplate = UiKit.Template("Panel");
        FillPanel(look, panelTemplate);

        var tweener = root.gameObject.AddComponent<MovingPanelTweener>();
        tweener.foreground = sheet;
        tweener.anchoredPositionEnd = sheet.rectTransform.anchoredPosition;
        // Hidden above the top of the screen.
        tweener.anchoredPositionStart = tweener.anchoredPositionEnd + new Vector2(0f, 0.25f * FeedTemplates.PageHeight);
        sheet.rectTransform.anchoredPosition = tweener.anchoredPositionStart;
        sheet.alpha = 0f;
        sheet.gameObject.SetActive(false);

        var (button, tap) = Button(look, root, buttonBox);
        var drawer = root.gameObject.AddComponent<Favorites>();
        (drawer.panelTweener, drawer.favoritesButton, drawer.scrollSnap, drawer.favoritesPanelSample) = (tweener, button, snap, panelTemplate.gameObject);
        UiKit.Activate(root);
        return new DrawerParts(drawer, button, tap);
    }

    /// <summary>The save button of the post in play: a plus, a bar filling with its percentage, then a tick.</summary>
    public static FavoriteButton SaveButton(UiLook look, Transform parent, Box box)
    {
        ArgumentNullException.ThrowIfNull(look);
        var button = UiKit.Button(parent, "Save", box, "", look.Quiet, look.Text, look.RoundedBox, look.ButtonSize);
        var save = button.gameObject.AddComponent<FavoriteButton>();
        save.saveButton = button;
        save.downloadImage = Glyph(look, button.transform, "Unsaved", "+");
        save.tickImage = Glyph(look, button.transform, "Saved", "✓");
        save.tickImage.gameObject.SetActive(false);
        var bar = UiKit.Image(button.transform, "Progress", new Box(0.1f, 0.1f, 0.9f, 0.25f), look.Accent);
        bar.raycastTarget = false;
        bar.type = Image.Type.Filled;
        save.progressBar = bar;
        save.progressBarText = UiKit.Label(button.transform, "Percent", new Box(0f, 0.3f, 1f, 1f), "", look.BodySize - 16, look.Text);
        save.progressBarText.transform.SetParent(bar.transform, worldPositionStays: true);
        bar.gameObject.SetActive(false);
        return save;
    }

    /// <summary>A glyph in a clear holder: the button only switches the holder on and off.</summary>
    static Image Glyph(UiLook look, Transform parent, string name, string glyph)
    {
        var holder = UiKit.Image(parent, name, Box.Full, Color.clear);
        holder.raycastTarget = false;
        UiKit.Label(holder.transform, "Label", Box.Full, glyph, look.ButtonSize, look.Text).raycastTarget = false;
        return holder;
    }

    static (FavoritesButton Button, Button Tap) Button(UiLook look, Transform parent, Box box)
    {
        var image = UiKit.Image(parent, "Drawer Button", box, look.Quiet, look.RoundedBox);
        var tap = image.gameObject.AddComponent<Button>();
        var button = image.gameObject.AddComponent<FavoritesButton>();
        button.rectTransform = image.rectTransform;
        button.favoritesButton = [tap];
        button.openImage = Icon(image.transform, "Open", look.MenuIcons.First(icon => icon.icon == MenuButtonIcon.SAVE).sprite);
        button.closeImage = Icon(image.transform, "Close", look.MenuIcons.First(icon => icon.icon == MenuButtonIcon.DELETE).sprite);
        button.closeImage.color = button.closeImage.color with { a = 0f };
        button.closeImage.transform.localScale = Vector3.zero;
        // Just under the open sheet, on the same side.
        button.moveTarget = UiKit.Rect(parent, "Drawer Button Open", new Box(box.XMin, 0.64f, box.XMax, 0.64f + (box.YMax - box.YMin)));
        return (button, tap);
    }

    static Image Icon(Transform parent, string name, Sprite? sprite)
    {
        var icon = UiKit.Image(parent, name, new Box(0.2f, 0.2f, 0.8f, 0.8f), new Color(1f, 1f, 1f, 0.6f), sprite);
        icon.raycastTarget = false;
        return icon;
    }

    static void FillPanel(UiLook look, RectTransform panel)
    {
        for (int i = 0; i < Favorites.SlotsPerPanel; i++)
        {
            var background = UiKit.Image(panel, "Slot", new Box(0f, 0f, 1f, 1f).Column(i, Favorites.SlotsPerPanel, 0.03f), look.Entry, look.RoundedBox);
            var slot = background.gameObject.AddComponent<FavoriteSlot>();
            var picture = UiKit.Image(background.transform, "Thumbnail", new Box(0.05f, 0.05f, 0.95f, 0.95f), Color.white);
            picture.raycastTarget = false;
            slot.thumbnail = picture;
            slot.aspectRatioFitter = picture.gameObject.AddComponent<AspectRatioFitter>();
            slot.aspectRatioFitter.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
            slot.noThumbnailSprite = look.Play;
            var add = UiKit.Label(background.transform, "Add", Box.Full, "+", look.TitleSize, look.Text);
            slot.addIcon = add.gameObject;
            slot.clearButton = UiKit.Button(background.transform, "Clear", new Box(0.72f, 0.72f, 0.98f, 0.98f), "×", look.Quiet, look.Text, look.Circle, look.BodySize - 8);
            picture.gameObject.SetActive(false);
            slot.clearButton.gameObject.SetActive(false);
        }
    }
}

using Engine;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// The overlay panels, built straight into the scene (the panel registry looks for them there): each is
/// wired while inactive and switched on last, so its creation hook finds its tweener and fields.
/// </summary>
public static class PanelTemplates
{
    public readonly record struct ShopParts(ShopPanel Panel, RectTransform Content, Button CloseButton);

    /// <summary>The shop: a dimmed background and a card whose content the shop's own controls fill; it opens closed.</summary>
    public static ShopParts Shop(UiLook look, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = UiKit.Inactive("Shop Panel", parent, Box.Full);
        var background = UiKit.Group(root, "Background", Box.Full);
        UiKit.Paint(background, look.Dim);
        var card = UiKit.Group(root, "Card", Box.Centre(0.9f, 0.6f));
        UiKit.Paint(card, look.Card, look.RoundedBox);
        UiKit.Label(card.transform, "Title", new Box(0.05f, 0.86f, 0.95f, 0.97f), "Shop", look.TitleSize, look.Text);
        var content = UiKit.Rect(card.transform, "Content", new Box(0.05f, 0.05f, 0.95f, 0.84f));
        var close = UiKit.Button(card.transform, "Close", new Box(0.84f, 0.88f, 0.97f, 0.97f), "X", look.Quiet, look.Text, look.RoundedBox, look.ButtonSize);
        var tweener = root.gameObject.AddComponent<DefaultPanelTweener>();
        tweener.background = background;
        tweener.foreground = card;
        var panel = root.gameObject.AddComponent<ShopPanel>();
        close.onClick.AddListener(panel.Hide);
        UiKit.Activate(root);
        return new ShopParts(panel, content, close);
    }

    /// <summary>The loading overlay: a full-screen cover with a bouncing icon; it shows itself at its first frame.</summary>
    public static LoadingPanel Loading(UiLook look, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = UiKit.Inactive("Loading Panel", parent, Box.Full);
        // The cover fades on a child, so the panel itself stays enabled and keeps hearing the show and hide events.
        var cover = UiKit.Group(root, "Cover", Box.Full);
        UiKit.Paint(cover, look.Page);
        var icon = UiKit.Image(cover.transform, "Icon", Box.Centre(0.2f, 0.1f), look.Accent, look.Circle);
        icon.gameObject.AddComponent<AspectRatioFitter>().aspectMode = AspectRatioFitter.AspectMode.FitInParent;
        var tweener = root.gameObject.AddComponent<FadingPanelTweener>();
        tweener.cg = cover;
        var panel = root.gameObject.AddComponent<LoadingPanel>();
        panel.jumpingIcon = icon;
        UiKit.Activate(root);
        return panel;
    }
}

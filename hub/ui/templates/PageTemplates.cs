using Engine;
using Engine.Rendering;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>The parts of a page template that a page's own factory fills in.</summary>
public readonly record struct PageParts<TPage>(SceneObject Template, TPage Page, PageTweener Tweener, RectTransform Content) where TPage : BasePage;

/// <summary>
/// The page templates. Every page is the same shell: a full-screen root with a page tweener, a foreground
/// that slides (with the page's background) and, optionally, a back button at the top left; a page's
/// factory adds its content to <see cref="PageParts{TPage}.Content"/>.
/// </summary>
public static class PageTemplates
{
    public static readonly Box BackButtonBox = new(0.02f, 0.935f, 0.16f, 0.985f);

    /// <summary>The version badge's place on the canvas: along the top edge, between the back button and the balances.</summary>
    public static readonly Box VersionBadgeBox = new(0.2f, 0.978f, 0.6f, 0.998f);

    /// <summary>The app's version as an early-access release, readable over any page and clear of the back button.</summary>
    public static EarlyAccessBadge VersionBadge(UiLook look, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(look);
        // Wired while inactive: the badge writes its text when it wakes.
        var holder = UiKit.Inactive("Early Access", canvas, VersionBadgeBox);
        var badge = holder.gameObject.AddComponent<EarlyAccessBadge>();
        var label = UiKit.Label(holder, "Version", Box.Full, "", look.BodySize - 6, look.Text with { a = 0.7f }, TextAnchor.MiddleLeft);
        label.raycastTarget = false;
        badge.text = label;
        UiKit.Activate(holder);
        return badge;
    }

    public static PageParts<TPage> Page<TPage>(UiLook look, string name, PanelTweener.Direction direction, bool backButton = true)
        where TPage : BasePage, new()
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = UiKit.Template(name);
        var foreground = UiKit.Group(root, "Foreground", Box.Full);
        UiKit.Paint(foreground, look.Page);
        var tweener = root.gameObject.AddComponent<PageTweener>();
        tweener.foreground = foreground;
        tweener.direction = direction;
        var page = root.gameObject.AddComponent<TPage>();
        if (backButton)
        {
            var back = UiKit.Button(foreground.transform, "Back", BackButtonBox, "<", look.Quiet, look.Text, look.RoundedBox, look.TitleSize);
            // Shown once the page opens; a page placed in a scene keeps it hidden.
            back.gameObject.SetActive(false);
            page.backButton = back;
        }
        return new PageParts<TPage>(root.gameObject, page, tweener, foreground.rectTransform);
    }

    /// <summary>
    /// The options menu's page: a dimmed backdrop that fades, with the menu sheet along its bottom edge.
    /// The sheet slides by itself; the page only fades the backdrop.
    /// </summary>
    public static SceneObject MenuPage(UiLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = UiKit.Template("Menu Page");
        var backdrop = UiKit.Group(root, "Backdrop", Box.Full);
        UiKit.Paint(backdrop, look.Dim with { a = 0.45f });
        var fader = root.gameObject.AddComponent<FadingPanelTweener>();
        fader.cg = backdrop;
        var sheet = UiKit.Rect(backdrop.transform, "Menu", new Box(0f, 0f, 1f, 0f));
        sheet.pivot = new Vector2(0.5f, 0f);
        UiKit.Frost(UiKit.Paint(sheet, look.Sheet, look.RoundedBox), look);
        var menu = sheet.gameObject.AddComponent<Menu>();
        menu.componentBg = look.RoundedBox;
        menu.componentBgColor = look.Entry;
        menu.icons = [.. look.MenuIcons];
        var page = root.gameObject.AddComponent<MenuPage>();
        page.menu = menu;
        page.UseSwipeGestures = false;
        return root.gameObject;
    }
}

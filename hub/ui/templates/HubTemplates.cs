namespace KorvaneHub.UI;

/// <summary>
/// Fills the navigation's template tables. Pages other than the options menu are registered by the
/// factories of the screens they belong to, each in a few lines on <see cref="PageTemplates.Page{TPage}"/>.
/// </summary>
public static class HubTemplates
{
    public static void Register(PageSystem pages, PopupSystem popups, UiLook look)
    {
        ArgumentNullException.ThrowIfNull(pages);
        pages.pagePrefabs[Data.PageType.MENU] = PageTemplates.MenuPage(look);
        PopupTemplates.Register(popups, look);
    }
}

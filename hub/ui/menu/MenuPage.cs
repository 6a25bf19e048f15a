namespace KorvaneHub.UI;

/// <summary>The arguments of the options menu's page: its entries.</summary>
public sealed class MenuPageArgs : PageArgs
{
    public List<MenuComponent> components;

    public MenuPageArgs(List<MenuComponent> components) => this.components = components ?? throw new ArgumentNullException(nameof(components));
}

/// <summary>
/// The page that carries the options menu: it builds and shows the menu as it opens and closes when the
/// menu hides. It sits at the bottom of its own small stack, and still the back key closes it.
/// </summary>
public sealed class MenuPage : BasePage
{
    public Menu? menu;

    Action? hideAction;

    Menu TheMenu => menu ?? throw new InvalidOperationException($"menu page '{name}' has no menu");

    Action HideAction => hideAction ??= () => DestroyPage(false);

    public override void Initialize(PageArgs? pageArgs, bool show)
    {
        if (pageArgs is not MenuPageArgs menuArgs)
            throw new ArgumentException($"the menu page opens with {nameof(MenuPageArgs)}", nameof(pageArgs));
        base.Initialize(pageArgs, show);
        TheMenu.Push(menuArgs.components);
        TheMenu.Show(HideAction);
    }

    /// <summary>Rebuilds the open menu with new entries.</summary>
    public void Refresh(List<MenuComponent> components)
    {
        TheMenu.Refresh(components);
        TheMenu.Show(HideAction);
    }

    // As the bottom page of its stack it would otherwise ignore the back key while holding it.
    protected override bool ClosesOnBack => true;

    protected override void CloseOnBack() => TheMenu.Hide();
}

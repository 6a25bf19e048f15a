using Engine;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// The shop's contents: the refill of Randoms. Random play shows them in its shop panel; feed mode has
/// no shop panel and shows them as the shop tab, where a short purchase sends the user as well.
/// </summary>
public static class ShopTemplates
{
    static readonly Box InPanel = new(0.05f, 0.6f, 0.95f, 0.9f);

    /// <summary>The refill button, by default in the upper part of <paramref name="parent"/>: its cost shows an ad or a ticket, following the balance.</summary>
    public static ShopRandomButton Refill(UiLook look, Transform parent, Box? box = null)
    {
        ArgumentNullException.ThrowIfNull(look);
        string title = string.Format(ShopRandomButton.TitleFormat, Core.PlatformManager.RandomRefill);
        var holder = UiKit.Inactive("Shop Random", parent, box ?? InPanel);
        var button = UiKit.Button(holder, "Add Randoms", Box.Full, title, look.Accent, look.Text, look.RoundedBox, look.ButtonSize);
        var shop = button.gameObject.AddComponent<ShopRandomButton>();
        shop.addRandomButton = button;
        shop.productIcon = UiKit.Image(button.transform, "Icon", new Box(0.02f, 0.2f, 0.14f, 0.8f), look.Text, look.Circle);
        shop.adCurrency = UiKit.Label(button.transform, "Ad Cost", new Box(0.7f, 0f, 0.98f, 0.4f), "Watch an ad", look.BodySize - 8, look.Text).gameObject;
        shop.ticketCurrency = UiKit.Label(button.transform, "Ticket Cost", new Box(0.7f, 0f, 0.98f, 0.4f), "1 ticket", look.BodySize - 8, look.Text).gameObject;
        UiKit.Activate(holder);
        return shop;
    }

    /// <summary>The shop tab of feed mode: its title and the refill (the balances are on the top bar above).</summary>
    public static ShopRandomButton ShopTab(UiLook look, Transform panel)
    {
        ArgumentNullException.ThrowIfNull(look);
        UiKit.Paint(panel, look.Page);
        UiKit.Label(panel, "Title", new Box(0.05f, 0.87f, 0.95f, 0.925f), "Shop", look.TitleSize, look.Text);
        return Refill(look, panel, new Box(0.08f, 0.74f, 0.92f, 0.84f));
    }
}

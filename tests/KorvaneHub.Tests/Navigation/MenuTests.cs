/*
 * Checks the option menu in two layers. MenuLayoutTests feeds entry lists to the layout arithmetic
 * and compares the anchors it returns, with no scene needed. MenuPageTests opens the real menu
 * page in an option area and follows it through building, sliding, tapping, refreshing and
 * closing. There the entries' actions write to a shared list, so a test can tell which ran and in
 * what order.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using KorvaneHub.Data;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Navigation;

public sealed class MenuLayoutTests
{
    /// <summary>
    /// Only height, width and group matter to the placing tests; the rest is filler.
    /// </summary>
    static MenuComponent Entry(float height, float width, int group) =>
        new(MenuButtonIcon.SAVE, "entry", null, height, width, group, false, 0.4f, Color.white, autoHide: true);

    static void Close(float expected, float actual) => Assert.Equal(expected, actual, 0.0001f);

    /// <summary>
    /// Heights add up by row, not by entry: 0.25 + 1 + 0.7 + 0.5 = 2.45. The three entries of width
    /// 0.33 count once, as do the two of width 0.5.
    /// </summary>
    [Fact]
    public void Narrow_entries_of_a_group_share_a_row_and_full_width_ones_take_a_row_each()
    {
        var entries = new List<MenuComponent>
        {
            new(0.25f, 1f, 0),
            Entry(1f, 0.33f, 1), Entry(1f, 0.33f, 1), Entry(1f, 0.33f, 1),
            Entry(0.7f, 0.5f, 2), Entry(0.7f, 0.5f, 2),
            new(0.5f, 1f, 3),
        };

        // Slots come back in entry order: 0 is the top spacer, 1 to 3 the first row, 4 and 5 the
        // second, 6 the bottom spacer.
        var slots = MenuLayout.Place(entries);

        Close(2.45f, MenuLayout.SummedHeight(entries));
        // Rows keep a margin of 0.042 on both sides, leaving a span of 0.916 that entry widths are
        // scaled by. The second button of the first row therefore starts at 0.042 + 0.33 * 0.916 =
        // 0.344.
        Close(0.042f, slots[0].AnchorMin.x);
        Close(0.958f, slots[0].AnchorMax.x);
        Close(1f - 0.25f / 2.45f, slots[0].AnchorMin.y);
        // Rows are laid from the top (1) downwards, each taking its share of 2.45. The first
        // button row runs from about 0.898 down to 0.490.
        float rowTop = 1f - 0.25f / 2.45f, rowBottom = rowTop - 1f / 2.45f;
        for (int i = 0; i < 3; i++)
        {
            var button = slots[1 + i];
            Close(0.042f + i * 0.33f * 0.916f, button.AnchorMin.x);
            Close(0.042f + (i + 1) * 0.33f * 0.916f, button.AnchorMax.x);
            Close(rowBottom, button.AnchorMin.y);
            Close(rowTop, button.AnchorMax.y);
        }
        for (int i = 0; i < 2; i++)
        {
            var button = slots[4 + i];
            Close(0.042f + i * 0.5f * 0.916f, button.AnchorMin.x);
            Close(0.042f + (i + 1) * 0.5f * 0.916f, button.AnchorMax.x);
            Close(rowBottom, button.AnchorMax.y);
            Close(rowBottom - 0.7f / 2.45f, button.AnchorMin.y);
        }
        // The shares add up to the whole, so the last entry ends exactly at the bottom.
        Close(0f, slots[6].AnchorMin.y);
    }

    [Fact]
    public void A_group_of_full_width_entries_stacks_them_one_row_each()
    {
        // Sharing a group is not enough to share a row: at width 1 each entry fills one, so the
        // total is 3 * 0.5 = 1.5 and each takes a third.
        var entries = new List<MenuComponent> { Entry(0.5f, 1f, 0), Entry(0.5f, 1f, 0), Entry(0.5f, 1f, 0) };

        var slots = MenuLayout.Place(entries);

        Close(1.5f, MenuLayout.SummedHeight(entries));
        // Rounding gives 0.6667 for two thirds, so the comparer allows 0.0001 of difference.
        Assert.Equal([1f, 2f / 3f, 1f / 3f], slots.Select(slot => MathF.Round(slot.AnchorMax.y, 4)).ToArray(), (a, b) => MathF.Abs(a - b) < 0.0001f);
        Assert.All(slots, slot => Close(1f / 3f, slot.AnchorMax.y - slot.AnchorMin.y));
    }

    /// <summary>
    /// With 0.3 passed as the split, a horizontal entry divides at x = 0.3, icon left and text
    /// right, and a vertical one at y = 0.7, icon above and text below. Without a description the
    /// icon takes the middle and the text shrinks to a single point.
    /// </summary>
    [Theory]
    [InlineData("", false, 0.1f, 0.1f, 0.9f, 0.9f, 0.1f, 0.1f, 0.1f, 0.1f)]
    [InlineData("Restart", true, 0.02f, 0.25f, 0.3f, 0.75f, 0.3f, 0.25f, 1f, 0.75f)]
    [InlineData("Restart", false, 0.1f, 0.7f, 0.9f, 0.9f, 0.1f, 0.05f, 0.9f, 0.7f)]
    public void The_icon_and_text_share_the_button_by_the_entry_s_layout(string description, bool horizontal,
        float iconMinX, float iconMinY, float iconMaxX, float iconMaxY, float textMinX, float textMinY, float textMaxX, float textMaxY)
    {
        var entry = new MenuComponent(MenuButtonIcon.RESTART, description, null, 1f, 0.5f, 0, horizontal, 0.3f, Color.white, autoHide: true);

        var (iconMin, iconMax, textMin, textMax) = Menu.InnerAnchors(entry);

        Assert.Equal(new Vector2(iconMinX, iconMinY), iconMin);
        Assert.Equal(new Vector2(iconMaxX, iconMaxY), iconMax);
        Assert.Equal(new Vector2(textMinX, textMinY), textMin);
        Assert.Equal(new Vector2(textMaxX, textMaxY), textMax);
    }
}

public sealed class MenuPageTests : IDisposable
{
    readonly NavigationScene scene = new();
    readonly RectTransform optionArea;
    /// <summary>
    /// Names of the actions that have run, in order; xUnit builds a new instance for each test, so
    /// it starts empty.
    /// </summary>
    readonly List<string> ran = [];

    public MenuPageTests() => optionArea = scene.Panel("Option Area");

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Rows of 0.25, 1 and 0.25 make the height of 1.5 that the sheet test relies on. Child indexes
    /// count the spacers: 1 hides the menu after its action, 2 leaves it open, and 3 cannot be
    /// pressed and has no icon.
    /// </summary>
    List<MenuComponent> Entries() =>
    [
        new(0.25f, 1f, 0),
        new(MenuButtonIcon.RESTART, "Restart", () => ran.Add("restart"), 1f, 0.33f, 1, false, 0.4f, Color.white, autoHide: true),
        new(MenuButtonIcon.UPDATE, "Update", () => ran.Add("update"), 1f, 0.33f, 1, false, 0.4f, Color.white, autoHide: false),
        new(MenuButtonIcon.NONE, "Delete", () => ran.Add("delete"), 1f, 0.33f, 1, false, 0.4f, Color.red, TextAnchor.MiddleLeft, autoHide: true, interactable: false),
        new(0.25f, 1f, 2),
    ];

    /// <summary>
    /// The page opens in the option area, apart from the home panel, so it is the first page of its
    /// own stack. Callers settle before tapping, because the sheet is still sliding in.
    /// </summary>
    MenuPage OpenMenu(out Menu menu)
    {
        var page = (MenuPage)PageSystem.ShowPage(PageType.MENU, new MenuPageArgs(Entries()), optionArea)!;
        menu = page.menu!;
        return page;
    }

    static Button EntryButton(Menu menu, int index) => menu.transform.GetChild(index).gameObject.GetComponent<Button>()!;

    [Fact]
    public void The_menu_page_builds_its_entries_and_slides_the_sheet_up_to_its_height()
    {
        OpenMenu(out var menu);
        var sheet = (RectTransform)menu.transform;
        // Entry heights are relative; heightMultiplier turns their sum into canvas units.
        float height = 1.5f * menu.heightMultiplier;

        Assert.Equal(height, sheet.rect.height, 0.01f);
        // Before any frame has run the sheet sits one full height below its place. Three frames,
        // 0.15 s, bring it up to 0.
        Assert.Equal(-height, sheet.anchoredPosition.y, 0.01f);
        scene.Step(3);
        Assert.Equal(0f, sheet.anchoredPosition.y, 0.01f);

        Assert.Equal(5, menu.transform.childCount);
        Assert.Equal(["component group => 0", "component group => 1", "component group => 1", "component group => 1", "component group => 2"],
            Enumerable.Range(0, 5).Select(i => menu.transform.GetChild(i).name));
        Assert.Null(menu.transform.GetChild(0).gameObject.GetComponent<Button>());
        Assert.True(EntryButton(menu, 1).interactable);
        Assert.False(EntryButton(menu, 3).interactable);
        var delete = menu.transform.GetChild(3);
        // An entry with icon NONE still has the icon child, only switched off.
        Assert.False(delete.Find("icon")!.gameObject.activeSelf);
        // Find matches the exact name, so this string has to stay equal to the name the menu gives
        // the child.
        var label = delete.Find("descripton")!.gameObject.GetComponent<Text>()!;
        Assert.Equal(("Delete", TextAnchor.MiddleLeft, Color.red), (label.text, label.alignment, label.color));
        Assert.True(menu.transform.GetChild(1).Find("icon")!.gameObject.activeSelf);
    }

    [Fact]
    public void An_entry_that_auto_hides_runs_its_action_then_hides_the_menu_and_closes_its_page()
    {
        var page = OpenMenu(out var menu);
        int hides = 0;
        menu.onHide += () => hides++;
        scene.Settle();

        // Update does not auto-hide: its action runs and the page stays open, which lets the same
        // menu take the second tap.
        scene.Tap(EntryButton(menu, 2));
        Assert.Equal(["update"], ran);
        Assert.False(page.IsDirty);

        scene.Tap(EntryButton(menu, 1));
        Assert.Equal(["update", "restart"], ran);
        Assert.Equal(1, hides);
        // The page is already marked as closing after the tap, but is destroyed only once its
        // slide has run.
        Assert.True(page.IsDirty);
        scene.Settle();
        Assert.True(page.IsDestroyed);
    }

    [Fact]
    public void Hiding_tells_the_listeners_as_the_slide_starts()
    {
        var page = OpenMenu(out var menu);
        scene.Settle();
        var sheet = (RectTransform)menu.transform;

        menu.Hide();

        // Checked with no frame in between: the page learns of the hide inside the call, while the
        // sheet has not yet moved.
        Assert.True(page.IsDirty);
        Assert.Equal(0f, sheet.anchoredPosition.y, 0.01f);
        scene.Step(3);
        Assert.Equal(-sheet.rect.height, sheet.anchoredPosition.y, 0.01f);
    }

    [Fact]
    public void The_back_key_closes_the_menu_although_it_is_the_bottom_page_of_its_area()
    {
        var page = OpenMenu(out _);
        scene.Settle();
        // Index 0 makes this the bottom page, a position where the recording pages of the other
        // navigation tests refuse to close by the back key.
        Assert.Equal(0, page.Index);

        scene.PressEscape();
        scene.Settle();

        Assert.True(page.IsDestroyed);
    }

    [Fact]
    public void Refreshing_rebuilds_the_open_menu_with_the_new_entries()
    {
        var page = OpenMenu(out var menu);
        scene.Settle();

        page.Refresh([new(MenuButtonIcon.REPORT, "Report", () => ran.Add("report"), 1f, 1f, 0, true, 0.3f, Color.white, autoHide: true)]);
        // The old entries are counted only after some frames, since destroyed objects go at the
        // end of a frame.
        scene.Settle();

        Assert.Equal(1, menu.transform.childCount);
        scene.Tap(EntryButton(menu, 0));
        Assert.Equal(["report"], ran);
    }

    [Fact]
    public void The_menu_page_opens_only_with_its_entries()
    {
        // Throws accepts exactly ArgumentException, not a derived type. The child count then shows
        // that no half-built page was left in the panel.
        Assert.Throws<ArgumentException>(() => PageSystem.ShowPage(PageType.MENU, new PageArgs(), optionArea));
        Assert.Equal(0, optionArea.childCount);
    }
}

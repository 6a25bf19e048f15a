/*
 * Drives a Dropdown through simulated taps and direct value changes, and checks its list, caption
 * and change events. Make builds the scene the tap and value tests share: a caption, a hidden list
 * and a hidden entry button to copy, with a listener collecting each value announced. Entry turns
 * an option index into the point to tap once the list is open. The template test builds its own
 * objects, because there the copying itself is under test.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class DropdownTests
{
    /// <summary>A dropdown along the bottom with a caption; its list opens above it, entries stacked 40 high from the list's top.</summary>
    static (Dropdown Dropdown, List<int> Heard) Make(UiScene ui, int value = 0)
    {
        var dropdown = ui.Add<Dropdown>("dropdown", new Rect(0, 0, 200, 40));
        dropdown.gameObject.AddComponent<Image>();
        dropdown.options = ["Low", "Medium", "High"];
        dropdown.captionText = ui.Add<Text>("caption", new Rect(0, 0, 200, 40), dropdown.transform);
        dropdown.template = ui.Rect("list", new Rect(0, 60, 200, 120));
        dropdown.template.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        var item = ControlTests.MakeButton(ui, dropdown.template);
        item.gameObject.AddComponent<LayoutElement>().preferredHeight = 40f;
        ui.Add<Text>("label", new Rect(0, 0, 100, 40), item.transform);
        // The entry pattern stays inactive, so the tests that count labels or buttons in the open
        // list see the three options and not this fourth object.
        item.gameObject.SetActive(false);
        dropdown.itemTemplate = item;
        dropdown.template.gameObject.SetActive(false);
        // Sets the starting choice before the listener is attached and without notifying, so the
        // returned list holds only what the test itself causes.
        dropdown.SetValueWithoutNotify(value);
        var heard = new List<int>();
        dropdown.onValueChanged.AddListener(heard.Add);
        ui.Step();
        return (dropdown, heard);
    }

    /// <summary>
    /// The list's top edge is 60 + 120 = 180, and 20 more down is the middle of the first entry.
    /// Index 0 gives y 160, index 1 gives 120 and index 2 gives 80.
    /// </summary>
    static Vector2 Entry(int index) => new(100f, 180f - 20f - index * 40f);

    /// <summary>
    /// The second case taps the option already chosen: the list still closes, but no value is
    /// announced.
    /// </summary>
    [Theory]
    [InlineData(0, 2, new[] { 2 }, "High")]
    [InlineData(1, 1, new int[0], "Medium")]
    public void A_tap_opens_the_list_and_a_tap_on_an_entry_chooses_it_and_closes_the_list(int start, int tapped, int[] heardValues, string caption)
    {
        using var ui = new UiScene();
        var (dropdown, heard) = Make(ui, start);

        ui.Tap(new Vector2(100, 20));
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(["Low", "Medium", "High"], dropdown.template!.gameObject.GetComponentsInChildren<Text>().Select(text => text.text));
        // The entries exist only since the tap, so they are laid out here before Entry's positions
        // are relied on.
        Canvas.ForceUpdateCanvases();
        ui.Tap(Entry(tapped));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(tapped, dropdown.value);
        Assert.Equal(caption, dropdown.captionText!.text);
        Assert.Equal(heardValues, heard);
    }

    [Fact]
    public void Opening_twice_shows_each_option_once_and_a_second_tap_closes_it()
    {
        using var ui = new UiScene();
        var (dropdown, _) = Make(ui);

        ui.Tap(new Vector2(100, 20));
        ui.Tap(new Vector2(100, 20));
        Assert.False(dropdown.IsExpanded);
        // The third tap opens the list again. Three buttons, not six, show that entries from the
        // first opening do not linger.
        ui.Tap(new Vector2(100, 20));

        Assert.Equal(3, dropdown.template!.gameObject.GetComponentsInChildren<Button>().Length);
    }

    /// <summary>
    /// With indices 0 to 2, setting 7 gives 2 and setting -1 gives 0. Starting from 1 makes both
    /// cases a real change, and the listener hears the corrected value, once.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(-1, 0)]
    public void A_value_outside_the_options_is_brought_to_the_nearest(int set, int chosen)
    {
        using var ui = new UiScene();
        var (dropdown, heard) = Make(ui, 1);

        dropdown.value = set;

        Assert.Equal(chosen, dropdown.value);
        Assert.Equal([chosen], heard);
        Assert.Equal(dropdown.options[chosen], dropdown.captionText!.text);
    }

    [Fact]
    public void A_copy_of_a_template_keeps_its_options_and_choice_and_its_own_caption()
    {
        using var ui = new UiScene();
        var template = SceneObject.CreateTemplate("setting");
        template.AddComponent<RectTransform>();
        var dropdown = template.AddComponent<Dropdown>();
        dropdown.options = ["Low", "High"];
        dropdown.SetValueWithoutNotify(1);
        var caption = SceneObject.CreateTemplate("caption").AddComponent<Text>();
        caption.transform.SetParent(template.transform, worldPositionStays: false);
        // The caption is a child of the template, so the copy has to point at its own child
        // instead of this one.
        dropdown.captionText = caption;

        var copy = SceneObject.Instantiate(template, ui.Root).GetComponent<Dropdown>()!;
        ui.Step();

        Assert.Equal(["Low", "High"], copy.options);
        Assert.Equal(1, copy.value);
        // The copy's options are its own to change.
        Assert.NotSame(dropdown.options, copy.options);
        Assert.Same(copy.transform.GetChild(0).GetComponent<Text>(), copy.captionText);
        Assert.Equal("High", copy.captionText!.text);
    }
}

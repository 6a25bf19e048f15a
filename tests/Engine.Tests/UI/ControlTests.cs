/*
 * Drives buttons, toggles, sliders and input fields with simulated pointer and keyboard input and
 * checks their values, events and looks. The Make helpers at the end build each control at a fixed
 * place, and the positions that tests tap or drag to depend on those rectangles. Input is queued
 * on the host and takes effect when the scene steps, so key presses go through helpers that step
 * as well. Values set from code are checked at once, without a step.
 */
using Engine.Hosting;
using Engine.Tests.Math;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Both flags have to be true for the click to arrive. The group sits on the button's parent,
    /// so the second flag reaches the button only through the hierarchy.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void A_button_clicks_only_while_it_and_its_canvas_groups_allow(bool interactable, bool groupInteractable, int expectedClicks)
    {
        using var ui = new UiScene();
        var holder = ui.Rect("holder", new Rect(0, 0, 200, 200));
        holder.gameObject.AddComponent<CanvasGroup>().interactable = groupInteractable;
        var button = MakeButton(ui, holder);
        button.interactable = interactable;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Tap(new Vector2(50, 50));

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void Listeners_can_be_removed_one_by_one_or_all_at_once()
    {
        using var ui = new UiScene();
        var button = MakeButton(ui);
        var heard = new List<string>();
        // The delegates are kept in variables because RemoveListener needs one equal to the one
        // added; a second lambda with the same body would not match.
        Action first = () => heard.Add("first"), second = () => heard.Add("second");
        button.onClick.AddListener(first);
        button.onClick.AddListener(second);
        button.onClick.AddListener(first);

        // Takes out both registrations of "first", not just one. The first tap then adds a single
        // "second", and the tap after RemoveAllListeners adds nothing.
        button.onClick.RemoveListener(first);
        ui.Tap(new Vector2(50, 50));
        button.onClick.RemoveAllListeners();
        ui.Tap(new Vector2(50, 50));

        Assert.Equal(["second"], heard);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear_the_click()
    {
        using var ui = new UiScene();
        var button = MakeButton(ui);
        bool heard = false;
        // The failing listener is added first, so the other is reached only if the exception is
        // caught for each listener separately.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => heard = true);
        using var log = Log.Capture();

        ui.Tap(new Vector2(50, 50));

        Assert.True(heard);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void The_button_tints_its_graphic_for_each_state()
    {
        using var ui = new UiScene();
        var button = MakeButton(ui);
        var colours = ColorBlock.defaultColorBlock;
        // Without a fade the tint jumps to its target, so a single step after each change is
        // enough to compare colours.
        colours.fadeDuration = 0f;
        colours.pressedColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        button.colors = colours;
        var graphic = button.targetGraphic!;

        ui.Press(new Vector2(50, 50));
        ui.Step();
        MathAssert.Close(colours.pressedColor, graphic.tintColor);

        ui.Release(new Vector2(50, 50));
        ui.Step();
        // Pressing the button also selected it, so on release it takes the selected colour and not
        // the normal one.
        MathAssert.Close(colours.selectedColor, graphic.tintColor);

        // The button is still selected here, which shows that the disabled state takes precedence.
        button.interactable = false;
        ui.Step();
        MathAssert.Close(colours.disabledColor, graphic.tintColor);
    }

    [Fact]
    public void A_tint_fades_over_its_duration_in_unscaled_time()
    {
        using var ui = new UiScene();
        var button = MakeButton(ui);
        var colours = ColorBlock.defaultColorBlock;
        colours.fadeDuration = 0.1f;
        colours.disabledColor = Color.black;
        button.colors = colours;
        // Frames of 0.05 s make the 0.1 s fade last two steps, so the first one stops halfway
        // between white and black. With the time scale at 0, a fade in scaled time would not move
        // at all.
        ui.Host.FrameDelta = 0.05;
        Time.timeScale = 0f;

        button.interactable = false;
        ui.Step();
        MathAssert.Close(new Color(0.5f, 0.5f, 0.5f, 1f), button.targetGraphic!.tintColor, 1e-3f);
        ui.Step();
        MathAssert.Close(Color.black, button.targetGraphic!.tintColor);
    }

    [Fact]
    public void Toggles_in_a_group_turn_each_other_off_and_the_last_one_on_stays_on()
    {
        using var ui = new UiScene();
        var group = ui.Root.gameObject.AddComponent<ToggleGroup>();
        // The toggles are 90 wide and start at 0, 100 and 200, so the taps at x = 150 land on the
        // second one.
        var toggles = Enumerable.Range(0, 3).Select(i => MakeToggle(ui, $"toggle {i}", new Rect(i * 100, 0, 90, 90), group)).ToArray();
        var changes = new List<string>();
        foreach (var toggle in toggles) toggle.onValueChanged.AddListener(on => changes.Add($"{toggle.name}={on}"));
        // The group does not allow all toggles to be off, so the first frame turns on the first
        // one. The listeners are attached before this and hear it, hence the Clear below.
        ui.Step();
        Assert.Equal(["toggle 0=True"], changes);
        changes.Clear();

        // The others are told they went off before the one turned on is told.
        ui.Tap(new Vector2(150, 50));
        Assert.Equal([false, true, false], toggles.Select(t => t.isOn));
        Assert.Equal(["toggle 0=False", "toggle 1=True"], changes);

        // Tapping the toggle that is already on would leave none on, so it stays on until
        // allowSwitchOff permits that.
        ui.Tap(new Vector2(150, 50));
        Assert.True(toggles[1].isOn);

        group.allowSwitchOff = true;
        ui.Tap(new Vector2(150, 50));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_toggle_set_without_notice_changes_quietly_and_shows_its_mark()
    {
        using var ui = new UiScene();
        var toggle = MakeToggle(ui, "toggle", new Rect(0, 0, 90, 90), null);
        int notices = 0;
        toggle.onValueChanged.AddListener(_ => notices++);

        toggle.SetIsOnWithoutNotify(true);
        // The mark is shown and hidden through the alpha of its tint, which changes at once,
        // without a step.
        Assert.Equal(1f, toggle.graphic!.tintColor.a);
        toggle.isOn = false;

        Assert.Equal(0f, toggle.graphic.tintColor.a);
        // The one notice comes from setting isOn to false; the quiet change before it added none.
        Assert.Equal(1, notices);
    }

    /// <summary>
    /// Values past an end stop at that end, whole numbers round 3.6 to 4, and NaN becomes the
    /// minimum. In the last row the minimum is above the maximum, and 3, which lies between 1 and
    /// 5, is kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, false, float.NaN, 0f)]
    [InlineData(5f, 1f, false, 3f, 3f)]
    public void A_slider_value_is_clamped_to_its_range(float min, float max, bool wholeNumbers, float set, float expected)
    {
        using var ui = new UiScene();
        var slider = MakeSlider(ui);
        // The range and the rounding are set before the value, because the value is fitted to them
        // when it is assigned.
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;

        slider.value = set;

        Assert.Equal(expected, slider.value);
    }

    [Fact]
    public void A_slider_tells_its_listeners_of_changes_unless_set_without_notice_and_moves_its_fill()
    {
        using var ui = new UiScene();
        var slider = MakeSlider(ui);
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        slider.value = 0.25f;
        // Assigning the value it already has is no change, so listeners hear 0.25 only once.
        slider.value = 0.25f;
        slider.SetValueWithoutNotify(0.75f);

        Assert.Equal([0.25f], heard);
        // The quiet change still moves the visuals: the fill stretches to an anchor at 0.75 and
        // the handle's anchor goes to the same place.
        Assert.Equal(new Vector2(0.75f, 1f), slider.fillRect!.anchorMax);
        Assert.Equal(0.75f, slider.handleRect!.anchorMin.x);
    }

    [Fact]
    public void Pressing_and_dragging_along_a_slider_sets_its_value()
    {
        using var ui = new UiScene();
        var slider = MakeSlider(ui);
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        // The slider is 200 wide from x = 0, so 50 gives 0.25 and 152 gives 0.76. At 400 the
        // pointer is far outside, but the drag goes on and the value stops at 1. Each move gets
        // its own step, and the release reports no further change.
        ui.Press(new Vector2(50, 15));
        ui.Step();
        ui.Move(new Vector2(152, 15));
        ui.Step();
        ui.Move(new Vector2(400, 15));
        ui.Step();
        ui.Release(new Vector2(400, 15));
        ui.Step();

        Assert.Equal([0.25f, 0.76f, 1f], heard.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void An_input_field_takes_typed_characters_edits_at_the_caret_and_submits_on_enter()
    {
        using var ui = new UiScene();
        var field = MakeInputField(ui);
        var changes = new List<string>();
        var submitted = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onSubmit.AddListener(submitted.Add);

        ui.Tap(new Vector2(50, 20));
        Assert.True(field.isFocused);
        Type(ui, "H");
        Type(ui, "i");
        Type(ui, " ");
        Type(ui, "4");
        // Left puts the caret between the space and the 4, so Backspace removes the space and
        // leaves "Hi4". Moving the caret and pressing Enter report no text change.
        Press(ui, Key.Left);
        Press(ui, Key.Backspace);
        Press(ui, Key.Enter);

        Assert.Equal(["H", "Hi", "Hi ", "Hi 4", "Hi4"], changes);
        Assert.Equal(["Hi4"], submitted);
        Assert.False(field.isFocused);
        Assert.Equal("Hi4", field.textComponent!.text);
        // Rich text is off on the field's text, so typed tags appear as plain characters and are
        // not read as markup.
        Assert.False(field.textComponent.supportRichText);
    }

    [Fact]
    public void Escape_puts_back_the_text_the_field_had_when_focused()
    {
        using var ui = new UiScene();
        var field = MakeInputField(ui);
        field.text = "query";
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        ui.Tap(new Vector2(50, 20));
        Type(ui, "x");
        // Focusing put the caret at the end of the existing text, so the x is appended.
        Assert.Equal("queryx", field.text);
        Press(ui, Key.Escape);

        Assert.Equal("query", field.text);
        // Editing ends with the restored text, so listeners never receive the abandoned "queryx".
        // Escape also clears the selection.
        Assert.Equal(["query"], ended);
        Assert.Null(ui.Events.currentSelectedGameObject);
    }

    [Theory]
    [InlineData("é", "a")]
    [InlineData("日本", "a日")]
    [InlineData("😀", "a")] // outside the basic plane: Backspace takes both halves at once
    public void An_input_field_takes_any_character_the_host_reports_typed(string typed, string afterBackspace)
    {
        using var ui = new UiScene();
        var field = MakeInputField(ui);
        ui.Tap(new Vector2(50, 20));

        Type(ui, "a" + typed);
        Assert.Equal("a" + typed, field.text);
        Assert.Equal("a" + typed, field.textComponent!.text);
        // The caret counts UTF-16 units, as string.Length does: it stands at 3 after "a" and an
        // emoji, which takes two.
        Assert.Equal(field.text.Length, field.caretPosition);
        Press(ui, Key.Backspace);

        Assert.Equal(afterBackspace, field.text);
    }

    [Fact]
    public void A_held_backspace_removes_a_character_each_time_the_host_repeats_it()
    {
        using var ui = new UiScene();
        var field = MakeInputField(ui);
        field.text = "abcd";
        ui.Tap(new Vector2(50, 20));

        // One removal comes from the key going down and one from each of the two repeats, so
        // "abcd" loses three characters. Holding the key without a repeat removes nothing.
        ui.Host.Input.KeyDown(Key.Backspace);
        ui.Step();
        ui.Step(); // held, not yet repeating
        ui.Host.Input.KeyRepeat(Key.Backspace);
        ui.Step();
        ui.Host.Input.KeyRepeat(Key.Backspace);
        ui.Step();
        ui.Host.Input.KeyUp(Key.Backspace);
        ui.Step();

        Assert.Equal("a", field.text);
    }

    /// <summary>
    /// Line breaks and tabs are dropped, not replaced by spaces. A limit of 0 means no limit, while
    /// 4 cuts "abcdef" after the d. Tags are kept as text, both in the field and in what it shows.
    /// </summary>
    [Theory]
    [InlineData("line\nbreak\ttab", 0, "linebreaktab")]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("<b>kept</b>", 0, "<b>kept</b>")]
    public void Text_set_on_a_field_stays_one_line_within_the_limit(string set, int limit, string expected)
    {
        using var ui = new UiScene();
        var field = MakeInputField(ui);
        field.characterLimit = limit;

        field.text = set;

        Assert.Equal(expected, field.text);
        Assert.Equal(expected, field.textComponent!.text);
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_field_is_empty()
    {
        using var ui = new UiScene();
        var field = MakeInputField(ui);
        // Checked before any step: the placeholder is already on for a new field, and setting text
        // quietly turns it off at once.
        Assert.True(field.placeholder!.enabled);

        field.SetTextWithoutNotify("x");

        Assert.False(field.placeholder.enabled);
    }

    /// <summary>
    /// Covers 0 to 100 both ways from its parent's corner, so a tap at (50, 50) hits its middle.
    /// The image becomes the target graphic, whose tintColor the state tests read.
    /// </summary>
    internal static Button MakeButton(UiScene ui, RectTransform? parent = null)
    {
        var button = ui.Add<Button>("button", new Rect(0, 0, 100, 100), parent);
        button.gameObject.AddComponent<Image>();
        button.targetGraphic = button.GetComponent<Image>();
        return button;
    }

    /// <summary>
    /// The toggle has two graphics: its own image is tinted by state, and the child panel is the
    /// mark that shows whether it is on. A null group leaves it independent of other toggles.
    /// </summary>
    static Toggle MakeToggle(UiScene ui, string name, Rect area, ToggleGroup? group)
    {
        var toggle = ui.Add<Toggle>(name, area);
        toggle.targetGraphic = toggle.gameObject.AddComponent<Image>();
        toggle.graphic = ui.Panel($"{name} mark", new Rect(10, 10, 20, 20), toggle.transform);
        toggle.group = group;
        return toggle;
    }

    /// <summary>A 200 wide slider at the bottom-left: a fill area and a handle area filling it.</summary>
    static Slider MakeSlider(UiScene ui)
    {
        var slider = ui.Add<Slider>("slider", new Rect(0, 0, 200, 30));
        slider.gameObject.AddComponent<Image>();
        var fillArea = ui.Rect("fill area", new Rect(0, 0, 200, 30), slider.transform);
        slider.fillRect = ui.Panel("fill", new Rect(0, 0, 10, 10), fillArea).rectTransform;
        // With no size of its own, the fill gets its extent from its anchors alone, and those are
        // what the slider moves.
        slider.fillRect.sizeDelta = Vector2.zero;
        slider.handleRect = ui.Panel("handle", new Rect(0, 0, 10, 30), fillArea).rectTransform;
        return slider;
    }

    /// <summary>
    /// The text and the placeholder share one rectangle, as the field shows the placeholder only
    /// while it is empty.
    /// </summary>
    static InputField MakeInputField(UiScene ui)
    {
        var field = ui.Add<InputField>("field", new Rect(0, 0, 300, 40));
        field.gameObject.AddComponent<Image>();
        field.textComponent = ui.Add<Text>("text", new Rect(5, 5, 290, 30), field.transform);
        field.placeholder = ui.Add<Text>("placeholder", new Rect(5, 5, 290, 30), field.transform);
        ((Text)field.placeholder).text = "Search";
        return field;
    }

    /// <summary>Presses the keys (modifiers first) in one frame and lets them go in the next.</summary>
    /// <summary>The host reports <paramref name="text"/> typed in one frame, as the keyboard layout made it.</summary>
    static void Type(UiScene ui, string text)
    {
        // The whole string arrives in one frame, so the field has to handle several characters in
        // a single step.
        ui.Host.Input.Type(text);
        ui.Step();
    }

    /// <summary>
    /// The keys go down in the order given and are seen together in the first step. The second step
    /// lets the release register, so the same key counts as newly pressed on the next call.
    /// </summary>
    static void Press(UiScene ui, params Key[] keys)
    {
        foreach (var key in keys) ui.Host.Loop.Input.KeyDown(key);
        ui.Step();
        foreach (var key in keys) ui.Host.Loop.Input.KeyUp(key);
        ui.Step();
    }
}

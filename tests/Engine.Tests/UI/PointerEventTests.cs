/*
 * Pins down which pointer events reach which objects, and in what order. UiScene supplies the
 * input: tests queue presses, moves and releases and call Step to have them handled, or use Tap,
 * Drag and Scroll for whole gestures. The logs gather entries of the form "name:event" from the
 * objects they are attached to, in order of arrival. Most tests compare the whole log, so an extra
 * or reordered event fails them as surely as a missing one.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void A_tap_enters_presses_releases_and_clicks_in_that_order()
    {
        using var ui = new UiScene();
        var button = ui.Panel("button", new Rect(10, 10, 100, 50));
        var log = EventLog.On(button);

        ui.Tap(new Vector2(50, 30));

        // The potential drag comes with the press itself, before any movement, so even a plain tap
        // has one.
        Assert.Equal(["button:enter", "button:down", "button:potential drag", "button:up", "button:click"], log);
    }

    [Fact]
    public void Pressing_one_object_and_releasing_over_another_clicks_neither()
    {
        using var ui = new UiScene();
        var first = ui.Panel("first", new Rect(0, 0, 100, 100));
        var second = ui.Panel("second", new Rect(200, 0, 100, 100));
        var log = TapLog.On(first, second);

        ui.Press(new Vector2(50, 50));
        ui.Step();
        ui.Release(new Vector2(250, 50));
        ui.Step();

        Assert.DoesNotContain(log, e => e.EndsWith(":click"));
        // The hover moves to the second object before the release is handled, yet the up event
        // still goes to the object that was pressed.
        Assert.Equal(["first:enter", "first:down", "first:exit", "second:enter", "first:up"], log);
    }

    [Fact]
    public void A_drag_past_the_threshold_begins_moves_and_ends_and_does_not_click()
    {
        using var ui = new UiScene();
        var card = ui.Panel("card", new Rect(0, 0, 300, 200));
        var log = EventLog.On(card);

        // Sixty pixels in three steps is 20 a step, so the first step already passes the
        // threshold. That step sends both begin drag and a drag, which makes three drags in all.
        ui.Drag(new Vector2(100, 100), new Vector2(100, 160), steps: 3);

        Assert.Equal(["card:enter", "card:down", "card:potential drag", "card:begin drag", "card:drag", "card:drag", "card:drag", "card:up", "card:end drag"], log);
    }

    /// <summary>
    /// The threshold is 10 pixels and counts as reached at exactly 10: a move of 9 still clicks,
    /// and a move of 10 drags and loses the click.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    public void A_press_that_moves_less_than_the_threshold_still_clicks(float distance, bool drags)
    {
        using var ui = new UiScene();
        var card = ui.Panel("card", new Rect(0, 0, 300, 200));
        var log = EventLog.On(card);

        // A single step makes the whole distance arrive as one move.
        ui.Drag(new Vector2(100, 100), new Vector2(100 + distance, 100), steps: 1);

        Assert.Equal(drags, log.Contains("card:begin drag"));
        Assert.Equal(!drags, log.Contains("card:click"));
    }

    [Fact]
    public void Events_reach_the_nearest_handler_above_the_graphic_hit()
    {
        using var ui = new UiScene();
        var row = ui.Panel("row", new Rect(0, 0, 300, 50));
        // The icon covers the tapped point but is not logged; the row's entries come from events
        // passed up to it.
        ui.Panel("icon", new Rect(10, 10, 30, 30), row.transform);
        var log = EventLog.On(row);

        ui.Tap(new Vector2(20, 20));

        Assert.Contains("row:down", log);
        Assert.Contains("row:click", log);
    }

    [Fact]
    public void The_wheel_scrolls_what_the_mouse_is_over()
    {
        using var ui = new UiScene();
        var list = ui.Panel("list", new Rect(0, 0, 200, 200));
        var log = EventLog.On(list);

        ui.Scroll(new Vector2(50, 50), new Vector2(0, 2));
        // This point lies outside the 200x200 list, so the list gets an exit and no second scroll.
        ui.Scroll(new Vector2(300, 250), new Vector2(0, -1));

        Assert.Equal(["list:enter", "list:scroll 2", "list:exit"], log);
    }

    [Fact]
    public void Moving_between_siblings_exits_one_and_enters_the_other_but_not_their_parent()
    {
        using var ui = new UiScene();
        var parent = ui.Panel("parent", new Rect(0, 0, 300, 100));
        var left = ui.Panel("left", new Rect(0, 0, 100, 100), parent.transform);
        var right = ui.Panel("right", new Rect(200, 0, 100, 100), parent.transform);
        var log = EventLog.On(parent, left, right);

        // A scroll of zero only moves the mouse, and the log shows no scroll event for it.
        ui.Scroll(new Vector2(50, 50), Vector2.zero);
        ui.Scroll(new Vector2(250, 50), Vector2.zero);

        // Entering goes from the child up to its parent. Crossing to the sibling stops at the
        // parent they share, so the parent hears neither an exit nor a second enter.
        Assert.Equal(["left:enter", "parent:enter", "left:exit", "right:enter"], log);
    }

    [Fact]
    public void Two_fingers_press_and_click_separately()
    {
        using var ui = new UiScene();
        var first = ui.Panel("first", new Rect(0, 0, 100, 100));
        var second = ui.Panel("second", new Rect(200, 0, 100, 100));
        var log = EventLog.On(first, second);

        // The presses overlap and are released in the opposite order, so state shared between
        // fingers would lose or misplace a click.
        ui.Press(new Vector2(50, 50), finger: 0);
        ui.Press(new Vector2(250, 50), finger: 1);
        ui.Step();
        ui.Release(new Vector2(250, 50), finger: 1);
        ui.Step();
        ui.Release(new Vector2(50, 50), finger: 0);
        ui.Step();

        Assert.Equal(1, log.Count(e => e == "first:click"));
        Assert.Equal(1, log.Count(e => e == "second:click"));
        // Lifting a finger also ends its hover, so exit is the last thing the second object hears.
        Assert.Equal("second:exit", log.Last(e => e.StartsWith("second")));
    }

    [Fact]
    public void A_tap_within_one_frame_still_clicks()
    {
        using var ui = new UiScene();
        var button = ui.Panel("button", new Rect(0, 0, 100, 100));
        var log = EventLog.On(button);

        // Press and release are both queued before the only step, so one frame has to handle the
        // two of them in order.
        ui.Press(new Vector2(50, 50));
        ui.Release(new Vector2(50, 50));
        ui.Step();

        Assert.Equal(["button:enter", "button:down", "button:potential drag", "button:up", "button:click"], log);
    }

    [Fact]
    public void Turning_the_event_system_off_mid_drag_ends_the_drag()
    {
        using var ui = new UiScene();
        var card = ui.Panel("card", new Rect(0, 0, 300, 200));
        var log = EventLog.On(card);
        ui.Press(new Vector2(100, 100));
        ui.Step();
        ui.Move(new Vector2(100, 150));
        ui.Step();

        // No step follows: turning the component off must itself send the closing events at once.
        ui.Events.enabled = false;

        // Looks only at what follows the first drag. If no drag was logged, IndexOf gives -1,
        // nothing is skipped and the comparison fails on the full log.
        Assert.Equal(["card:up", "card:end drag", "card:exit"], log.Skip(log.IndexOf("card:drag") + 1));
    }

    [Fact]
    public void Pressing_a_control_selects_it_and_pressing_elsewhere_deselects_it()
    {
        using var ui = new UiScene();
        var control = ui.Add<Selectable>("control", new Rect(0, 0, 100, 100));
        control.gameObject.AddComponent<Image>();
        ui.Panel("elsewhere", new Rect(200, 0, 100, 100));
        var log = EventLog.On(control);

        ui.Tap(new Vector2(50, 50));
        Assert.Same(control.gameObject, ui.Events.currentSelectedGameObject);

        ui.Tap(new Vector2(250, 50));
        Assert.Null(ui.Events.currentSelectedGameObject);
        // Filtering on "select" keeps both kinds of entry, since "deselect" contains it, and drops
        // the pointer events.
        Assert.Equal(["control:select", "control:deselect"], log.Where(e => e.Contains("select")));
    }

    [Fact]
    public void An_event_trigger_passes_each_kind_to_its_own_listeners()
    {
        using var ui = new UiScene();
        var trigger = ui.Add<EventTrigger>("trigger", new Rect(0, 0, 100, 100));
        // The trigger draws nothing itself, so the image gives the raycast something to hit.
        trigger.gameObject.AddComponent<Image>();
        var seen = new List<string>();
        foreach (var kind in new[] { EventTriggerType.PointerDown, EventTriggerType.PointerClick })
        {
            var entry = new EventTrigger.Entry { eventID = kind };
            // The cast holds because both kinds listened for are pointer events. The loop variable
            // is new on each pass, so each listener reports its own kind.
            entry.callback.AddListener(data => seen.Add($"{kind} at {((PointerEventData)data).position}"));
            trigger.triggers.Add(entry);
        }

        ui.Tap(new Vector2(30, 40));

        Assert.Equal(["PointerDown at (30.00, 40.00)", "PointerClick at (30.00, 40.00)"], seen);
    }
}

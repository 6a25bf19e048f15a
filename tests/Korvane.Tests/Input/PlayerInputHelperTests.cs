/*
 * Feeds scripted touches, mouse moves and keys to a PlayerInputHelper and checks the notices it
 * raises. A test queues input on fixture.Input, advances frames with fixture.Host.Step, then
 * compares fixture.Notices in order or asks the helper directly. Input takes effect in the Step
 * after it is queued, so the interleaving of the two is the timeline under test. The second class
 * needs no frames: it hands ready-made Touch records to GetTouchType.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Korvane.Utilities;

namespace Korvane.Tests.Input;

/// <summary>
/// xUnit builds a new instance of the class for each test, so each one starts with its own fixture
/// and an empty notice list.
/// </summary>
public sealed class PlayerInputHelperTests : IDisposable
{
    /// <summary>
    /// The numbers passed to fixture.Top come back unchanged in the notices, so expected positions
    /// can be read straight from the input lines.
    /// </summary>
    readonly InputFixture fixture = new(width: 1000, height: 2000);

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_touch_outside_the_UI_begins_holds_every_frame_while_held_and_ends()
    {
        fixture.Input.PointerDown(0, fixture.Top(100, 100));
        fixture.Host.Step();
        fixture.Input.PointerMove(0, fixture.Top(100, 130));
        fixture.Host.Step();
        fixture.Host.Step();
        fixture.Input.PointerUp(0, fixture.Top(100, 150));
        fixture.Host.Step();
        fixture.Host.Step();

        // The first Step raises both the begin and a hold at the same point. The next two give a
        // hold each at y 130, even though the finger moved only once. The fourth raises the end at
        // the release point, and the fifth adds nothing.
        Assert.Equal([
            "TouchBegin 0 (100.00, 100.00)",
            "TouchHold 0 (100.00, 100.00)",
            "TouchHold 0 (100.00, 130.00)",
            "TouchHold 0 (100.00, 130.00)",
            "TouchEnd 0 (100.00, 150.00)",
        ], fixture.Notices);
    }

    [Fact]
    public void A_held_mouse_gives_hold_records_with_their_movement_and_time()
    {
        var holds = new List<(Vector2 delta, float deltaTime)>();
        // Copies the two values during the event, because the helper reuses one Touch per finger
        // and a stored reference would show later values.
        Events.AddEvent(EventName.TouchHold, payload => holds.Add((((Touch)payload!).deltaPosition, ((Touch)payload!).deltaTime)));

        fixture.Input.PointerDown(0, fixture.Top(10, 10));
        fixture.Host.Step();
        fixture.Input.PointerMove(0, fixture.Top(10, 40));
        fixture.Host.Step();

        Assert.Equal(2, holds.Count);
        // The hold raised in the frame of the press has no movement and no elapsed time. The
        // second one covers a single frame: y goes from 10 to 40, so the delta is 30, and the time
        // is 1/60 s.
        Assert.Equal((Vector2.zero, 0f), holds[0]);
        var (delta, deltaTime) = holds[1];
        Assert.Equal(new Vector2(0, 30), delta);
        Assert.Equal(1f / 60f, deltaTime, 4);
    }

    [Fact]
    public void A_tap_over_the_UI_gives_UI_begin_and_end_and_no_holds()
    {
        // The UI has to be there before the press, since a touch is classed where it begins. Three
        // held frames then pass without a hold notice.
        fixture.UIEverywhere();

        fixture.Input.PointerDown(0, fixture.Top(50, 50));
        fixture.Host.Step(3);
        fixture.Input.PointerUp(0, fixture.Top(50, 52));
        fixture.Host.Step();

        Assert.Equal(["UITouchBegin 0 (50.00, 50.00)", "UITouchEnd 0 (50.00, 52.00)"], fixture.Notices);
    }

    [Fact]
    public void A_touch_is_a_UI_touch_when_it_begins_over_a_UI_raycast_target()
    {
        // The panel spans y 1000 to 2000, so finger 0 at 1500 begins on it and finger 1 at 500
        // begins outside. Each finger is classed by itself, and only finger 1 gets a hold.
        fixture.UIPanel(new Rect(0, 1000, 1000, 1000));

        fixture.Input.PointerDown(0, fixture.Top(10, 1500));
        fixture.Input.PointerDown(1, fixture.Top(10, 500));
        fixture.Host.Step();

        Assert.Equal(["UITouchBegin 0 (10.00, 1500.00)", "TouchBegin 1 (10.00, 500.00)", "TouchHold 1 (10.00, 500.00)"], fixture.Notices);
    }

    [Fact]
    public void No_hold_follows_the_end_of_a_touch_in_the_frame_it_ended()
    {
        fixture.Input.PointerDown(0, fixture.Top(10, 10));
        fixture.Host.Step();
        // Drops the begin and hold of the press, leaving only what the release and the frame after
        // it raise.
        fixture.Notices.Clear();

        fixture.Input.PointerUp(0, fixture.Top(10, 10));
        fixture.Host.Step(2);

        Assert.Equal(["TouchEnd 0 (10.00, 10.00)"], fixture.Notices);
    }

    [Fact]
    public void Two_fingers_have_records_of_their_own_and_are_counted()
    {
        Touch? second = null;
        // Keeps the record itself, not a copy, because the assertions below read it after the
        // finger has moved.
        Events.AddEvent(EventName.TouchBegin, payload => { if (payload is Touch { fingerIndex: 1 } touch) second = touch; });

        fixture.Input.PointerDown(0, fixture.Top(10, 10));
        fixture.Input.PointerDown(1, fixture.Top(500, 600));
        fixture.Host.Step();
        fixture.Input.PointerMove(1, fixture.Top(520, 650));
        fixture.Host.Step();

        Assert.Equal(2, fixture.Helper.GetTouchCount());
        Assert.Equal(new Vector2(520, 650), fixture.Helper.GetTouchPosition(1));
        Assert.Equal(new Vector2(10, 10), fixture.Helper.GetTouchPosition(0));
        // The record caught at the begin has followed the finger to its new position, while
        // beginPosition still holds the point of the press.
        Assert.Equal(new Vector2(520, 650), second!.position);
        Assert.Equal(new Vector2(500, 600), second.beginPosition);
    }

    [Fact]
    public void A_touch_record_is_reused_for_every_touch_of_its_finger()
    {
        var records = new List<Touch>();
        Events.AddEvent(EventName.TouchBegin, payload => records.Add((Touch)payload!));

        for (int i = 0; i < 2; i++)
        {
            fixture.Input.PointerDown(0, fixture.Top(10, 10));
            fixture.Host.Step();
            fixture.Input.PointerUp(0, fixture.Top(10, 10));
            fixture.Host.Step();
        }

        Assert.Equal(2, records.Count);
        // It is the same object both times, so a listener that needs values from an earlier touch
        // has to copy them before the finger goes down again.
        Assert.Same(records[0], records[1]);
    }

    [Fact]
    public void Without_a_touch_finger_0_is_where_the_mouse_is()
    {
        // Moves the mouse without pressing a button: finger 0 falls back to the mouse position,
        // finger 1 reads zero, and no touch is counted.
        fixture.Input.MoveMouse(fixture.Top(300, 400));
        fixture.Host.Step();

        Assert.Equal(new Vector2(300, 400), fixture.Helper.GetTouchPosition(0));
        Assert.Equal(Vector2.zero, fixture.Helper.GetTouchPosition(1));
        Assert.Equal(0, fixture.Helper.GetTouchCount());
    }

    [Fact]
    public void Letting_go_of_a_move_key_eases_the_vector_to_zero_over_0_15_seconds()
    {
        // Each frame takes 0.06 / 0.15 = 0.4 off the vector: 1, 0.6, 0.2, then zero instead of
        // -0.2. Six frames run after the release but only four notices come, so the zero is sent
        // twice and then the notices stop.
        fixture.Host.FrameDelta = 0.06;
        fixture.Input.KeyDown(Key.D);
        fixture.Host.Step(2);
        fixture.Input.KeyUp(Key.D);
        fixture.Host.Step(6);

        Assert.Equal([
            "OnMove (1.00, 0.00) True",
            "OnMove (1.00, 0.00) True",
            "OnMove (0.60, 0.00) False",
            "OnMove (0.20, 0.00) False",
            "OnMove (0.00, 0.00) False",
            "OnMove (0.00, 0.00) False",
        ], fixture.Notices);
    }

    [Fact]
    public void Pressing_a_move_key_again_stops_the_easing()
    {
        // One frame of easing takes off 0.05 / 0.15, a third, which leaves 0.67. Pressing S then
        // gives -1 at once, with no remainder of the old direction mixed in.
        fixture.Host.FrameDelta = 0.05;
        fixture.Input.KeyDown(Key.W);
        fixture.Host.Step();
        fixture.Input.KeyUp(Key.W);
        fixture.Host.Step();
        fixture.Input.KeyDown(Key.S);
        fixture.Host.Step(2);

        Assert.Equal([
            "OnMove (0.00, 1.00) True",
            "OnMove (0.00, 0.67) False",
            "OnMove (0.00, -1.00) True",
            "OnMove (0.00, -1.00) True",
        ], fixture.Notices);
    }

    [Fact]
    public void Switching_the_actions_off_stops_the_move_keys_but_not_the_touches()
    {
        // Adds the AnyKeyPressed notices to the list; it has to run before the input it is to
        // record.
        fixture.RecordKeys();
        // A payload that is not a bool comes first, and the false after it must still take effect.
        Events.InvokeEvent(EventName.SetInputStatus, "off");
        Events.InvokeEvent(EventName.SetInputStatus, false);
        fixture.Input.KeyDown(Key.D);
        fixture.Input.PointerDown(0, fixture.Top(5, 5));
        fixture.Host.Step();
        Assert.Equal(["AnyKeyPressed d", "AnyKeyPressed leftButton", "TouchBegin 0 (5.00, 5.00)", "TouchHold 0 (5.00, 5.00)"], fixture.Notices);

        fixture.Notices.Clear();
        Events.InvokeEvent(EventName.SetInputStatus, true);
        fixture.Host.Step();
        // D has been down since before the switch, so turning the actions on raises its move in
        // the next frame without a new key press.
        Assert.Equal(["TouchHold 0 (5.00, 5.00)", "OnMove (1.00, 0.00) True"], fixture.Notices);
    }

    [Fact]
    public void A_second_helper_adds_no_events_and_leaves_touch_tracking_on()
    {
        fixture.RecordKeys();
        // Had the second helper stayed subscribed, the notices below would appear twice.
        var duplicate = new SceneObject("second module").AddComponent<PlayerInputHelper>();
        fixture.Input.PointerDown(0, fixture.Top(5, 5));
        fixture.Host.Step();
        fixture.Input.PointerUp(0, fixture.Top(5, 5));
        fixture.Host.Step();

        Assert.True(duplicate.IsDestroyed);
        Assert.Same(fixture.Helper, PlayerInputHelper.Instance);
        // Disabling a helper turns touch tracking off, as the next test shows, so removing the
        // duplicate must not do that to the helper still in use.
        Assert.True(InputSystem.current.touchTrackingEnabled);
        Assert.Equal(["AnyKeyPressed leftButton", "TouchBegin 0 (5.00, 5.00)", "TouchHold 0 (5.00, 5.00)", "TouchEnd 0 (5.00, 5.00)"], fixture.Notices);
    }

    [Fact]
    public void Disabling_the_helper_ends_its_subscriptions_once_and_enabling_restores_them()
    {
        fixture.RecordKeys();
        fixture.Helper.enabled = false;
        // Repeats the disable to show that ending the subscriptions a second time does no harm to
        // the later enable.
        fixture.Helper.enabled = false;
        Assert.False(InputSystem.current.touchTrackingEnabled);
        fixture.Input.PointerDown(0, fixture.Top(5, 5));
        fixture.Host.Step();
        Assert.Empty(fixture.Notices);

        fixture.Helper.enabled = true;
        fixture.Input.KeyDown(Key.Space);
        fixture.Host.Step();
        // The finger went down while nobody listened: the first frame that sees it held begins its touch.
        Assert.Equal(["AnyKeyPressed space", "TouchBegin 0 (5.00, 5.00)"], fixture.Notices);
    }

    [Fact]
    public void The_keyboard_and_mouse_scheme_is_layout_0()
    {
        Assert.Equal(0, fixture.Helper.GetCurrentLayout());
        Assert.True(fixture.Helper.isMobile);
    }
}

/// <summary>
/// The screen is 1000 wide, so the four percent limit is 40 units, and it applies to vertical
/// movement too.
/// </summary>
public sealed class TouchTypeTests : IDisposable
{
    readonly InputFixture fixture = new(width: 1000, height: 2000);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Time matters only below the limit: 30 units is a Tap after 0.1 s and a TapAndHold after 0.3
    /// s, while 50 units down stays Down even after 2 s. An even diagonal of (40, 40) becomes Up
    /// when simple is true and UpRight when it is false.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0.3f, true, TouchType.TapAndHold)]
    [InlineData(30f, 0f, 0.1f, true, TouchType.Tap)]
    [InlineData(0f, 0f, 0.19f, true, TouchType.Tap)]
    [InlineData(0f, 50f, 0.1f, true, TouchType.Up)]
    [InlineData(0f, -50f, 2f, true, TouchType.Down)]
    [InlineData(-60f, 10f, 0.1f, true, TouchType.Left)]
    [InlineData(40f, 40f, 0.1f, true, TouchType.Up)]
    [InlineData(40f, 40f, 0.1f, false, TouchType.UpRight)]
    public void A_touch_is_a_tap_under_four_percent_of_the_width_else_its_direction(float dx, float dy, float seconds, bool simple, TouchType expected)
    {
        // beginTime is 1 rather than 0, so only the difference between time and beginTime gives
        // the intended duration.
        var touch = new Touch(0) { beginPosition = new Vector2(500, 500), position = new Vector2(500 + dx, 500 + dy), beginTime = 1f, time = 1f + seconds };

        Assert.Equal(expected, fixture.Helper.GetTouchType(touch, simple));
    }
}

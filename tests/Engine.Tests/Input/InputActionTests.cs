/*
 * Plays keys, mouse and pointers into a HeadlessHost and checks the phases and values that input
 * actions report. The usual path is to build the host, take an action from TestAssets.Basic,
 * subscribe through Record, enable the action, send input and call Step, which is when the action
 * takes it in. Record comes before Enable so that no notice is missed, and its list is compared in
 * order, so an extra, lost or swapped notice fails the test.
 */
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

public class InputActionTests
{
    /// <summary>Writes every notice of the action as "phase value".</summary>
    static List<string> Record(InputAction action)
    {
        var notices = new List<string>();
        // ReadValue throws when a Vector2 action is read as a float, so the type is picked from
        // expectedControlType. One handler serves all three events, which keeps the notices in the
        // order they were raised.
        void Add(InputAction.CallbackContext context) => notices.Add(action.expectedControlType == "Vector2"
            ? $"{context.phase} {context.ReadValue<Vector2>()}"
            : $"{context.phase} {context.ReadValue<float>()}");
        action.started += Add;
        action.performed += Add;
        action.canceled += Add;
        return notices;
    }

    [Theory]
    [InlineData(Key.W, "(0.00, 1.00)")]
    [InlineData(Key.Up, "(0.00, 1.00)")]
    [InlineData(Key.A, "(-1.00, 0.00)")]
    public void A_composite_key_alone_gives_its_direction(Key key, string expected)
    {
        using var host = new HeadlessHost();
        var move = InputActionAsset.FromJson(TestAssets.Basic).FindAction("Move")!;
        var notices = Record(move);
        move.Enable();

        host.Input.KeyDown(key);
        host.Step();
        host.Input.KeyUp(key);
        host.Step();

        Assert.Equal([$"Started {expected}", $"Performed {expected}", "Canceled (0.00, 0.00)"], notices);
    }

    [Fact]
    public void A_value_action_reports_each_change_and_two_keys_give_a_unit_diagonal()
    {
        using var host = new HeadlessHost();
        var move = InputActionAsset.FromJson(TestAssets.Basic).FindAction("Move")!;
        var notices = Record(move);
        move.Enable();

        host.Input.KeyDown(Key.W);
        host.Step();
        // W is still held, so the sum (1, 1) is scaled to length 1: 1/√2 is about 0.71 on both
        // axes.
        host.Input.KeyDown(Key.D);
        host.Step();
        Assert.True(move.IsPressed());
        host.Step();
        // Both keys go up before the same step, so the value drops straight to zero and there is
        // one Canceled with no Performed on the way.
        host.Input.KeyUp(Key.W);
        host.Input.KeyUp(Key.D);
        host.Step();

        Assert.Equal(["Started (0.00, 1.00)", "Performed (0.00, 1.00)", "Performed (0.71, 0.71)", "Canceled (0.00, 0.00)"], notices);
        Assert.False(move.IsPressed());
    }

    [Fact]
    public void A_button_starts_performs_and_cancels_and_a_tap_between_frames_is_not_lost()
    {
        using var host = new HeadlessHost();
        var jump = InputActionAsset.FromJson(TestAssets.Basic).FindAction("Jump")!;
        var notices = Record(jump);
        jump.Enable();

        // Both events fall before one step, and the press must still be reported. The list does
        // not tell which of the two steps brings the Canceled.
        host.Input.KeyDown(Key.Space);
        host.Input.KeyUp(Key.Space);
        host.Step();
        host.Step();

        Assert.Equal(["Started 1", "Performed 1", "Canceled 0"], notices);
    }

    [Fact]
    public void The_mouse_left_button_is_touch_finger_0()
    {
        using var host = new HeadlessHost();
        var jump = InputActionAsset.FromJson(TestAssets.Basic).FindAction("Jump")!;
        jump.Enable();

        host.Input.PointerDown(0, new Vector2(5, 5));
        host.Step();

        Assert.True(jump.IsPressed());
        Assert.Equal(InputActionPhase.Performed, jump.phase);
    }

    [Fact]
    public void A_binding_mask_lets_only_its_group_through()
    {
        using var host = new HeadlessHost();
        var asset = InputActionAsset.FromJson(TestAssets.Basic);
        asset.bindingMask = InputBinding.MaskByGroup("Keyboard&Mouse");
        var jump = asset.FindAction("Jump")!;
        jump.Enable();

        // Space answers to the "Touch" group in this asset, so the "Keyboard&Mouse" mask blocks
        // it.
        host.Input.KeyDown(Key.Space);
        host.Step();
        Assert.False(jump.IsPressed());

        // The mask changes while Space is held and the action enabled; the next step picks it up
        // with no new press.
        asset.bindingMask = InputBinding.MaskByGroup("Touch");
        host.Step();
        Assert.True(jump.IsPressed());
    }

    [Fact]
    public void A_device_restriction_leaves_out_other_devices()
    {
        using var host = new HeadlessHost();
        var asset = InputActionAsset.FromJson(TestAssets.Basic);
        asset.devices = ["Mouse"];
        var move = asset.FindAction("Move")!;
        move.Enable();

        host.Input.KeyDown(Key.W);
        host.Step();

        // With the keyboard left out, the action reads zero though W is down.
        Assert.Equal(Vector2.zero, move.ReadValue<Vector2>());
    }

    [Fact]
    public void A_hold_performs_only_after_its_duration_past_the_press_point()
    {
        // Frames of 0.05 s put the steps at 0, 0.05 and 0.10 s after the press is first seen. The
        // hold is incomplete at the second and complete at the third, so another frame length or
        // another duration in the asset can move the expected notices.
        using var host = new HeadlessHost { FrameDelta = 0.05 };
        var charge = InputActionAsset.FromJson(TestAssets.Basic).FindAction("Charge")!;
        var notices = Record(charge);
        charge.Enable();

        host.Input.KeyDown(Key.C);
        host.Step();
        Assert.Equal(["Started 1"], notices);
        host.Step();
        Assert.Equal(["Started 1"], notices);
        host.Step();
        Assert.Equal(["Started 1", "Performed 1"], notices);
        host.Input.KeyUp(Key.C);
        host.Step();

        Assert.Equal(["Started 1", "Performed 1", "Canceled 0"], notices);
    }

    [Fact]
    public void A_hold_let_go_early_is_canceled_without_being_performed()
    {
        using var host = new HeadlessHost { FrameDelta = 0.05 };
        var charge = InputActionAsset.FromJson(TestAssets.Basic).FindAction("Charge")!;
        var notices = Record(charge);
        charge.Enable();

        host.Input.KeyDown(Key.C);
        host.Step();
        host.Input.KeyUp(Key.C);
        // Three steps cover 0.15 s, longer than the hold needs, so a hold still counting after the
        // release would show up as Performed.
        host.Step(3);

        Assert.Equal(["Started 1", "Canceled 0"], notices);
    }

    [Fact]
    public void A_pass_through_reports_every_change_in_bottom_left_pixels()
    {
        using var host = new HeadlessHost(width: 200, height: 100);
        var point = InputActionAsset.FromJson(TestAssets.Basic).FindAction("Point")!;
        var notices = Record(point);
        point.Enable();

        // The host takes y from the top and the action reports it from the bottom: 100 - 30 = 70.
        host.Input.MoveMouse(new Vector2(10, 30));
        host.Step();
        host.Step();
        host.Input.MoveMouse(new Vector2(20, 30));
        host.Step();

        Assert.Equal(["Performed (10.00, 70.00)", "Performed (20.00, 70.00)"], notices);
    }

    [Fact]
    public void A_button_held_when_enabled_waits_for_a_new_press_and_a_value_action_takes_it_at_once()
    {
        using var host = new HeadlessHost();
        var asset = InputActionAsset.FromJson(TestAssets.Basic);
        var jump = asset.FindAction("Jump")!;
        var move = asset.FindAction("Move")!;
        var jumps = Record(jump);
        var moves = Record(move);
        host.Input.KeyDown(Key.Space);
        host.Input.KeyDown(Key.W);
        host.Step();

        // Both keys are already down. Jump, a button, ignores its key until it is released and
        // pressed again; Move, a value action with its initial state checked, reports on the next
        // step.
        asset.Enable();
        host.Step();
        Assert.Empty(jumps);
        Assert.Equal(["Started (0.00, 1.00)", "Performed (0.00, 1.00)"], moves);

        host.Input.KeyUp(Key.Space);
        host.Step();
        host.Input.KeyDown(Key.Space);
        host.Step();
        Assert.Equal(["Started 1", "Performed 1"], jumps);
    }

    [Fact]
    public void Disabling_in_the_middle_of_a_press_cancels_it_and_stops_reading()
    {
        using var host = new HeadlessHost();
        var jump = InputActionAsset.FromJson(TestAssets.Basic).FindAction("Jump")!;
        var notices = Record(jump);
        jump.Enable();
        host.Input.KeyDown(Key.Space);
        host.Step();

        jump.Disable();
        // Space is still down, so a disabled action that went on reading would report a new press
        // here.
        host.Step();

        Assert.Equal(["Started 1", "Performed 1", "Canceled 0"], notices);
        Assert.False(jump.IsPressed());
        Assert.Equal(0f, jump.ReadValue<float>());
    }

    [Fact]
    public void Reading_a_value_as_the_wrong_type_names_the_types()
    {
        using var host = new HeadlessHost();
        var move = InputActionAsset.FromJson(TestAssets.Basic).FindAction("Move")!;
        move.Enable();
        host.Input.KeyDown(Key.W);
        host.Step();

        var error = Assert.Throws<InvalidOperationException>(() => move.ReadValue<float>());
        Assert.Contains("Vector2", error.Message);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_next_one_still_hears()
    {
        using var host = new HeadlessHost();
        // The listener's exception is logged as an error, which would make Step throw if no
        // capture expected it.
        using var log = Log.Capture();
        var jump = InputActionAsset.FromJson(TestAssets.Basic).FindAction("Jump")!;
        int heard = 0;
        // The throwing listener has to come first: calling a multicast delegate directly stops at
        // the first exception, so the second one hears only if listeners are called one at a time.
        jump.performed += _ => throw new InvalidOperationException("boom");
        jump.performed += _ => heard++;
        jump.Enable();

        host.Input.KeyDown(Key.Space);
        host.Step();

        Assert.Equal(1, heard);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }
}

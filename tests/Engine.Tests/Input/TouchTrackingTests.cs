/*
 * Checks touch tracking, button notices, scheme naming and the stick deadzone. The input tests
 * create a HeadlessHost first, because InputSystem.current belongs to the running host, then queue
 * device events on host.Input and call Step to have them processed as one frame. Finger events are
 * collected as text through RecordFingers, so one comparison covers their order, positions and
 * movement. The deadzone tests need no host, as they call the value directly.
 */
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

public class TouchTrackingTests
{
    /// <summary>
    /// Subscribe before the Step that should be observed, since the list holds just what is raised
    /// afterwards. The up notice also carries the delta, which shows the movement made in the frame
    /// of the release.
    /// </summary>
    static List<string> RecordFingers(InputSystem input)
    {
        var notices = new List<string>();
        input.fingerDown += f => notices.Add($"down {f.index} {f.screenPosition}");
        input.fingerUp += f => notices.Add($"up {f.index} {f.screenPosition} moved {f.delta}");
        return notices;
    }

    [Fact]
    public void Fingers_go_down_and_up_with_bottom_left_positions_and_per_frame_movement()
    {
        // Host positions count y from the top and finger positions from the bottom, so with a
        // height of 200 an input y of 50 is reported as 200 - 50 = 150.
        using var host = new HeadlessHost(width: 100, height: 200);
        var input = InputSystem.current;
        input.EnableTouchTracking();
        var notices = RecordFingers(input);

        host.Input.PointerDown(0, new Vector2(10, 50));
        host.Input.PointerDown(1, new Vector2(60, 20));
        host.Step();
        host.Input.PointerMove(1, new Vector2(65, 10));
        host.Step();
        // Finger 1 went from (60, 180) to (65, 190), which gives the delta (5, 10). Finger 0 had
        // no event in the second frame, so its delta is zero.
        Assert.Equal(["0 (10.00, 150.00) (0.00, 0.00)", "1 (65.00, 190.00) (5.00, 10.00)"],
            input.activeFingers.Select(f => $"{f.index} {f.screenPosition} {f.delta}"));
        // The release brings a position of its own: x goes from 65 to 70 and y stays at 190, so
        // the up notice reports a movement of (5, 0) and not the sum since the press.
        host.Input.PointerUp(1, new Vector2(70, 10));
        host.Step();

        Assert.Equal(["down 0 (10.00, 150.00)", "down 1 (60.00, 180.00)", "up 1 (70.00, 190.00) moved (5.00, 0.00)"], notices);
    }

    [Fact]
    public void A_tap_between_two_frames_goes_down_then_up_in_one_frame()
    {
        using var host = new HeadlessHost(width: 100, height: 100);
        InputSystem.current.EnableTouchTracking();
        var notices = RecordFingers(InputSystem.current);

        // Both events are queued before the single Step, so a tracker that looked at just the
        // final state of the frame would miss the tap.
        host.Input.PointerDown(0, new Vector2(10, 10));
        host.Input.PointerUp(0, new Vector2(10, 10));
        host.Step();

        Assert.Equal(["down 0 (10.00, 90.00)", "up 0 (10.00, 90.00) moved (0.00, 0.00)"], notices);
    }

    [Fact]
    public void Tracking_stays_on_until_every_user_has_switched_it_off()
    {
        using var host = new HeadlessHost();
        var input = InputSystem.current;
        var notices = RecordFingers(input);

        // Enabling is counted: after two calls, the first disable leaves one user and the press is
        // still reported.
        input.EnableTouchTracking();
        input.EnableTouchTracking();
        input.DisableTouchTracking();
        host.Input.PointerDown(0, new Vector2(1, 1));
        host.Step();
        Assert.Single(notices);

        input.DisableTouchTracking();
        host.Input.PointerUp(0, new Vector2(1, 1));
        host.Step();
        // The count has reached zero, so the release raises no notice and the finger that was down
        // is dropped from activeFingers.
        Assert.Single(notices);
        Assert.Empty(input.activeFingers);
    }

    [Fact]
    public void Every_host_loop_has_input_of_its_own()
    {
        InputSystem first;
        using (var host = new HeadlessHost())
        {
            // Kept past the disposal of its host so that it can be compared with the next one.
            // Tracking is left on here to show that the setting does not carry over.
            first = InputSystem.current;
            first.EnableTouchTracking();
        }
        using var next = new HeadlessHost();

        Assert.NotSame(first, InputSystem.current);
        Assert.False(InputSystem.current.touchTrackingEnabled);
    }

    [Fact]
    public void Any_button_press_names_the_control_until_the_subscription_ends()
    {
        using var host = new HeadlessHost();
        var names = new List<string>();
        var subscription = InputSystem.current.OnAnyButtonPress(names.Add);

        host.Input.KeyDown(Key.W);
        host.Input.KeyDown(Key.Escape);
        host.Step();
        host.Input.PointerDown(0, new Vector2(3, 3));
        host.Step();
        // With touch tracking off, pointer 0 counts as the mouse, which is also why its press is
        // named leftButton below.
        Assert.Equal("Mouse", InputSystem.current.lastUsedDevice);
        subscription.Dispose();
        host.Input.KeyDown(Key.Space);
        host.Step();

        // W was pressed before Escape, yet escape comes first: presses within one frame are not
        // reported in the order they were queued. Space is missing because the subscription had
        // been disposed.
        Assert.Equal(["escape", "w", "leftButton"], names);
    }

    [Fact]
    public void The_player_input_names_the_scheme_of_the_device_used_last()
    {
        using var host = new HeadlessHost();
        var player = new SceneObject("player").AddComponent<PlayerInput>();
        player.actions = InputActionAsset.FromJson(TestAssets.Basic);

        Assert.Equal("Keyboard&Mouse", player.currentControlScheme);
        host.Input.PointerDown(0, new Vector2(3, 3));
        host.Step();
        Assert.Equal("Keyboard&Mouse", player.currentControlScheme);
    }
}

public class StickDeadzoneTests
{
    /// <summary>
    /// The range from 0.5 to the default maximum is stretched to 0..1. The third row fixes that
    /// maximum at 0.925: (0.7125 - 0.5) / (0.925 - 0.5) = 0.5. A push of exactly 0.5 still rests, a
    /// full push stays at length 1, and the zero vector must give zero although it has no
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0f, 0f)]
    [InlineData(0.7125f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Short_pushes_rest_and_the_rest_is_rescaled_to_full(float x, float y, float expectedX, float expectedY)
    {
        var zone = new StickDeadzone(0.5f, StickDeadzone.DefaultMax);

        var result = zone.Apply(new Vector2(x, y));

        Assert.Equal(expectedX, result.x, 4);
        Assert.Equal(expectedY, result.y, 4);
    }
}

/*
 * Checks the PlayerControls input asset in two ways: its maps, actions, bindings and schemes are
 * compared with expected lists, and key presses fed to a headless host are read back through the
 * actions. Actions respond only once their map is enabled, and a simulated key reaches them when
 * the host steps a frame. Each test case gets its own host and controls, so enabled maps,
 * registered callbacks and the scheme lookup count do not carry over.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Korvane.Utilities;

namespace Korvane.Tests.Input;

public sealed class PlayerControlsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly PlayerControls controls = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_asset_holds_both_maps_with_their_actions_and_bindings_and_five_schemes()
    {
        Assert.Equal("PlayerControls", controls.asset.name);
        Assert.Equal(["Player", "UI"], controls.asset.actionMaps.Select(m => m.name));
        // The sequences are compared in order, so moving an action fails this test as surely as
        // renaming one.
        Assert.Equal(["Move", "Look", "Pause", "Swipe", "RightMouseButton", "LeftMouseButton", "InteractKey", "MousePosition", "DeltaPosition"],
            controls.Player.Get().actions.Select(a => a.name));
        Assert.Equal(["Navigate", "Submit", "Cancel", "Point", "Click", "ScrollWheel", "MiddleClick", "RightClick", "TrackedDevicePosition", "TrackedDeviceOrientation"],
            controls.UI.Get().actions.Select(a => a.name));
        Assert.Equal(46, controls.Player.Get().bindings.Count);
        Assert.Equal(38, controls.UI.Get().bindings.Count);
        Assert.Equal(["Keyboard&Mouse", "Gamepad", "Touch", "Joystick", "XR"], controls.controlSchemes.Select(s => s.name));
        // 46 player and 38 UI bindings make 84, so no id may be shared, not even between the two
        // maps.
        Assert.Equal(84, controls.bindings.Select(b => b.id).Distinct().Count());
        // A new asset starts with its maps disabled; the other tests enable them before pressing
        // keys.
        Assert.False(controls.Player.enabled);
    }

    [Fact]
    public void The_stick_swipe_carries_its_hold_and_dead_zone_and_the_group_lists_keep_their_leading_entry()
    {
        // Single also fails when no binding, or more than one, has this name.
        var head = controls.Player.Swipe.bindings.Single(b => b.name == "Left Stick");
        Assert.Equal(("2DVector", "Hold(duration=0.1,pressPoint=0.2)", "StickDeadzone(min=0.5)"), (head.path, head.interactions, head.processors));
        // The separator in front makes an empty first entry when the list is split, and the text
        // must keep it.
        Assert.Equal(";Gamepad", controls.Player.Move.bindings[0].groups);
        Assert.Equal("Keyboard&Mouse", controls.Player.Pause.bindings[0].groups);
        Assert.Equal("*/{Submit}", controls.UI.Submit.bindings[0].path);
    }

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.Up)]
    public void Either_up_key_alone_moves_and_swipes_up(Key key)
    {
        controls.Enable();

        host.Input.KeyDown(key);
        host.Step();

        // One key must give the full (0, 1), though W and Up are both bound to the same direction.
        // Three actions in two maps read that one press.
        Assert.Equal(Vector2.up, controls.Player.Move.ReadValue<Vector2>());
        Assert.Equal(Vector2.up, controls.Player.Swipe.ReadValue<Vector2>());
        Assert.Equal(Vector2.up, controls.UI.Navigate.ReadValue<Vector2>());
    }

    [Fact]
    public void Escape_pauses_and_a_scheme_is_looked_up_by_name_once()
    {
        controls.Enable();
        host.Input.KeyDown(Key.Escape);
        host.Step();
        Assert.True(controls.Player.Pause.IsPressed());

        // With the name check below, the property is read three times, yet only one lookup may be
        // counted: the first result is kept.
        Assert.Same(controls.TouchScheme, controls.TouchScheme);
        Assert.Equal("Touch", controls.TouchScheme.name);
        Assert.Equal(1, controls.SchemeLookups);
    }

    /// <summary>Writes down the pause and move notices; the other actions move with the mouse and are left out.</summary>
    sealed class Recorder : PlayerControls.IPlayerActions
    {
        /// <summary>
        /// Keeps the notices in the order they came, so a double registration would show up as
        /// repeated entries.
        /// </summary>
        public readonly List<string> heard = [];
        public void OnMove(InputAction.CallbackContext context) => heard.Add($"Move {context.phase}");
        public void OnLook(InputAction.CallbackContext context) { }
        public void OnPause(InputAction.CallbackContext context) => heard.Add($"Pause {context.phase}");
        public void OnSwipe(InputAction.CallbackContext context) { }
        public void OnRightMouseButton(InputAction.CallbackContext context) { }
        public void OnLeftMouseButton(InputAction.CallbackContext context) { }
        public void OnInteractKey(InputAction.CallbackContext context) { }
        public void OnMousePosition(InputAction.CallbackContext context) { }
        public void OnDeltaPosition(InputAction.CallbackContext context) { }
    }

    [Fact]
    public void Callbacks_are_registered_once_and_set_callbacks_replaces_the_others()
    {
        var first = new Recorder();
        var second = new Recorder();
        controls.Player.AddCallbacks(first);
        controls.Player.AddCallbacks(first);
        // Null must be accepted and leave the registered callbacks as they are.
        controls.Player.AddCallbacks(null);
        controls.Player.Enable();
        host.Input.KeyDown(Key.Escape);
        host.Step();
        // A single press raises both phases in one frame; had the second AddCallbacks counted,
        // each would appear twice.
        Assert.Equal(["Pause Started", "Pause Performed"], first.heard);

        // Swapped while Escape is still held, so the release that follows belongs to a press the
        // new recorder did not hear.
        controls.Player.SetCallbacks(second);
        host.Input.KeyUp(Key.Escape);
        host.Step();

        // The first recorder's list is unchanged after the release, which shows it was removed and
        // not just joined by the second.
        Assert.Equal(["Pause Started", "Pause Performed"], first.heard);
        Assert.Equal(["Pause Canceled"], second.heard);
    }
}

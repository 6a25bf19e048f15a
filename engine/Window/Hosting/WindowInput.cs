using System.Text;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Copies what the window saw since the last frame into the loop's <see cref="HostInput"/>: the left
/// mouse button and pointer as touch finger 0, the keyboard (Escape included, as the back key, and the
/// system's repeats of held keys), the characters typed and the wheel.
/// </summary>
static class WindowInput
{
    const int MouseFinger = 0;

    // What the window was last told; a new window starts with a free pointer.
    static CursorLockMode appliedLock;

    static WindowInput() => ProcessState.Register(typeof(WindowInput), () => appliedLock = CursorLockMode.None);

    static readonly (Key Key, KeyboardKey Raylib)[] keys = Enum.GetValues<Key>()
        .Where(key => key != Key.None)
        .Select(key => (key, RaylibKey(key)))
        .ToArray();

    public static void Read(HostInput input)
    {
        ApplyCursorLock();
        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, mouse.Y);
        input.MoveMouse(position);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            input.PointerDown(MouseFinger, position);
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            input.PointerUp(MouseFinger, position);
        else
            input.PointerMove(MouseFinger, position);

        // Only changes are reported: HostInput turns them into this frame's presses and releases.
        foreach (var (key, raylibKey) in keys)
        {
            bool down = Raylib.IsKeyDown(raylibKey);
            if (down && !input.IsHeld(key))
                input.KeyDown(key);
            else if (!down && input.IsHeld(key))
                input.KeyUp(key);
            else if (down && Raylib.IsKeyPressedRepeat(raylibKey))
                input.KeyRepeat(key);
        }

        // The window queues characters as the keyboard layout makes them; 0 ends the queue.
        for (int codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
            if (Rune.IsValid(codepoint))
                input.Type(char.ConvertFromUtf32(codepoint));

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0)
            // The window reports sideways scrolling as positive to the left; ours is positive to the right.
            input.Scroll(new Vector2(-wheel.X, wheel.Y));
    }

    // The window can hide and lock the pointer but has no way to confine it, so a confined pointer stays free.
    static void ApplyCursorLock()
    {
        var wanted = Cursor.lockState;
        if (wanted == appliedLock) return;
        if (wanted == CursorLockMode.Locked) Raylib.DisableCursor();
        else if (appliedLock == CursorLockMode.Locked) Raylib.EnableCursor();
        appliedLock = wanted;
    }

    static KeyboardKey RaylibKey(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        _ => Enum.Parse<KeyboardKey>(key.ToString()),
    };
}

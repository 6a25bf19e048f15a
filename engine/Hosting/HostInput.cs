using System.Text;

namespace Engine.Hosting;

/// <summary>The keys a host reports. Escape is the back key.</summary>
public enum Key
{
    None,
    Escape, Enter, Space, Backspace, Tab, Delete,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// A finger touching the screen this frame (on desktop the host reports the mouse as finger 0).
/// <paramref name="Position"/> is in screen pixels from the top-left corner. A touch that began
/// and ended between two frames shows both <paramref name="WentDown"/> and <paramref name="WentUp"/>.
/// </summary>
public readonly record struct HostPointer(int FingerId, Vector2 Position, bool IsDown, bool WentDown, bool WentUp);

/// <summary>
/// What the host saw since the last frame: fingers, keys, the characters typed, the mouse wheel and
/// the mouse position. The host reports events before a frame; the frame reads them; the loop then
/// clears what was "this frame" only (presses, repeats, releases, typed characters, the wheel,
/// lifted fingers), keeping what is still held.
/// </summary>
public sealed class HostInput
{
    static readonly int keyCount = Enum.GetValues<Key>().Length;

    readonly List<HostPointer> pointers = [];
    readonly bool[] held = new bool[keyCount];
    readonly bool[] pressed = new bool[keyCount];
    readonly bool[] released = new bool[keyCount];
    readonly bool[] repeated = new bool[keyCount];
    readonly StringBuilder typed = new();
    string? typedText;

    /// <summary>The fingers down this frame or lifted since the last one, in the order they went down.</summary>
    public IReadOnlyList<HostPointer> Pointers => pointers;

    /// <summary>Wheel movement since the last frame: y is positive away from the user, x to the right.</summary>
    public Vector2 Wheel { get; private set; }

    /// <summary>Where the mouse is, in screen pixels from the top-left corner, pressed or not.</summary>
    public Vector2 MousePosition { get; private set; }

    public bool IsHeld(Key key) => held[(int)key];

    public bool WasPressed(Key key) => pressed[(int)key];

    public bool WasReleased(Key key) => released[(int)key];

    /// <summary>The key was held long enough for the system to repeat it this frame (not on the frame it went down).</summary>
    public bool WasRepeated(Key key) => repeated[(int)key];

    /// <summary>
    /// The characters typed since the last frame, in order, as the keyboard layout made them ("" when
    /// none). Keys that type nothing, such as the arrows or Backspace, are only reported as keys.
    /// </summary>
    public string TypedText => typedText ??= typed.ToString();

    public bool TryGetPointer(int fingerId, out HostPointer pointer)
    {
        int index = IndexOf(fingerId);
        pointer = index >= 0 ? pointers[index] : default;
        return index >= 0;
    }

    public void PointerDown(int fingerId, Vector2 position)
    {
        int index = IndexOf(RequireFinger(fingerId));
        if (index < 0) pointers.Add(new HostPointer(fingerId, position, IsDown: true, WentDown: true, WentUp: false));
        else pointers[index] = pointers[index] with { Position = position, IsDown = true, WentDown = true };
    }

    /// <summary>Moves a finger that is down; a finger that is not down has nothing to move.</summary>
    public void PointerMove(int fingerId, Vector2 position)
    {
        int index = IndexOf(RequireFinger(fingerId));
        if (index >= 0 && pointers[index].IsDown) pointers[index] = pointers[index] with { Position = position };
    }

    public void PointerUp(int fingerId, Vector2 position)
    {
        int index = IndexOf(RequireFinger(fingerId));
        if (index >= 0 && pointers[index].IsDown) pointers[index] = pointers[index] with { Position = position, IsDown = false, WentUp = true };
    }

    public void KeyDown(Key key)
    {
        if (key == Key.None || held[(int)key]) return;
        held[(int)key] = true;
        pressed[(int)key] = true;
    }

    /// <summary>A repeat of a held key; one that is not held has nothing to repeat.</summary>
    public void KeyRepeat(Key key)
    {
        if (held[(int)key]) repeated[(int)key] = true;
    }

    /// <summary>Adds characters typed this frame, after those already reported.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) return;
        typed.Append(text);
        typedText = null;
    }

    public void KeyUp(Key key)
    {
        if (!held[(int)key]) return;
        held[(int)key] = false;
        released[(int)key] = true;
    }

    public void Scroll(Vector2 delta) => Wheel += delta;

    public void MoveMouse(Vector2 position) => MousePosition = position;

    /// <summary>Forgets what belonged to the frame just run.</summary>
    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(repeated);
        if (typed.Length > 0)
        {
            typed.Clear();
            typedText = null;
        }
        Wheel = Vector2.zero;
        pointers.RemoveAll(p => !p.IsDown);
        for (int i = 0; i < pointers.Count; i++) pointers[i] = pointers[i] with { WentDown = false };
    }

    int IndexOf(int fingerId)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].FingerId == fingerId) return i;
        return -1;
    }

    static int RequireFinger(int fingerId) =>
        fingerId >= 0 ? fingerId : throw new ArgumentOutOfRangeException(nameof(fingerId), fingerId, "finger ids are 0 or more");
}

using Engine.Hosting;

namespace Engine.UI;

/// <summary>
/// The characters typed in a frame, made from the keys pressed in it: letters (upper case with
/// Shift), digits and the space bar, while neither Control nor Alt is held. The host reports keys,
/// not characters, so other characters cannot be typed yet.
/// </summary>
internal static class TypedText
{
    static readonly char[] buffer = new char[64];

    public static string From(HostInput input)
    {
        if (input.IsHeld(Key.LeftControl) || input.IsHeld(Key.RightControl) || input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt))
            return "";
        bool shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        int count = 0;
        for (var key = Key.A; key <= Key.Z && count < buffer.Length; key++)
            if (input.WasPressed(key)) buffer[count++] = (char)((shift ? 'A' : 'a') + (key - Key.A));
        for (var key = Key.Digit0; key <= Key.Digit9 && count < buffer.Length; key++)
            if (input.WasPressed(key)) buffer[count++] = (char)('0' + (key - Key.Digit0));
        if (input.WasPressed(Key.Space) && count < buffer.Length) buffer[count++] = ' ';
        return count == 0 ? "" : new string(buffer, 0, count);
    }
}

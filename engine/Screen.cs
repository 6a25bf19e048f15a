namespace Engine;

/// <summary>The size of the screen (the window's client area on desktop) in pixels, as the host last reported it.</summary>
public static class Screen
{
    public static int width { get; private set; }
    public static int height { get; private set; }

    // No host has reported a size yet.
    static Screen() => ProcessState.Register(typeof(Screen), () => (width, height) = (0, 0));

    internal static void SetSize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(newWidth), $"a screen of {newWidth}x{newHeight} pixels has no area");
        width = newWidth;
        height = newHeight;
    }
}

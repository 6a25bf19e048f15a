using Engine;

namespace Korvane.Utilities;

/// <summary>The payload of the screen-message bus event. An all-zero colour stands for the toast's own colour.</summary>
public sealed class ScreenMessageParameters(string message, float duration, bool isPositive, Color Bg, Color Fg)
{
    public string message = message;

    /// <summary>Seconds the message stays fully shown.</summary>
    public float duration = duration;

    /// <summary>Picks the positive or the negative text colour when <see cref="Fg"/> is all zero.</summary>
    public bool isPositive = isPositive;

    public Color Bg = Bg;
    public Color Fg = Fg;
}

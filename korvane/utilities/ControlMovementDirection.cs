namespace Korvane.Utilities;

/// <summary>The axes a joystick's stick may move along: bit 1 horizontal, bit 2 vertical.</summary>
[Flags]
public enum ControlMovementDirection
{
    Horizontal = 1,
    Vertical = 2,
    Both = 3,
}

namespace Korvane.Utilities;

/// <summary>What a touch was: a tap, a hold, or a swipe in one of eight directions. 2 has no meaning.</summary>
public enum TouchType
{
    Tap = 0,
    TapAndHold = 1,
    Up = 3,
    Down = 4,
    Right = 5,
    Left = 6,
    UpRight = 7,
    UpLeft = 8,
    DownRight = 9,
    DownLeft = 10,
}

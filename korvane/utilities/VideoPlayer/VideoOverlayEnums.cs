namespace Korvane.Utilities.VideoPlayer;

/// <summary>What an overlay does when its video ends.</summary>
public enum VideoCompleteBehaviour
{
    /// <summary>Shows the replay icon and stays.</summary>
    None = 0,
    /// <summary>Starts again.</summary>
    Loop = 1,
    /// <summary>Closes the overlay.</summary>
    AutoHide = 2,
}

/// <summary>How an overlay's foreground moves in and out.</summary>
public enum VideoAnimType
{
    Fade = 0,
    UpToDown = 1,
    DownToUp = 2,
    RightToLeft = 3,
    LeftToRight = 4,
}

/// <summary>Which button an overlay offers: close, or skip.</summary>
public enum VideoType
{
    Default = 0,
    Skippable = 1,
}

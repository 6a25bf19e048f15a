namespace Engine.Hosting;

/// <summary>How the window opens, and whether it stops by itself after a number of frames.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Korvane";
    public bool Resizable { get; init; } = true;
    /// <summary>What each frame is cleared to before the loop draws.</summary>
    public Color32 Background { get; init; } = new(24, 28, 40, 255);
    /// <summary>The frame rate the window is held to; without a cap a software GL driver spins a core.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Stop after this many frames; null runs until the window is closed or a quit is requested.</summary>
    public int? FrameLimit { get; init; }
    /// <summary>Save the last frame (see <see cref="FrameLimit"/>) to this PNG file before stopping.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Seconds the loop's clock moves each frame, whatever the frame took; null follows the real frame time.
    /// A scripted run counts in frames, and on a busy machine a real frame lasts longer, so only a fixed step
    /// makes the same count of frames the same span of the program's time.
    /// </summary>
    public double? FixedFrameSeconds { get; init; }

    internal void Validate()
    {
        if (Width < 1 || Height < 1)
            throw new ArgumentException($"The window needs a size of at least 1x1, not {Width}x{Height}.");
        if (FrameLimit < 1)
            throw new ArgumentException($"The frame limit must be at least 1, not {FrameLimit}.");
        if (FixedFrameSeconds is { } step && !(double.IsFinite(step) && step > 0))
            throw new ArgumentException($"A fixed frame step is a finite number of seconds above 0, not {step}.");
        if (ScreenshotPath is not null && FrameLimit is null)
            throw new ArgumentException("A screenshot needs a frame limit: it is taken of the last frame.");
    }
}

namespace Engine;

/// <summary>
/// The frame rate the app asks of its host at run time (battery saving lowers it). Zero leaves the
/// host's own rate; a window host applies a change before its next frame. Headless hosts ignore it.
/// </summary>
public static class FrameRate
{
    public static int Target { get; set; }

    static FrameRate() => ProcessState.Register(typeof(FrameRate), () => Target = 0);
}

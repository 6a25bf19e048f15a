namespace Engine.Hosting;

/// <summary>
/// Runs a <see cref="FrameLoop"/> on a clock that only moves when told to: tests step frames and
/// assert on state. Loads no native code. Creating one makes its loop the current one; disposing it
/// sends the quit notice and destroys the scene.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    double frameDelta = 1.0 / 60.0;

    public HeadlessHost(int width = 540, int height = 960)
    {
        Screen.SetSize(width, height);
        FrameLoop.Current = Loop;
    }

    public FrameLoop Loop { get; } = new();

    /// <summary>Where tests report fingers, keys and the wheel before stepping.</summary>
    public HostInput Input => Loop.Input;

    /// <summary>Real seconds each <see cref="Step"/> frame lasts; 1/60 unless set.</summary>
    public double FrameDelta
    {
        get => frameDelta;
        set => frameDelta = double.IsFinite(value) && value >= 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a frame delta is a finite number of seconds, 0 or more");
    }

    public void Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < frames; i++) Loop.RunFrame(frameDelta);
    }

    /// <summary>
    /// Runs frames of <see cref="FrameDelta"/> until <paramref name="seconds"/> of real time have passed;
    /// a remainder shorter than a frame becomes one last, shorter frame.
    /// </summary>
    public void Advance(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a finite number of seconds, 0 or more");
        if (frameDelta <= 0) throw new InvalidOperationException("cannot advance time with a frame delta of 0");
        double left = seconds;
        while (left >= frameDelta - FrameClock.Tolerance)
        {
            Loop.RunFrame(frameDelta);
            left -= frameDelta;
        }
        if (left > FrameClock.Tolerance) Loop.RunFrame(left);
    }

    public void SetScreenSize(int width, int height) => Screen.SetSize(width, height);

    public void Dispose() => Loop.Dispose();
}

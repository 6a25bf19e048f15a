namespace Engine.Hosting;

/// <summary>
/// Runs a <see cref="FrameLoop"/> on a clock that only moves when told to: tests step frames and
/// assert on state. Loads no native code. Creating one starts a run as a fresh process would (every
/// <see cref="ProcessState"/> reset runs) and makes its loop the current one; disposing it sends the
/// quit notice, destroys the scene and resets the process-wide state again.
/// <para>Hooks and behaviours log a failure and carry on, which keeps the app alive but would let a
/// test pass over a fault. So an error logged while no <see cref="Log.Capture"/> is open makes the next
/// <see cref="Step"/>, <see cref="Advance"/> or <see cref="Dispose"/> throw <see cref="UnexpectedErrorException"/>;
/// a test that expects an error captures it.</para>
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly UnexpectedErrors unexpected = new();
    readonly bool loggedErrorsFail;
    double frameDelta = 1.0 / 60.0;
    bool disposed;

    /// <param name="loggedErrorsFail">False for a program that runs headless for real (the app's headless
    /// mode), which logs what goes wrong and carries on as it does in the window.</param>
    public HeadlessHost(int width = 540, int height = 960, bool loggedErrorsFail = true)
    {
        this.loggedErrorsFail = loggedErrorsFail;
        ProcessState.ResetAll();
        Loop = new FrameLoop();
        Screen.SetSize(width, height);
        FrameLoop.Current = Loop;
    }

    public FrameLoop Loop { get; }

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
        for (int i = 0; i < frames; i++) RunFrame(frameDelta);
    }

    void RunFrame(double seconds)
    {
        Loop.RunFrame(seconds);
        if (loggedErrorsFail) unexpected.ThrowIfAny();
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
            RunFrame(frameDelta);
            left -= frameDelta;
        }
        if (left > FrameClock.Tolerance) RunFrame(left);
    }

    public void SetScreenSize(int width, int height) => Screen.SetSize(width, height);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Loop.Dispose();
        }
        finally
        {
            ProcessState.ResetAll();
            unexpected.Dispose();
        }
        if (loggedErrorsFail) unexpected.ThrowIfAny();
    }
}

namespace Engine;

/// <summary>
/// The times of one frame loop, in double precision (the <see cref="Time"/> facade hands out floats).
/// Scaled time advances by the real frame delta, capped at <see cref="MaximumDelta"/>, times the time
/// scale; fixed time follows it in steps of <see cref="FixedDelta"/>, as many per frame as fit.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>Sums of frame deltas drift by far less than this; a step or wait due within it counts as due.</summary>
    public const double Tolerance = 1e-9;

    double fixedDelta = 0.02;
    double maximumDelta = 1.0 / 3.0;
    double timeScale = 1.0;

    public long FrameCount { get; private set; }
    public double Delta { get; private set; }
    public double UnscaledDelta { get; private set; }
    public double SmoothDelta { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double Realtime { get; private set; }
    public double FixedTime { get; private set; }
    public double FixedUnscaledTime { get; private set; }
    public double FixedUnscaledDelta { get; private set; } = 0.02;
    public bool InFixedStep { get; private set; }

    public double FixedDelta
    {
        get => fixedDelta;
        set => fixedDelta = Positive(value, "fixedDeltaTime");
    }

    public double MaximumDelta
    {
        get => maximumDelta;
        set => maximumDelta = Positive(value, "maximumDeltaTime");
    }

    public double TimeScale
    {
        get => timeScale;
        set
        {
            if (!double.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "timeScale is a finite number, 0 or more");
            timeScale = value;
        }
    }

    public void BeginFrame(double realDelta)
    {
        FrameCount++;
        UnscaledDelta = realDelta;
        UnscaledTime += realDelta;
        Realtime += realDelta;
        Delta = Math.Min(realDelta, maximumDelta) * timeScale;
        Time += Delta;
        SmoothDelta = FrameCount == 1 ? Delta : SmoothDelta + (Delta - SmoothDelta) * 0.2;
    }

    /// <summary>Starts the next fixed step when one is due by scaled time; false when fixed time has caught up.</summary>
    public bool BeginFixedStep()
    {
        if (FixedTime + fixedDelta > Time + Tolerance) return false;
        FixedTime += fixedDelta;
        FixedUnscaledDelta = timeScale > 0 ? fixedDelta / timeScale : fixedDelta;
        FixedUnscaledTime += FixedUnscaledDelta;
        InFixedStep = true;
        return true;
    }

    public void EndFixedStep() => InFixedStep = false;

    static double Positive(double value, string what) =>
        double.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} is a finite number of seconds above 0");
}

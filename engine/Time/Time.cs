namespace Engine;

/// <summary>
/// The times of the current frame loop. Inside a fixed step, <see cref="deltaTime"/> and
/// <see cref="time"/> give the fixed step's values. <see cref="unscaledDeltaTime"/> is the real
/// frame delta as the host measured it; only the scaled delta is capped by <see cref="maximumDeltaTime"/>.
/// </summary>
public static class Time
{
    static FrameClock Clock => (FrameLoop.Current ?? throw FrameLoop.NoLoop()).Clock;

    public static float deltaTime => (float)(Clock.InFixedStep ? Clock.FixedDelta : Clock.Delta);
    public static float unscaledDeltaTime => (float)(Clock.InFixedStep ? Clock.FixedUnscaledDelta : Clock.UnscaledDelta);
    public static float smoothDeltaTime => (float)Clock.SmoothDelta;
    public static float time => (float)(Clock.InFixedStep ? Clock.FixedTime : Clock.Time);
    public static float unscaledTime => (float)(Clock.InFixedStep ? Clock.FixedUnscaledTime : Clock.UnscaledTime);
    public static float fixedTime => (float)Clock.FixedTime;
    public static float fixedUnscaledTime => (float)Clock.FixedUnscaledTime;
    public static float fixedUnscaledDeltaTime => (float)Clock.FixedUnscaledDelta;
    public static float realtimeSinceStartup => (float)Clock.Realtime;
    /// <summary>A loop has one scene, loaded when the loop began, so this is scaled time.</summary>
    public static float timeSinceLevelLoad => (float)Clock.Time;
    public static int frameCount => (int)Clock.FrameCount;
    public static bool inFixedTimeStep => Clock.InFixedStep;

    /// <summary>Seconds of scaled time between fixed steps; 0.02 unless set.</summary>
    public static float fixedDeltaTime
    {
        get => (float)Clock.FixedDelta;
        set => Clock.FixedDelta = value;
    }

    /// <summary>The longest scaled frame delta; a slower frame advances scaled time by this much only.</summary>
    public static float maximumDeltaTime
    {
        get => (float)Clock.MaximumDelta;
        set => Clock.MaximumDelta = value;
    }

    /// <summary>How fast scaled time runs: 1 is real time, 0 stops it (and with it the fixed steps).</summary>
    public static float timeScale
    {
        get => (float)Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}

namespace Korvane.API;

/// <summary>
/// The engine's clock as scripts read it. Nothing here can be set: a script must not change the time
/// scale or the fixed step, which every interactable shares.
/// </summary>
public static class Time
{
    /// <summary>Frame capture is never on in the app.</summary>
    public static float captureDeltaTime => 0f;

    public static int captureFramerate => 0;

    public static float deltaTime => Engine.Time.deltaTime;

    public static float fixedDeltaTime => Engine.Time.fixedDeltaTime;

    public static float fixedTime => Engine.Time.fixedTime;

    public static float fixedUnscaledDeltaTime => Engine.Time.fixedUnscaledDeltaTime;

    public static float fixedUnscaledTime => Engine.Time.fixedUnscaledTime;

    public static int frameCount => Engine.Time.frameCount;

    public static bool inFixedTimeStep => Engine.Time.inFixedTimeStep;

    public static float maximumDeltaTime => Engine.Time.maximumDeltaTime;

    /// <summary>Particles step with the frame; their cap is the frame's.</summary>
    public static float maximumParticleDeltaTime => Engine.Time.maximumDeltaTime;

    public static float realtimeSinceStartup => Engine.Time.realtimeSinceStartup;

    /// <summary>Every frame the loop runs is drawn, so this is the frame count.</summary>
    public static int renderedFrameCount => Engine.Time.frameCount;

    public static float smoothDeltaTime => Engine.Time.smoothDeltaTime;

    public static float time => Engine.Time.time;

    public static float timeScale => Engine.Time.timeScale;

    public static float timeSinceLevelLoad => Engine.Time.timeSinceLevelLoad;

    public static float unscaledDeltaTime => Engine.Time.unscaledDeltaTime;

    public static float unscaledTime => Engine.Time.unscaledTime;
}

namespace Engine.Services;

/// <summary>The app's sound output as a whole.</summary>
public static class AudioOutput
{
    static float listenerVolume = 1f;

    static AudioOutput() => ProcessState.Register(typeof(AudioOutput), () => listenerVolume = 1f);

    /// <summary>The listener's volume, 0 to 1, over everything the app plays; an ad on screen silences the app with it.</summary>
    public static float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = Math.Clamp(value, 0f, 1f);
    }
}

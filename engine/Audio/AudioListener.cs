namespace Engine.Audio;

/// <summary>
/// The ears of the scene: 3D sources are heard from its position and turn. One listener is heard; when
/// several are enabled, the one enabled last. With none, 3D sources are heard from the origin.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static float masterVolume = 1f;
    static readonly List<AudioListener> enabledListeners = [];

    static AudioListener() => ProcessState.Register(typeof(AudioListener), Reset);

    /// <summary>The volume over everything the app plays, 0 to 1; an ad on screen silences the app with it.</summary>
    public static float volume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The listener heard now, or null.</summary>
    public static AudioListener? Current => enabledListeners.Count > 0 ? enabledListeners[^1] : null;

    protected override void OnEnable() => enabledListeners.Add(this);

    protected override void OnDisable() => enabledListeners.Remove(this);

    /// <summary>Back to the start-up state: full volume and no listener.</summary>
    static void Reset()
    {
        masterVolume = 1f;
        enabledListeners.Clear();
    }
}

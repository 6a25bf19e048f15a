namespace Engine.Audio;

/// <summary>
/// A mixer: a tree of groups that sources play into, and exposed volume parameters in decibels, by name.
/// Only the parameters it was made with, or that a group exposes, exist: setting any other does nothing,
/// as on a mixer asset that does not expose it. A group's gain is the product of the volumes along its
/// path to the root.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    /// <summary>The quietest level: at or below it a parameter means silence.</summary>
    public const float SilentDecibels = -80f;

    readonly Dictionary<string, float> parameters;
    readonly List<AudioMixerGroup> groups = [];

    public AudioMixer(string name, params string[] exposedParameters)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        parameters = exposedParameters.ToDictionary(parameter => parameter, _ => 0f, StringComparer.Ordinal);
    }

    /// <summary>Raised with the parameter's name and its new level.</summary>
    public event Action<string, float>? Changed;

    /// <summary>Adds a group under <paramref name="parent"/> (the root when null) whose volume is the exposed parameter <paramref name="volumeParameter"/>, when given.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? volumeParameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parent is not null && parent.audioMixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        if (volumeParameter is not null) parameters.TryAdd(volumeParameter, 0f);
        var group = new AudioMixerGroup(this, name, parent, volumeParameter);
        groups.Add(group);
        return group;
    }

    /// <summary>The groups whose path ("Master/Main/Music") is <paramref name="subPath"/> or ends with it after a "/", in the order they were added.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        ArgumentNullException.ThrowIfNull(subPath);
        return groups.Where(g => g.path == subPath || g.path.EndsWith("/" + subPath, StringComparison.Ordinal)).ToArray();
    }

    public bool SetFloat(string parameter, float decibels)
    {
        if (!parameters.ContainsKey(parameter)) return false;
        if (parameters[parameter] == decibels) return true;
        parameters[parameter] = decibels;
        Changed?.Invoke(parameter, decibels);
        return true;
    }

    public bool GetFloat(string parameter, out float decibels) => parameters.TryGetValue(parameter, out decibels);

    /// <summary>The linear gain of a level in decibels; silence at or below <see cref="SilentDecibels"/>.</summary>
    public static float DecibelsToGain(float decibels) => decibels <= SilentDecibels || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>The gain that <paramref name="group"/> applies: its volume times its parents'.</summary>
    internal float GainOf(AudioMixerGroup group)
    {
        float gain = 1f;
        for (var at = group; at is not null; at = at.parent)
            if (at.volumeParameter is { } parameter && parameters.TryGetValue(parameter, out float level))
                gain *= DecibelsToGain(level);
        return gain;
    }
}

/// <summary>A group of a mixer: sources routed to it are scaled by its volume and its parents'.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        this.volumeParameter = volumeParameter;
        path = parent is null ? name : parent.path + "/" + name;
    }

    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }

    /// <summary>The exposed parameter that sets this group's volume, or null when it has none.</summary>
    public string? volumeParameter { get; }

    /// <summary>The names from the root group down to this one, joined by "/".</summary>
    public string path { get; }

    /// <summary>The gain this group applies now (its volume times its parents').</summary>
    public float gain => audioMixer.GainOf(this);
}

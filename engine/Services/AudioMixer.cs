namespace Engine.Services;

/// <summary>
/// A mixer's exposed volume parameters, in decibels, by name. Only the parameters it was made with exist:
/// setting any other does nothing, as on a mixer asset that does not expose it. Whatever plays sound
/// reads the levels, or listens to <see cref="Changed"/>.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The quietest level: at or below it a parameter means silence.</summary>
    public const float SilentDecibels = -80f;

    readonly Dictionary<string, float> parameters;

    public AudioMixer(string name, params string[] exposedParameters)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        parameters = exposedParameters.ToDictionary(parameter => parameter, _ => 0f, StringComparer.Ordinal);
    }

    public string name { get; }

    /// <summary>Raised with the parameter's name and its new level.</summary>
    public event Action<string, float>? Changed;

    public bool SetFloat(string parameter, float decibels)
    {
        if (!parameters.ContainsKey(parameter)) return false;
        if (parameters[parameter] == decibels) return true;
        parameters[parameter] = decibels;
        Changed?.Invoke(parameter, decibels);
        return true;
    }

    public bool GetFloat(string parameter, out float decibels) => parameters.TryGetValue(parameter, out decibels);
}

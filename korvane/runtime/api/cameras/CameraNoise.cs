/*
 * Supplies the noise profile that KorvaneCamera.Shake puts on its impulse source. Load answers
 * from a cache keyed by the mode's text; on a miss, Find locates the JSON file and Waves converts
 * each axis, leaving an axis without waves when the file lacks it. Failed loads are cached as null
 * too.
 */
using System.Text.Json;
using Engine;
using Engine.Cameras;

namespace Korvane.API;

/// <summary>
/// The noise profiles shipped with the app in resources/Camera Noise, one JSON file per profile, read once
/// each. A mode without a name (a bare number) or a missing file gives no profile.
/// </summary>
internal static class CameraNoise
{
    static readonly Dictionary<string, NoiseProfile?> loaded = [];

    static CameraNoise() => ProcessState.Register(typeof(CameraNoise), loaded.Clear);

    public static string PathOf(NoiseMode mode) => "Camera Noise/" + mode;

    public static NoiseProfile? Load(NoiseMode mode)
    {
        string name = mode.ToString();
        // TryGetValue, not a null test, decides here: a stored null means the load already failed,
        // so the search and the warning are not repeated.
        if (loaded.TryGetValue(name, out var known)) return known;
        NoiseProfile? profile = null;
        if (Find(name + ".json") is { } file)
        {
            try
            {
                // A file holding just the JSON word null counts as having no axes. Within an axis,
                // [0.5, 2] becomes a wave with phase 0, and [0.5] is dropped.
                var axes = JsonSerializer.Deserialize<Dictionary<string, float[][]>>(File.ReadAllText(file)) ?? [];
                profile = new NoiseProfile
                {
                    name = name,
                    PositionX = Waves(axes, "positionX"), PositionY = Waves(axes, "positionY"), PositionZ = Waves(axes, "positionZ"),
                    RotationX = Waves(axes, "rotationX"), RotationY = Waves(axes, "rotationY"), RotationZ = Waves(axes, "rotationZ"),
                };
            }
            catch (Exception error) when (error is JsonException or IOException)
            {
                Log.Warning($"The camera noise profile '{PathOf(mode)}' could not be read: {error.Message}");
            }
        }
        loaded[name] = profile;
        return profile;
    }

    // Each wave is [frequency, amplitude, phase].
    static NoiseProfile.Wave[] Waves(Dictionary<string, float[][]> axes, string axis) =>
        axes.TryGetValue(axis, out var waves) ? [.. waves.Where(w => w.Length >= 2).Select(w => new NoiseProfile.Wave(w[0], w[1], w.Length > 2 ? w[2] : 0f))] : [];

    static string? Find(string fileName)
    {
        // Climbs from the app's folder to the root; the nearest match wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string file = Path.Combine(dir.FullName, "resources", "Camera Noise", fileName);
            if (File.Exists(file)) return file;
        }
        return null;
    }
}

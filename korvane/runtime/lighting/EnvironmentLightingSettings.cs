using Engine;

namespace Korvane;

/// <summary>An interactable's ambient light, swapped into the global settings while its camera renders.</summary>
public sealed class EnvironmentLightingSettings
{
    /// <summary>Where the ambient light comes from; <see cref="Default"/> leaves the global one as it is.</summary>
    public enum LightSource { Default = 0, Gradient = 1, Color = 3 }

    public LightSource lightSource = LightSource.Color;
    public Color skyColor = Color.white;
    public Color equatorColor = Color.white;
    public Color groundColor = Color.white;
    public Color ambientColor = Color.white;
}

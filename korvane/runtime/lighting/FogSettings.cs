using Engine;
using Engine.Rendering;

namespace Korvane;

/// <summary>An interactable's fog, swapped into the global settings while its camera renders.</summary>
public sealed class FogSettings
{
    public bool FogEnabled = true;
    public Color FogColor = Color.white;
    public float FogStartDistance = 0f;
    public float FogEndDistance = 50f;
    public float FogDensity = 0.01f;
    public FogMode FogMode = FogMode.Linear;
}

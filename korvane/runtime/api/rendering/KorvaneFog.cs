using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Korvane.API;

/// <summary>
/// The fog record of the interactable's camera lighting: each setter writes the record and then the same value
/// to the global fog at once, so the change shows before the camera next swaps its settings in.
/// </summary>
public sealed class KorvaneFog : ComponentWrapper<EnvironmentLighting>
{
    public KorvaneFog(KorvaneObject pObj) : base(pObj, addsMissing: false) { }

    FogSettings fogSettings => Wrapped.fogSettings;

    public bool IsActive() => fogSettings.FogEnabled;

    public void SetActive(bool value) => RenderSettings.fog = fogSettings.FogEnabled = value;

    public Color GetColor() => fogSettings.FogColor;

    public void SetColor(Color value) => RenderSettings.fogColor = fogSettings.FogColor = value;

    /// <summary>The record follows the tween; its one update callback copies it to the global fog.</summary>
    public Tween AnimatedColor(Color value, float time)
    {
        var record = fogSettings;
        return Tweens.To(() => record.FogColor, c => record.FogColor = c, value, time).OnUpdate(() => RenderSettings.fogColor = record.FogColor);
    }

    public float GetStartDistance() => fogSettings.FogStartDistance;

    public void SetStartDistance(float value) => RenderSettings.fogStartDistance = fogSettings.FogStartDistance = value;

    public float GetEndDistance() => fogSettings.FogEndDistance;

    public void SetEndDistance(float value) => RenderSettings.fogEndDistance = fogSettings.FogEndDistance = value;

    public float GetDensity() => fogSettings.FogDensity;

    public void SetDensity(float value) => RenderSettings.fogDensity = fogSettings.FogDensity = value;

    public Tween AnimatedDensity(float value, float time)
    {
        var record = fogSettings;
        return Tweens.To(() => record.FogDensity, d => record.FogDensity = d, value, time).OnUpdate(() => RenderSettings.fogDensity = record.FogDensity);
    }

    public FogMode GetMode() => fogSettings.FogMode;

    /// <summary>1 linear, 2 exponential, 3 exponential squared; another number is a warning and changes nothing.</summary>
    public void SetMode(int value)
    {
        if (value is < 1 or > 3) { Log.Warning($"Fog mode {value} does not exist (1 linear, 2 exponential, 3 exponential squared)."); return; }
        RenderSettings.fogMode = fogSettings.FogMode = (FogMode)value;
    }
}

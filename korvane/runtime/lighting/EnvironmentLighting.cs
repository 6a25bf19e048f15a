using Engine;
using Engine.Rendering;

namespace Korvane;

/// <summary>
/// On an interactable's camera: just before the camera renders, saves the global fog and ambient
/// light and puts the interactable's own in their place; just after, puts the saved ones back. Each
/// interactable so renders with its own atmosphere although the settings are global.
/// </summary>
public class EnvironmentLighting : Behaviour
{
    public FogSettings fogSettings = new();
    public EnvironmentLightingSettings environmentLightingSettings = new();
    [NotAuthored] protected internal FogSettings previousFogSettings = new();
    [NotAuthored] protected internal EnvironmentLightingSettings previousEnvironmentLightingSettings = new();
    Camera? hooked;

    protected override void OnEnable()
    {
        hooked = GetComponent<Camera>();
        if (hooked is null) return;
        hooked.onPreRender += BeforeRender;
        hooked.onPostRender += AfterRender;
    }

    protected override void OnDisable()
    {
        if (hooked is null) return;
        hooked.onPreRender -= BeforeRender;
        hooked.onPostRender -= AfterRender;
        hooked = null;
    }

    void BeforeRender(Camera camera)
    {
        previousFogSettings = new FogSettings
        {
            FogEnabled = RenderSettings.fog,
            FogColor = RenderSettings.fogColor,
            FogDensity = RenderSettings.fogDensity,
            FogStartDistance = RenderSettings.fogStartDistance,
            FogEndDistance = RenderSettings.fogEndDistance,
            FogMode = RenderSettings.fogMode,
        };
        previousEnvironmentLightingSettings = new EnvironmentLightingSettings
        {
            lightSource = RenderSettings.ambientMode switch
            {
                AmbientMode.Trilight => EnvironmentLightingSettings.LightSource.Gradient,
                AmbientMode.Flat => EnvironmentLightingSettings.LightSource.Color,
                _ => EnvironmentLightingSettings.LightSource.Default,
            },
            ambientColor = RenderSettings.ambientSkyColor,
            skyColor = RenderSettings.ambientSkyColor,
            equatorColor = RenderSettings.ambientEquatorColor,
            groundColor = RenderSettings.ambientGroundColor,
        };
        previousAmbientMode = RenderSettings.ambientMode;

        ApplyFog(fogSettings);
        var own = environmentLightingSettings;
        switch (own.lightSource)
        {
            case EnvironmentLightingSettings.LightSource.Gradient:
                RenderSettings.ambientMode = AmbientMode.Trilight;
                RenderSettings.ambientSkyColor = own.skyColor;
                RenderSettings.ambientEquatorColor = own.equatorColor;
                RenderSettings.ambientGroundColor = own.groundColor;
                break;
            case EnvironmentLightingSettings.LightSource.Color:
                RenderSettings.ambientMode = AmbientMode.Flat;
                RenderSettings.ambientSkyColor = own.ambientColor;
                break;
        }
    }

    void AfterRender(Camera camera)
    {
        ApplyFog(previousFogSettings);
        var saved = previousEnvironmentLightingSettings;
        RenderSettings.ambientMode = previousAmbientMode;
        RenderSettings.ambientSkyColor = saved.skyColor;
        RenderSettings.ambientEquatorColor = saved.equatorColor;
        RenderSettings.ambientGroundColor = saved.groundColor;
    }

    // The saved record names three sources only; the exact global mode is kept beside it so that
    // restoring never turns a sky-derived ambient into a flat one.
    AmbientMode previousAmbientMode;

    static void ApplyFog(FogSettings fog)
    {
        RenderSettings.fog = fog.FogEnabled;
        RenderSettings.fogColor = fog.FogColor;
        RenderSettings.fogDensity = fog.FogDensity;
        RenderSettings.fogStartDistance = fog.FogStartDistance;
        RenderSettings.fogEndDistance = fog.FogEndDistance;
        RenderSettings.fogMode = fog.FogMode;
    }
}

/*
 * Checks that fog and ambient light attached to a camera hold only for that camera's pass. The
 * tests set up cameras, run one step of the headless host, and read the environment that the
 * recording device stored with the pass. They then read the global RenderSettings, which must be
 * as they were before the step.
 */
using Engine;
using Engine.Rendering;
using Korvane;

namespace Korvane.Tests.Rendering;

public class EnvironmentLightingTests
{
    [Fact]
    public void Fog_and_ambient_apply_only_while_their_own_camera_renders()
    {
        using var scene = new RenderIsolationFixture();
        // The global values are chosen to differ from the camera's own, fog off against on and
        // Trilight against Flat, so a leak in either direction shows.
        RenderSettings.fog = false;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        var globalSky = RenderSettings.ambientSkyColor;

        var withOwn = new SceneObject("Own atmosphere").AddComponent<Camera>();
        withOwn.depth = 0;
        var lighting = withOwn.gameObject.AddComponent<EnvironmentLighting>();
        lighting.fogSettings.FogColor = Color.red;
        lighting.fogSettings.FogEndDistance = 20f;
        lighting.environmentLightingSettings.ambientColor = Color.green;
        var plain = new SceneObject("Scene atmosphere").AddComponent<Camera>();
        // The higher depth places this camera after the one with its own lighting, where settings
        // left behind by the first pass would be seen.
        plain.depth = 1;

        scene.Host.Step();

        var own = scene.Device.Passes.Single(p => p.Camera == withOwn).Environment;
        Assert.True(own.Fog);
        // Colour and end distance were set above; Linear and the enabled fog come from the
        // defaults of FogSettings.
        Assert.Equal((Color.red, FogMode.Linear, 20f), (own.FogColor, own.FogMode, own.FogEndDistance));
        // No light source was chosen, so Flat shows that new settings start with the Color source.
        Assert.Equal((AmbientMode.Flat, Color.green), (own.AmbientMode, own.AmbientSky));

        var other = scene.Device.Passes.Single(p => p.Camera == plain).Environment;
        Assert.False(other.Fog);
        Assert.Equal((AmbientMode.Trilight, globalSky), (other.AmbientMode, other.AmbientSky));
        Assert.False(RenderSettings.fog);
        Assert.Equal((AmbientMode.Trilight, globalSky), (RenderSettings.ambientMode, RenderSettings.ambientSkyColor));
    }

    [Theory]
    [InlineData(EnvironmentLightingSettings.LightSource.Default, AmbientMode.Skybox)]
    [InlineData(EnvironmentLightingSettings.LightSource.Gradient, AmbientMode.Trilight)]
    [InlineData(EnvironmentLightingSettings.LightSource.Color, AmbientMode.Flat)]
    public void The_light_source_decides_the_ambient_mode_while_rendering(EnvironmentLightingSettings.LightSource source, AmbientMode during)
    {
        using var scene = new RenderIsolationFixture();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.gameObject.AddComponent<EnvironmentLighting>().environmentLightingSettings.lightSource = source;

        scene.Host.Step();

        // Assert.Single also fails if the one camera was drawn twice or not at all.
        Assert.Equal(during, Assert.Single(scene.Device.Passes).Environment.AmbientMode);
        Assert.Equal(AmbientMode.Skybox, RenderSettings.ambientMode);
    }

    [Fact]
    public void New_fog_settings_carry_their_defaults()
    {
        var fog = new FogSettings();

        Assert.Equal((true, Color.white, 0f, 50f, 0.01f, FogMode.Linear),
            (fog.FogEnabled, fog.FogColor, fog.FogStartDistance, fog.FogEndDistance, fog.FogDensity, fog.FogMode));
    }
}

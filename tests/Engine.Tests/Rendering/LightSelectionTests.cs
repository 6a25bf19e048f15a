/*
 * Checks which lights reach a drawn renderer and whether they land in the pixel or the vertex set.
 * Each test builds a RenderFixture first, adds one cube, one camera and some lights, runs one
 * step, then reads the light set recorded with the single draw.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class LightSelectionTests
{
    /// <summary>
    /// The default mask of -1 has each layer's bit set, so a light is filtered by layer only when a
    /// test passes a mask.
    /// </summary>
    static Light AddLight(string name, LightType type, LightRenderMode mode, int mask = -1, float intensity = 1f)
    {
        var light = new SceneObject(name).AddComponent<Light>();
        light.type = type;
        light.renderMode = mode;
        light.cullingMask = mask;
        light.intensity = intensity;
        return light;
    }

    [Fact]
    public void Lights_outside_the_renderers_layer_or_range_do_not_light_it()
    {
        using var scene = new RenderFixture();
        scene.AddCube("Cube", 16);
        scene.AddCamera("Camera", -1);
        AddLight("Other block", LightType.Directional, LightRenderMode.Auto, mask: 1 << 24);
        var far = AddLight("Far point", LightType.Point, LightRenderMode.Auto);
        // The range is left at its default, which must stay below 50 units for this light to miss
        // the cube at the origin.
        far.transform.position = new Vector3(50, 0, 0);
        AddLight("Own block", LightType.Directional, LightRenderMode.Auto, mask: 1 << 16);

        scene.Host.Step();

        var lights = Assert.Single(scene.Device.Draws).Draw.Lights;
        Assert.Equal(1, lights.PixelCount + lights.VertexCount);
    }

    [Fact]
    public void Forced_vertex_lights_go_per_vertex_and_forced_pixel_lights_take_the_pixel_slots_first()
    {
        using var scene = new RenderFixture();
        scene.AddCube("Cube", 0);
        scene.AddCamera("Camera", -1);
        // These fill the pixel slots exactly, so the forced light added next leaves one too many
        // and a bright one has to give way.
        for (int i = 0; i < LightSetLimit; i++) AddLight($"Bright {i}", LightType.Directional, LightRenderMode.Auto, intensity: 5f);
        AddLight("Important", LightType.Directional, LightRenderMode.ForcePixel, intensity: 0.1f);
        AddLight("Vertex", LightType.Directional, LightRenderMode.ForceVertex, intensity: 9f);

        scene.Host.Step();

        var lights = Assert.Single(scene.Device.Draws).Draw.Lights;
        Assert.Equal(LightSetLimit, lights.PixelCount);
        // Intensity 0.1 identifies the forced light: it holds slot 0 although the others are at 5.
        Assert.Equal(0.1f, lights.Pixel[0].Colour.r, 4);
        Assert.Equal(2, lights.VertexCount); // the forced-vertex light and the bright one left over
    }

    [Fact]
    public void Unlit_materials_take_no_lights()
    {
        using var scene = new RenderFixture();
        scene.AddCube("Cube", 0, Shader.UnlitColor);
        scene.AddCamera("Camera", -1);
        // ForcePixel has the strongest claim to a slot, so a count of zero shows that the shader
        // decides here.
        AddLight("Sun", LightType.Directional, LightRenderMode.ForcePixel);

        scene.Host.Step();

        var lights = Assert.Single(scene.Device.Draws).Draw.Lights;
        Assert.Equal(0, lights.PixelCount + lights.VertexCount);
    }

    const int LightSetLimit = Engine.Rendering.Backend.LightSet.MaxPerKind;
}

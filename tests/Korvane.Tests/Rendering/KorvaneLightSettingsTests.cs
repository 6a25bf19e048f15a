/*
 * Checks how a light's settings follow the interactable above it in the tree: its focus, its layer
 * block and its lifetime. AddLight hangs a light under a FakeInteractable, and the tests play the
 * manager's part by setting IsFocused, calling OnFocusChanged, assigning layers and raising the
 * visibility events. State has to be set before the matching call or event, because that is when
 * the light takes it over.
 */
using Engine;
using Engine.Rendering;
using Korvane;

namespace Korvane.Tests.Rendering;

public class KorvaneLightSettingsTests
{
    /// <summary>
    /// The object is parented before the settings component is added, so the component finds its
    /// interactable above it from the start.
    /// </summary>
    static KorvaneLightSettings AddLight(FakeInteractable interactable, string name)
    {
        var item = new SceneObject(name);
        item.transform.SetParent(interactable.transform, false);
        item.AddComponent<Light>();
        return item.AddComponent<KorvaneLightSettings>();
    }

    [Fact]
    public void Past_the_light_limit_while_focused_the_first_light_is_demoted_and_the_next_stays_important()
    {
        using var scene = new RenderIsolationFixture();
        using var log = Log.Capture();
        var interactable = FakeInteractable.Make("Game", id: 7);
        var first = AddLight(interactable, "First");
        var second = AddLight(interactable, "Second");
        first.lightRenderMode = second.lightRenderMode = KorvaneLightRenderMode.Important;
        interactable.IsFocused = true;

        // Both lights ask to be important where one is allowed. After the two calls the first has
        // lost its own setting as well as its engine mode, and the limit has been reported once.
        first.OnFocusChanged(7);
        second.OnFocusChanged(7);

        Assert.Equal((KorvaneLightRenderMode.Auto, LightRenderMode.Auto), (first.lightRenderMode, first.light!.renderMode));
        Assert.Equal((KorvaneLightRenderMode.Important, LightRenderMode.ForcePixel), (second.lightRenderMode, second.light!.renderMode));
        Assert.Equal(["Interactable: Game, Light limit exceeded. There are more than 1 important light"], log.At(LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void Unfocused_lights_draw_as_auto_and_take_their_mode_again_at_the_next_focus()
    {
        using var scene = new RenderIsolationFixture();
        var interactable = FakeInteractable.Make("Game", id: 7);
        var light = AddLight(interactable, "Lamp");
        // The chosen mode is kept while the light is drawn as Auto; only a focus change carrying
        // the interactable's id, with IsFocused true, turns it into ForceVertex.
        light.lightRenderMode = KorvaneLightRenderMode.NotImportant;

        light.OnFocusChanged(7);
        Assert.Equal(LightRenderMode.Auto, light.light!.renderMode);

        interactable.IsFocused = true;
        light.OnFocusChanged(8); // another interactable's focus
        Assert.Equal(LightRenderMode.Auto, light.light.renderMode);
        light.OnFocusChanged(7);
        Assert.Equal(LightRenderMode.ForceVertex, light.light.renderMode);
    }

    [Fact]
    public void The_culling_mask_follows_the_block_and_the_lighting_stays_in_the_tree()
    {
        using var scene = new RenderIsolationFixture();
        var interactable = FakeInteractable.Make("Game");
        var light = AddLight(interactable, "Lamp");
        light.mask = 0b11;

        // Takes the block at 16 so that the tested interactable gets 24; local layers 0 and 1 of
        // mask 0b11 then become bits 24 and 25.
        LayerManager.AssingLayer(FakeInteractable.Make("Holds 16"));
        LayerManager.AssingLayer(interactable);
        interactable.RaiseVisible();
        Assert.Equal((1 << 24) | (1 << 25), light.light!.cullingMask);
        Assert.Same(interactable.transform, light.light.cullingRoot);

        LayerManager.ReleaseLayer(interactable);
        // With the block given back, becoming unseen moves the light to the fallback layer 3.
        interactable.RaiseUnvisible();
        Assert.Equal(1 << 3, light.light.cullingMask);
    }

    [Fact]
    public void Light_settings_join_their_interactable_and_leave_it_when_destroyed()
    {
        using var scene = new RenderIsolationFixture();
        var interactable = FakeInteractable.Make("Game");
        var light = AddLight(interactable, "Lamp");
        Assert.Contains(light, interactable.LightSettingsList);

        // Immediate destruction removes the light within this call, so the list can be checked
        // without running a step.
        EngineObject.DestroyImmediate(light.gameObject);

        Assert.Empty(interactable.LightSettingsList);
    }
}

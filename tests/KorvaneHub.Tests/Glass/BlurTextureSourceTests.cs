/*
 * Checks that BlurTextureSource gives its listed materials one shared texture, a tenth of the
 * screen in width and height, and does not draw into it while no interactable plays.
 */
using Dovrik.Frostpane;
using Engine;
using Engine.Rendering;
using KorvaneHub.Tests.Support;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Glass;

public sealed class BlurTextureSourceTests : IDisposable
{
    readonly HubHost hub = new();

    public void Dispose() => hub.Dispose();

    [Fact]
    public void Listed_materials_read_a_tenth_of_the_screen_which_stays_as_it_is_while_no_interactable_plays()
    {
        Material first = new(Shader.UnlitTransparent), second = new(Shader.UnlitTransparent);
        var holder = new SceneObject("Glass Source");
        holder.SetActive(false);
        var source = holder.AddComponent<BlurTextureSource>();
        source.material = [first, second];
        holder.SetActive(true);
        var device = (Engine.Rendering.Backend.NullRenderBackend)RenderDevice.Backend;
        // Forgets the blits recorded up to the source's waking, so that the last assertion speaks
        // only of the three steps that follow.
        device.ClearRecords();

        hub.Step(3);

        Assert.Equal((Screen.width / 10, Screen.height / 10), (source.Texture!.width, source.Texture.height));
        Assert.All(source.material, material => Assert.Same(source.Texture, material.GetTexture(FrostpaneCapture.materialTexName)));
        Assert.DoesNotContain(device.Blits, blit => ReferenceEquals(blit.Target, source.Texture));
    }
}

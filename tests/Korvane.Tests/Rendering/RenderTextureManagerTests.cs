/*
 * Checks the pool that lends render textures to interactables. WithCamera makes an interactable
 * with a camera child, the manager sizes a texture for it and sets it as the camera's target, and
 * a released texture goes to the next one that asks. Size is the screen size times the global
 * scale times the interactable's own scale.
 */
using Engine;
using Engine.Rendering;
using Korvane;

namespace Korvane.Tests.Rendering;

public class RenderTextureManagerTests
{
    static FakeInteractable WithCamera(string name, float resolutionScale)
    {
        var interactable = FakeInteractable.Make(name);
        interactable.ResolutionScale = resolutionScale;
        new SceneObject("Camera").transform.SetParent(interactable.transform, false);
        interactable.transform.GetChild(0).gameObject.AddComponent<Camera>();
        return interactable;
    }

    [Fact]
    public void The_lent_texture_is_the_screen_times_both_scales_in_the_best_supported_format()
    {
        using var scene = new RenderIsolationFixture(1080, 2400);
        // The global scale is 0.7 here, so 1080 by 2400 becomes 756 by 1680.
        RenderTextureManager.GlobalResScale = 1 * 0.3f + 0.4f;
        var interactable = WithCamera("Game", 1f);

        var texture = RenderTextureManager.SetInteractableTexture(interactable);

        Assert.Equal((756, 1680), (texture.width, texture.height));
        Assert.Equal(RenderTextureFormat.RGB565, texture.format); // the packed float format is unsupported here
        Assert.Equal(24, texture.depth);
        Assert.Same(texture, interactable.InteractableCamera!.targetTexture);
    }

    [Fact]
    public void A_returned_texture_is_lent_to_the_next_interactable_resized_for_it()
    {
        using var scene = new RenderIsolationFixture(1080, 2400);
        var first = WithCamera("First", 1f);
        // The global scale is not set in this test and starts at 1, so this interactable's 0.5
        // alone gives 540 by 1200.
        var second = WithCamera("Second", 0.5f);
        var texture = RenderTextureManager.SetInteractableTexture(first);

        RenderTextureManager.ReleaseInteractableTexture(first);
        var lent = RenderTextureManager.SetInteractableTexture(second);

        Assert.Same(texture, lent);
        Assert.Equal((540, 1200), (lent.width, lent.height));
        Assert.Equal(1, scene.Device.CreatedTargets - 1); // one image made for the first, one again at the new size
    }

    [Fact]
    public void The_quality_change_resizes_the_current_interactables_texture_only()
    {
        using var scene = new RenderIsolationFixture(1000, 2000);
        var current = WithCamera("Current", 1f);
        var texture = RenderTextureManager.SetInteractableTexture(current);

        // The scale drops to 0.4 after the texture was lent, and the same texture object is
        // resized to 400 by 800. The calls with null and with an interactable that holds no
        // texture must pass without effect.
        RenderTextureManager.GlobalResScale = 0 * 0.3f + 0.4f;
        RenderTextureManager.SetResolutionByInteractableResolutionScale(current);
        RenderTextureManager.SetResolutionByInteractableResolutionScale(null);
        RenderTextureManager.SetResolutionByInteractableResolutionScale(WithCamera("Holds none", 1f));

        Assert.Equal((400, 800), (texture.width, texture.height));
    }
}

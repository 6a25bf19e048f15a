/*
 * Runs the capture component over a source of one colour and checks the copies it makes, the blur
 * passes the device records and where the results are published. With no materials listed they go
 * to global shader textures, otherwise to the listed materials, which a keyword switches over to
 * their own textures. Captures happen during a host step, so a test changes a setting, steps and
 * then reads; disabling the component takes effect at once. The helpers at the end build the
 * source and the component and read a pixel back.
 */
using Dovrik.Frostpane;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class FrostpaneCaptureTests
{
    /// <summary>
    /// Division rounds down and a side never drops below 1: 1080 / 16 is 67.5 and gives 67, while
    /// 10 / 16 would give 0 and becomes 1. A divisor of zero or less gives a 1 by 1 copy.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1, 1080, 2340)]
    [InlineData(1080, 2340, 16, 67, 146)]
    [InlineData(10, 40, 16, 1, 2)]
    [InlineData(100, 50, 0, 1, 1)]
    [InlineData(100, 50, -4, 1, 1)]
    public void Copies_are_the_source_size_divided_and_never_empty(int width, int height, int divisor, int expectedWidth, int expectedHeight) =>
        Assert.Equal((expectedWidth, expectedHeight), FrostpaneCapture.ScaledSize(width, height, divisor));

    [Fact]
    public void Each_frame_copies_the_source_then_blurs_a_small_copy_in_ping_pong_passes_of_growing_offset()
    {
        using var scene = new RenderFixture();
        var source = Filled(1080, 2340);
        var capture = Capture(source);

        // Making the source already blits once, so the records are cleared to leave the blits of a
        // single frame.
        scene.Device.ClearRecords();
        scene.Host.Step();

        // Plain copies set no offset, and the default of 0 stands in for it in the comparison.
        var copies = scene.Device.Blits.Select(b => (From: b.Source.name, To: b.Target!.name, b.Target.width, b.Target.height, b.Pass,
            Offset: b.Floats.GetValueOrDefault(FrostpaneCapture.matOffsetName))).ToArray();
        // Both copies read the source directly, so the blur does not depend on the size of the
        // published copy. Two iterations follow, each pass 0 then pass 1 between two textures, as
        // a texture can't be read while it is drawn into. The offset is 0.41 times the iteration,
        // and an even number of passes ends in the texture published as blurred.
        Assert.Equal(
        [
            ("Source", "ExternalTexRT (External)", 1080, 2340, -1, 0f),
            ("Source", "ExternalBlurRT (Camera)", 67, 146, -1, 0f),
            ("ExternalBlurRT (Camera)", "ExternalTexPongRT (Camera)", 67, 146, 0, 0.41f),
            ("ExternalTexPongRT (Camera)", "ExternalBlurRT (Camera)", 67, 146, 1, 0.41f),
            ("ExternalBlurRT (Camera)", "ExternalTexPongRT (Camera)", 67, 146, 0, 0.82f),
            ("ExternalTexPongRT (Camera)", "ExternalBlurRT (Camera)", 67, 146, 1, 0.82f),
        ], copies);
        Assert.All(scene.Device.Blits.Where(b => b.Pass >= 0), b => Assert.Equal(FrostpaneCapture.BlurShaderName, b.Shader));
        Assert.Same(capture.DownsampledTexture, Shader.GetGlobalTexture(FrostpaneCapture.globalTexName));
        Assert.Same(capture.BlurredTexture, Shader.GetGlobalTexture(FrostpaneCapture.globalBlurTexName));
        // Blurring an even colour must give the same colour back, so passes that darken or
        // brighten the picture would show here.
        Assert.Equal(new Color32(200, 30, 90, 255), Pixel(capture.BlurredTexture!));
    }

    [Fact]
    public void Listed_materials_read_their_own_textures_and_one_taken_off_the_list_goes_back_to_the_global_ones()
    {
        using var scene = new RenderFixture();
        Material kept = Glass("kept"), dropped = Glass("dropped");
        // The empty entry between the two materials must be passed over without keeping the second
        // from its textures.
        var capture = Capture(Filled(64, 64), [kept, null, dropped]);
        scene.Host.Step();

        foreach (var material in new[] { kept, dropped })
        {
            Assert.True(material.IsKeywordEnabled(FrostpaneCapture.TexturePropertyKeyword));
            Assert.Same(capture.DownsampledTexture, material.GetTexture(FrostpaneCapture.materialTexName));
            Assert.Same(capture.BlurredTexture, material.GetTexture(FrostpaneCapture.materialBlurTexName));
        }
        // While materials are listed, the blurred texture is not published globally.
        Assert.Null(Shader.GetGlobalTexture(FrostpaneCapture.globalBlurTexName));

        // The list is replaced while the component runs, so the next step has to notice which
        // material left it and switch off its keyword.
        capture.targetMaterials = [kept];
        scene.Host.Step();
        Assert.True(kept.IsKeywordEnabled(FrostpaneCapture.TexturePropertyKeyword));
        Assert.False(dropped.IsKeywordEnabled(FrostpaneCapture.TexturePropertyKeyword));

        // An empty list counts as no list: the last material is let go and publishing returns to
        // the global textures.
        capture.targetMaterials = [];
        scene.Host.Step();
        Assert.False(kept.IsKeywordEnabled(FrostpaneCapture.TexturePropertyKeyword));
        Assert.Same(capture.BlurredTexture, Shader.GetGlobalTexture(FrostpaneCapture.globalBlurTexName));
    }

    [Fact]
    public void Without_blurring_the_copy_stands_in_and_is_never_blurred_into_when_blurring_comes_back()
    {
        using var scene = new RenderFixture();
        var capture = Capture(Filled(160, 320));
        (capture.downsample, capture.blurDownsample, capture.blurIterations) = (16, 16, 0);
        // With no iterations both properties return the same texture, here 160 / 16 by 320 / 16,
        // or 10 by 20.
        scene.Host.Step();
        Assert.Same(capture.DownsampledTexture, capture.BlurredTexture);

        scene.Device.ClearRecords();
        capture.blurIterations = 2;
        scene.Host.Step();

        // Same size as the copy, yet a texture of its own: the published copy must stay unblurred.
        Assert.NotSame(capture.DownsampledTexture, capture.BlurredTexture);
        // Both properties pointed at this texture a frame ago, so replacing the blurred one must
        // not release the copy along with it.
        Assert.True(capture.DownsampledTexture!.IsCreated());
        Assert.DoesNotContain(scene.Device.Blits, b => b.Pass >= 0 && ReferenceEquals(b.Target, capture.DownsampledTexture));
    }

    [Fact]
    public void A_missing_source_unpublishes_the_copy_and_disabling_unpublishes_and_releases_everything()
    {
        using var scene = new RenderFixture();
        var source = Filled(64, 64);
        var capture = Capture(source);
        scene.Host.Step();
        // Both textures are held here because the component lets go of them when disabled, and the
        // test still has to ask whether they were released.
        var (copy, blurred) = (capture.DownsampledTexture!, capture.BlurredTexture!);

        capture.sourceRT = null;
        scene.Host.Step();
        Assert.Null(Shader.GetGlobalTexture(FrostpaneCapture.globalTexName));
        // Only the copy is withdrawn when the source goes missing; the last blurred picture stays
        // published until the component is disabled.
        Assert.Same(blurred, Shader.GetGlobalTexture(FrostpaneCapture.globalBlurTexName));

        // No step follows, so unpublishing and releasing must happen in the disabling itself.
        capture.enabled = false;
        Assert.Null(Shader.GetGlobalTexture(FrostpaneCapture.globalBlurTexName));
        Assert.False(copy.IsCreated());
        Assert.False(blurred.IsCreated());
        Assert.Null(capture.BlurredTexture);
    }

    [Fact]
    public void In_camera_mode_the_picture_the_camera_rendered_is_the_source()
    {
        using var scene = new RenderFixture();
        var target = new RenderTexture(64, 128, 0) { name = "Camera Target" };
        var camera = scene.AddCamera("Camera", cullingMask: 1, target: target);
        // Nothing else is in the scene, so the camera's picture is this green throughout, and
        // green in the blurred texture shows where it came from.
        camera.backgroundColor = new Color(0f, 1f, 0f, 1f);
        // The object is inactive while the component is added, so the component is first enabled
        // with its camera and target in place. Mode and source keep their defaults.
        camera.gameObject.SetActive(false);
        var capture = camera.gameObject.AddComponent<FrostpaneCapture>();
        camera.gameObject.SetActive(true);

        scene.Host.Step();

        Assert.Equal((64, 128), (capture.DownsampledTexture!.width, capture.DownsampledTexture.height));
        Assert.Equal("ExternalTexRT (Camera)", capture.DownsampledTexture.name);
        Assert.Equal(new Color32(0, 255, 0, 255), Pixel(capture.BlurredTexture!));
    }

    static FrostpaneCapture Capture(RenderTexture source, List<Material?>? materials = null)
    {
        var holder = new SceneObject("Capture");
        // Keeps the component from being enabled until its mode, source and materials are set;
        // activating the holder then starts it with the final settings.
        holder.SetActive(false);
        var capture = holder.AddComponent<FrostpaneCapture>();
        capture.mode = SourceMode.RenderTexture;
        capture.sourceRT = source;
        capture.targetMaterials = materials;
        holder.SetActive(true);
        return capture;
    }

    static Material Glass(string name) => new(Shader.UnlitTransparent) { name = name };

    /// <summary>A render texture holding one colour, copied in as a picture would be.</summary>
    static RenderTexture Filled(int width, int height)
    {
        var texture = new RenderTexture(width, height, 0) { name = "Source" };
        // One pixel is enough, as the blit stretches it over the whole target.
        var colour = new Texture2D(1, 1, mipChain: false);
        colour.SetPixel(0, 0, new Color32(200, 30, 90, 255));
        Graphics.Blit(colour, texture);
        return texture;
    }

    static Color32 Pixel(RenderTexture texture)
    {
        var into = new Color32[1];
        // Reads the single pixel at the middle, away from the borders, where blur samples could
        // fall outside the picture.
        RenderDevice.Backend.ReadPixels(texture, new PixelRect(texture.width / 2, texture.height / 2, 1, 1), into);
        return into[0];
    }
}

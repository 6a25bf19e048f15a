/*
 * Checks a render texture's format fallback, when its description may change, and how the pool
 * lends and takes back textures. Each test sets up a RenderFixture, whose device decides which
 * formats are supported and counts the targets it makes. The pool is static and outlives a
 * fixture, so the pool tests release its free textures themselves.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderTextureTests
{
    [Theory]
    [InlineData(RenderTextureFormat.RGB565, true, RenderTextureFormat.RGB565)]
    [InlineData(RenderTextureFormat.RGB565, false, RenderTextureFormat.ARGB32)]
    [InlineData(RenderTextureFormat.RGB111110Float, false, RenderTextureFormat.ARGB32)]
    [InlineData(RenderTextureFormat.Default, false, RenderTextureFormat.Default)]
    public void An_unsupported_format_falls_back_to_RGBA8_and_says_so(RenderTextureFormat asked, bool deviceSupports, RenderTextureFormat created)
    {
        using var scene = deviceSupports ? new RenderFixture(asked) : new RenderFixture();
        var texture = new RenderTexture(16, 16, 24, asked);

        // Default counts as supported even when the device lists no formats, which is why it also
        // comes back unchanged below.
        Assert.Equal(deviceSupports || asked == RenderTextureFormat.Default, SystemInfo.SupportsRenderTextureFormat(asked));
        texture.Create();

        Assert.Equal(created, texture.format);
    }

    [Fact]
    public void The_description_is_fixed_while_the_image_exists_and_free_again_after_release()
    {
        using var scene = new RenderFixture();
        var texture = new RenderTexture(16, 16);
        texture.Create();

        // Create has made the image, so the width is locked until Release.
        Assert.Throws<InvalidOperationException>(() => texture.width = 32);
        texture.Release();
        texture.width = 32;
        texture.Create();

        Assert.Equal(32, texture.width);
    }

    [Fact]
    public void Returned_textures_are_lent_again_before_new_ones_are_made()
    {
        using var scene = new RenderFixture();
        // Free textures left by another test could be lent here and upset both the identity checks
        // and the count.
        RenderTexturePool.ReleaseFree();
        var first = RenderTexturePool.Borrow(64, 64);
        var second = RenderTexturePool.Borrow(64, 64);
        RenderTexturePool.Return(first);
        RenderTexturePool.Return(second);

        // The texture returned last is lent first.
        Assert.Same(second, RenderTexturePool.Borrow(64, 64));
        Assert.Same(first, RenderTexturePool.Borrow(64, 64));
        Assert.NotSame(first, RenderTexturePool.Borrow(32, 64));
        // Two targets at 64x64 and one at 32x64: the repeated loans made none.
        Assert.Equal(3, scene.Device.CreatedTargets);
        RenderTexturePool.ReleaseFree();
    }

    [Fact]
    public void Returning_a_texture_the_pool_did_not_lend_is_refused()
    {
        using var scene = new RenderFixture();
        var borrowed = RenderTexturePool.Borrow(8, 8);
        RenderTexturePool.Return(borrowed);

        // The first return ended the loan, so the pool no longer counts this texture as lent.
        Assert.Throws<InvalidOperationException>(() => RenderTexturePool.Return(borrowed));
        Assert.Throws<InvalidOperationException>(() => RenderTexturePool.Return(new RenderTexture(8, 8)));
        RenderTexturePool.ReleaseFree();
    }
}

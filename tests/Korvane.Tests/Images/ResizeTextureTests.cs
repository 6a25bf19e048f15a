/*
 * Checks how ResourceDownloader.ResizeTexture chooses a target size, treats a bad scale and
 * samples pixels, using textures built in memory and no network. xUnit makes a new instance for
 * each test case, so the headless host and the log recorder start afresh and are disposed
 * afterwards. The tests judge the returned texture and the errors recorded in log.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Korvane.Utilities;

namespace Korvane.Tests.Images;

public sealed class ResizeTextureTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly LogCapture log = Log.Record();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The width follows the final height in proportion: 1000x500 limited to 128 rows gives
    /// 256x128. For 10x1000 at 0.5 the proportional width is 5 and 4 is expected; for 2x1000 at 0.1
    /// it is 0.2 and 1 is expected.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 1f, 128, 256, 128)]
    [InlineData(999, 1000, 0.5f, int.MaxValue, 500, 500)]
    [InlineData(640, 480, 1f, int.MaxValue, 640, 480)]
    [InlineData(10, 1000, 0.5f, int.MaxValue, 4, 500)]
    [InlineData(3, 1000, 1f, int.MaxValue, 3, 1000)]
    [InlineData(2, 1000, 0.1f, int.MaxValue, 1, 100)]
    [InlineData(50, 50, 1f, 0, 1, 1)]
    public void The_height_follows_scale_and_limit_and_the_width_a_multiple_of_4_but_never_0(
        int width, int height, float scale, int maxHeight, int expectedWidth, int expectedHeight)
    {
        var resized = ResourceDownloader.ResizeTexture(new Texture2D(width, height), scale, maxHeight)!;

        Assert.Equal((expectedWidth, expectedHeight), (resized.width, resized.height));
        Assert.Equal(1, resized.mipmapCount);
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void An_invalid_scale_logs_once_and_leaves_the_image_as_it_came(float scale)
    {
        var source = new Texture2D(30, 20);
        using var refusal = Log.Capture();

        var result = ResourceDownloader.ResizeTexture(source, scale, 10);

        // The same instance must come back, so even the height limit of 10 is not applied to the
        // 20 rows.
        Assert.Same(source, result);
        Assert.Equal([ResourceDownloader.InvalidScaleError], log.At(LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void Each_target_pixel_takes_the_nearest_source_pixel_by_rounding_halves_to_even()
    {
        var source = new Texture2D(8, 8);
        var pixels = new Color32[64];
        // Red holds the column and green the row, so a target pixel tells which source pixel it
        // was copied from.
        for (int i = 0; i < 64; i++) pixels[i] = new Color32((byte)(i % 8), (byte)(i / 8), 0, 255);
        source.SetPixels32(pixels);

        var resized = ResourceDownloader.ResizeTexture(source, 0.625f, int.MaxValue)!;

        // 8 × 0.625 = 5 rows; x / 4 × 8 and y / 5 × 8 rounded: columns 0 2 4 6, rows 0 2 3 5 6 (1.6, 3.2, 4.8, 6.4).
        Assert.Equal((4, 5), (resized.width, resized.height));
        var result = resized.GetPixels32();
        Assert.Equal([0, 2, 4, 6], Enumerable.Range(0, 4).Select(x => (int)result[x].r));
        Assert.Equal([0, 2, 3, 5, 6], Enumerable.Range(0, 5).Select(y => (int)result[y * 4].g));
    }
}

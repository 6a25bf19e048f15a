using Engine.Images;

namespace App.Tests;

/// <summary>A screenshot read back through the engine's decoder, addressed from the top-left as it shows on screen.</summary>
sealed class PngImage
{
    readonly DecodedImage image;

    PngImage(DecodedImage image) => this.image = image;

    public int Width => image.Width;
    public int Height => image.Height;

    /// <summary>The pixel as 0xRRGGBBAA, with y counted down from the top row.</summary>
    public uint this[int x, int y]
    {
        get
        {
            var pixel = image.Pixels[(Height - 1 - y) * Width + x];
            return (uint)pixel.r << 24 | (uint)pixel.g << 16 | (uint)pixel.b << 8 | pixel.a;
        }
    }

    public static PngImage Load(string path) => new(ImageDecoder.Decode(File.ReadAllBytes(path)));
}

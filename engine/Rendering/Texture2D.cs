using Engine.Images;

namespace Engine.Rendering;

/// <summary>
/// A texture whose pixels live in memory. Row 0 is the bottom row, as in texture coordinates, so
/// pixel (x, y) is sampled at uv (x + 0.5, y + 0.5) / size. Changes reach the device at <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    static Texture2D? black;

    int textureWidth, textureHeight;
    Color32[] pixels;

    static Texture2D() => ProcessState.Register(typeof(Texture2D), () => black = null);

    /// <summary>A shared 1 × 1 opaque black texture: what nothing to show looks like.</summary>
    public static Texture2D blackTexture => black ??= Solid("Black", new Color32(0, 0, 0, 255));

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = true)
    {
        CheckSize(width, height);
        textureWidth = width;
        textureHeight = height;
        this.format = format;
        mipmapCount = mipChain ? 1 + (int)Math.Log2(Math.Max(width, height)) : 1;
        Lua.ScriptMemory.Hold(this, 4L * width * height, $"a texture of {width}x{height} pixels");
        pixels = new Color32[width * height];
        Array.Fill(pixels, new Color32(205, 205, 205, 255));
    }

    public override int width
    {
        get => textureWidth;
        set => throw new NotSupportedException("Use Reinitialize to change a Texture2D's size.");
    }

    public override int height
    {
        get => textureHeight;
        set => throw new NotSupportedException("Use Reinitialize to change a Texture2D's size.");
    }

    public TextureFormat format { get; private set; }
    public int mipmapCount { get; private set; }

    static Texture2D Solid(string name, Color32 colour)
    {
        var texture = new Texture2D(1, 1, mipChain: false) { name = name };
        texture.pixels[0] = colour;
        return texture;
    }

    /// <summary>Gives the texture a new size; its pixels are lost.</summary>
    public void Reinitialize(int width, int height)
    {
        CheckSize(width, height);
        Lua.ScriptMemory.Hold(this, 4L * width * height, $"a texture of {width}x{height} pixels");
        textureWidth = width;
        textureHeight = height;
        pixels = new Color32[width * height];
        MarkChanged();
    }

    /// <summary>The pixel at (x, y), clamped to the edges.</summary>
    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color colour) => pixels[Index(x, y)] = colour;

    public Color32[] GetPixels32()
    {
        Lua.ScriptMemory.CheckRoom(4L * pixels.Length, $"the {pixels.Length} pixels of a texture");
        return (Color32[])pixels.Clone();
    }

    public Color[] GetPixels()
    {
        Lua.ScriptMemory.CheckRoom(16L * pixels.Length, $"the {pixels.Length} pixels of a texture");
        return Array.ConvertAll(pixels, p => (Color)p);
    }

    public void SetPixels32(Color32[] colours)
    {
        CheckLength(colours.Length);
        colours.CopyTo(pixels, 0);
    }

    public void SetPixels(Color[] colours)
    {
        CheckLength(colours.Length);
        for (int i = 0; i < colours.Length; i++) pixels[i] = colours[i];
    }

    /// <summary>Sends the pixels to the device; until then draws show the previous ones.</summary>
    public void Apply(bool updateMipmaps = true) => MarkChanged();

    /// <summary>
    /// Copies the <paramref name="source"/> area of <see cref="RenderTexture.active"/> (the screen
    /// when none) into this texture with its lower-left corner at (destX, destY). Parts outside
    /// either image are left out.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        int x = (int)source.x, y = (int)source.y, w = (int)source.width, h = (int)source.height;
        w = Math.Min(w, textureWidth - destX);
        h = Math.Min(h, textureHeight - destY);
        if (w <= 0 || h <= 0 || destX < 0 || destY < 0) return;
        var area = new Color32[w * h];
        RenderDevice.Backend.ReadPixels(RenderTexture.active, new PixelRect(x, y, w, h), area);
        for (int row = 0; row < h; row++)
            Array.Copy(area, row * w, pixels, (destY + row) * textureWidth + destX, w);
    }

    /// <summary>Decodes a PNG or JPEG into this texture, replacing its size and pixels.</summary>
    /// <exception cref="InvalidDataException">The file is not a picture the engine reads; the texture is unchanged.</exception>
    public bool LoadImage(byte[] data)
    {
        var image = ImageDecoder.Decode(data, TextureLimits.MaxPixels);
        Lua.ScriptMemory.Hold(this, 4L * image.Width * image.Height, $"a texture of {image.Width}x{image.Height} pixels");
        textureWidth = image.Width;
        textureHeight = image.Height;
        pixels = image.Pixels;
        format = TextureFormat.RGBA32;
        MarkChanged();
        return true;
    }

    /// <summary>A texture from a PNG or JPEG file.</summary>
    /// <param name="maxPixels">The most pixels the picture may have; a larger one is refused undecoded.</param>
    /// <exception cref="InvalidDataException">The file is not a picture the engine reads, or is too large.</exception>
    public static Texture2D Decode(byte[] data, string name = "", long maxPixels = TextureLimits.MaxPixels)
    {
        var image = ImageDecoder.Decode(data, maxPixels);
        var texture = new Texture2D(image.Width, image.Height) { name = name };
        texture.pixels = image.Pixels;
        return texture;
    }

    /// <summary>The texture's pixels as an 8-bit RGBA PNG file.</summary>
    public byte[] EncodeToPNG() => PngEncoder.Encode(textureWidth, textureHeight, pixels);

    internal ReadOnlySpan<Color32> PixelData => pixels;

    /// <summary>Shows <paramref name="next"/> (of the same size) and hands back the array shown before, for reuse without a copy.</summary>
    internal Color32[] SwapPixels(Color32[] next)
    {
        CheckLength(next.Length);
        var previous = pixels;
        pixels = next;
        MarkChanged();
        return previous;
    }

    int Index(int x, int y) => Math.Clamp(y, 0, textureHeight - 1) * textureWidth + Math.Clamp(x, 0, textureWidth - 1);

    void CheckLength(int length)
    {
        if (length != pixels.Length)
            throw new ArgumentException($"The texture has {pixels.Length} pixels; got {length}.");
    }

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(width <= 0 ? nameof(width) : nameof(height), "A texture needs a width and height of at least 1 pixel.");
        TextureLimits.CheckSize(width, height);
    }
}

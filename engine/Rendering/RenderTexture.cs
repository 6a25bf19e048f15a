namespace Engine.Rendering;

/// <summary>
/// A texture cameras draw into. The description (size, depth, format, colour space, mipmaps) is set
/// while the image does not exist; <see cref="Create"/> makes the image, <see cref="Release"/> frees
/// it and keeps the object for another <see cref="Create"/>. A camera drawing into a texture that
/// has no image creates it first.
/// </summary>
public sealed class RenderTexture : Texture
{
    int textureWidth, textureHeight, depthBits;
    RenderTextureFormat colourFormat;
    bool srgb, mipMap, autoMips;
    bool created;

    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        CheckSize(width, nameof(width));
        CheckSize(height, nameof(height));
        CheckDepth(depth);
        textureWidth = width;
        textureHeight = height;
        depthBits = depth;
        colourFormat = format;
    }

    /// <summary>A new texture with the description of <paramref name="other"/>, with no image yet.</summary>
    public RenderTexture(RenderTexture other)
        : this(other.width, other.height, other.depth, other.format)
    {
        srgb = other.srgb;
        mipMap = other.mipMap;
        autoMips = other.autoMips;
        filterMode = other.filterMode;
        wrapMode = other.wrapMode;
    }

    /// <summary>The texture read by <c>Texture2D.ReadPixels</c>; null reads the screen.</summary>
    public static RenderTexture? active { get; set; }

    static RenderTexture() => ProcessState.Register(typeof(RenderTexture), () => active = null);

    public override int width
    {
        get => textureWidth;
        set { CheckNotCreated(); CheckSize(value, nameof(width)); textureWidth = value; }
    }

    public override int height
    {
        get => textureHeight;
        set { CheckNotCreated(); CheckSize(value, nameof(height)); textureHeight = value; }
    }

    /// <summary>Bits of the depth buffer: 0 (none), 16, 24 or 32.</summary>
    public int depth
    {
        get => depthBits;
        set { CheckNotCreated(); CheckDepth(value); depthBits = value; }
    }

    /// <summary>The colour format; once created, the format the image really has (see <see cref="Create"/>).</summary>
    public RenderTextureFormat format
    {
        get => colourFormat;
        set { CheckNotCreated(); colourFormat = value; }
    }

    public bool sRGB
    {
        get => srgb;
        set { CheckNotCreated(); srgb = value; }
    }

    public bool useMipMap
    {
        get => mipMap;
        set { CheckNotCreated(); mipMap = value; }
    }

    public bool autoGenerateMips
    {
        get => autoMips;
        set { CheckNotCreated(); autoMips = value; }
    }

    public bool IsCreated() => created;

    /// <summary>
    /// Makes the image. A format the device cannot render into falls back to
    /// <see cref="RenderTextureFormat.ARGB32"/>, and <see cref="format"/> then says so.
    /// </summary>
    public bool Create()
    {
        if (created) return true;
        if (!SystemInfo.SupportsRenderTextureFormat(colourFormat))
            colourFormat = RenderTextureFormat.ARGB32;
        RenderDevice.Backend.CreateRenderTarget(this);
        created = true;
        return true;
    }

    /// <summary>Frees the image; the description stays, so it can be changed and created again.</summary>
    public void Release()
    {
        if (!created) return;
        RenderDevice.Backend.ReleaseRenderTarget(this);
        created = false;
        if (ReferenceEquals(active, this)) active = null;
    }

    void CheckNotCreated()
    {
        if (created)
            throw new InvalidOperationException($"Render texture '{name}' already has its image: call Release() before changing its description.");
    }

    static void CheckSize(int value, string name)
    {
        if (value <= 0)
            throw new ArgumentOutOfRangeException(name, value, "A render texture needs a width and height of at least 1 pixel.");
    }

    static void CheckDepth(int value)
    {
        if (value is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depth), value, "The depth buffer has 0, 16, 24 or 32 bits.");
    }
}

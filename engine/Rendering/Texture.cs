namespace Engine.Rendering;

public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

public enum TextureWrapMode { Repeat = 0, Clamp = 1 }

/// <summary>An image the device can sample: a texture loaded or built in memory, or a render texture.</summary>
public abstract class Texture : GraphicsResource
{
    FilterMode filter = FilterMode.Bilinear;
    TextureWrapMode wrap = TextureWrapMode.Clamp;

    public abstract int width { get; set; }
    public abstract int height { get; set; }

    public FilterMode filterMode
    {
        get => filter;
        set { filter = value; MarkChanged(); }
    }

    public TextureWrapMode wrapMode
    {
        get => wrap;
        set { wrap = value; MarkChanged(); }
    }
}

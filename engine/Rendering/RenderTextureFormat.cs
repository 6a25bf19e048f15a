namespace Engine.Rendering;

/// <summary>Colour formats a render texture can ask for. Whether one is usable is <see cref="SystemInfo.SupportsRenderTextureFormat"/>.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel, red, green, blue and alpha. Always supported.</summary>
    ARGB32 = 0,
    ARGBHalf = 2,
    RGB565 = 4,
    ARGB4444 = 5,
    /// <summary>The device's ordinary render-target format (8 bits per channel here).</summary>
    Default = 7,
    DefaultHDR = 9,
    ARGBFloat = 11,
    /// <summary>Packed floating point: 11 bits red, 11 green, 10 blue, no alpha.</summary>
    RGB111110Float = 22,
}

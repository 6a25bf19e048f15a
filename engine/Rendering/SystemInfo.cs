namespace Engine.Rendering;

/// <summary>What the current render device can do.</summary>
public static class SystemInfo
{
    /// <summary>True only when a render texture of this format really renders in that format.</summary>
    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) =>
        format is RenderTextureFormat.ARGB32 or RenderTextureFormat.Default
        || RenderDevice.Backend.SupportsRenderTextureFormat(format);

    public static string graphicsDeviceName => RenderDevice.Backend.DeviceName;
}

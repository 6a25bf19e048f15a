namespace Engine.Rendering;

/// <summary>
/// Copies between textures outside any camera: scaled copies, copies through a shipped shader program
/// (one pass of it), and copies of pixel areas between render textures. The work is queued on the
/// device in call order, so a copy sees everything copied before it.
/// </summary>
public static class Graphics
{
    /// <summary>Copies <paramref name="source"/> over the whole of <paramref name="target"/> (the screen for null), scaled.</summary>
    public static void Blit(Texture source, RenderTexture? target)
    {
        ArgumentNullException.ThrowIfNull(source);
        Ready(source, target);
        RenderDevice.Backend.Blit(source, target, new Rect(0, 0, target?.width ?? Screen.width, target?.height ?? Screen.height));
    }

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="target"/> through pass
    /// <paramref name="pass"/> of the material's shader, which reads its properties. A built-in shader has
    /// no passes of its own to run, so the copy is then a plain one.
    /// </summary>
    public static void Blit(Texture source, RenderTexture target, Material material, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentOutOfRangeException.ThrowIfNegative(pass);
        if (material.shader.programSource is null)
        {
            Blit(source, target);
            return;
        }
        Ready(source, target);
        RenderDevice.Backend.BlitThrough(source, target, material, pass);
    }

    /// <summary>Copies a <paramref name="width"/> × <paramref name="height"/> area of one render texture into another, unscaled; parts outside either are left out.</summary>
    public static void CopyTexture(RenderTexture source, int sourceX, int sourceY, int width, int height, RenderTexture target, int targetX, int targetY)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        // Clip to both images, moving the other side's corner with each cut.
        int left = Math.Max(Math.Max(0, -sourceX), -targetX), bottom = Math.Max(Math.Max(0, -sourceY), -targetY);
        int w = Math.Min(width, Math.Min(source.width - sourceX, target.width - targetX)) - left;
        int h = Math.Min(height, Math.Min(source.height - sourceY, target.height - targetY)) - bottom;
        if (w <= 0 || h <= 0) return;
        Ready(source, target);
        RenderDevice.Backend.CopyArea(source, new PixelRect(sourceX + left, sourceY + bottom, w, h), target, targetX + left, targetY + bottom);
    }

    /// <summary>Render textures get their images on first use, as when a camera first draws into one.</summary>
    static void Ready(Texture source, RenderTexture? target)
    {
        if (source is RenderTexture { } picture && !picture.IsCreated()) picture.Create();
        if (target is not null && !target.IsCreated()) target.Create();
    }
}

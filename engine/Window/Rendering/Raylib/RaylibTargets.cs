/*
 * Builds and looks up the framebuffers behind the engine's render textures. Create builds one and
 * stores it as a Target in the texture's BackendHandle, Of fetches it at each use and creates it
 * if need be, and Release unloads it and empties the handle. Supports builds a small throwaway
 * framebuffer with the same Build and Unload helpers and remembers the answer for each format.
 */
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Rendering.Raylib;

/// <summary>Render textures as framebuffers: a colour texture of the asked format and a depth renderbuffer.</summary>
internal sealed unsafe class RaylibTargets
{
    internal sealed class Target
    {
        public RenderTexture2D Handle;
        public PixelFormat Format;
        /// <summary>
        /// The content version whose filter and wrap settings were last applied; -1 means none yet,
        /// so the first Of applies them.
        /// </summary>
        public int SamplerVersion = -1;
    }

    /// <summary>
    /// Failed probes are kept too, so an unsupported format is not built again.
    /// </summary>
    readonly Dictionary<RenderTextureFormat, bool> probed = [];

    /// <summary>
    /// Null means no raylib format matches: Supports then answers false, while Create falls back to
    /// 8-bit RGBA.
    /// </summary>
    public static PixelFormat? PixelFormatOf(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.ARGB32 or RenderTextureFormat.Default => PixelFormat.UncompressedR8G8B8A8,
        RenderTextureFormat.RGB565 => PixelFormat.UncompressedR5G6B5,
        RenderTextureFormat.ARGB4444 => PixelFormat.UncompressedR4G4B4A4,
        RenderTextureFormat.ARGBHalf or RenderTextureFormat.DefaultHDR => PixelFormat.UncompressedR16G16B16A16,
        RenderTextureFormat.ARGBFloat => PixelFormat.UncompressedR32G32B32A32,
        _ => null, // raylib has no packed 11-11-10 float format
    };

    /// <summary>Supported when a small framebuffer of the format is complete on this device, probed once.</summary>
    public bool Supports(RenderTextureFormat format)
    {
        if (probed.TryGetValue(format, out bool known)) return known;
        bool ok = false;
        if (PixelFormatOf(format) is { } pixelFormat)
        {
            // Only colour is probed: a depth of 0 bits makes Build attach no depth buffer.
            var target = Build(4, 4, pixelFormat, 0);
            ok = target.Id != 0 && Rlgl.FramebufferComplete(target.Id);
            Unload(target);
        }
        probed[format] = ok;
        return ok;
    }

    public void Create(RenderTexture texture)
    {
        var format = PixelFormatOf(texture.format) ?? PixelFormat.UncompressedR8G8B8A8;
        var handle = Build(texture.width, texture.height, format, texture.depth);
        if (handle.Id == 0 || !Rlgl.FramebufferComplete(handle.Id))
        {
            // Frees whatever was made before throwing; the texture's handle is set only once the
            // framebuffer is complete.
            Unload(handle);
            throw new InvalidOperationException($"The device could not make render texture '{texture.name}' ({texture.width}x{texture.height}, {texture.format}).");
        }
        texture.BackendHandle = new Target { Handle = handle, Format = format };
    }

    public static void Release(RenderTexture texture)
    {
        if (texture.BackendHandle is Target target) Unload(target.Handle);
        // With the handle emptied, a second release finds nothing to unload.
        texture.BackendHandle = null;
    }

    /// <summary>
    /// Gives the framebuffer ready for use: creates it if needed, throws if the handle is not a
    /// Target, and sets the sampler again only when the content version has moved.
    /// </summary>
    public static Target Of(RenderTexture texture)
    {
        if (!texture.IsCreated()) texture.Create();
        var target = texture.BackendHandle as Target
            ?? throw new InvalidOperationException($"Render texture '{texture.name}' belongs to another device.");
        if (target.SamplerVersion != texture.ContentVersion)
        {
            RaylibTextures.ApplySampler(target.Handle.Texture, texture);
            target.SamplerVersion = texture.ContentVersion;
        }
        return target;
    }

    static RenderTexture2D Build(int width, int height, PixelFormat format, int depthBits)
    {
        var result = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // An id of 0 means no framebuffer was made; Create and Supports both test for it.
        if (result.Id == 0) return result;
        Rlgl.EnableFramebuffer(result.Id);
        // Null data reserves storage without filling it, so the pixels are undefined until
        // something clears or draws them.
        uint colour = Rlgl.LoadTexture(null, width, height, format, 1);
        result.Texture = new RTexture { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = format };
        Rlgl.FramebufferAttach(result.Id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // Only whether depth is wanted counts: 16 and 24 bits give the same renderbuffer.
        if (depthBits > 0)
        {
            uint depth = Rlgl.LoadTextureDepth(width, height, true);
            result.Depth = new RTexture { Id = depth, Width = width, Height = height };
            Rlgl.FramebufferAttach(result.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        Rlgl.DisableFramebuffer();
        return result;
    }

    // Unloading the framebuffer also deletes its depth renderbuffer.
    static void Unload(RenderTexture2D handle)
    {
        // The colour texture is not deleted with the framebuffer, so it goes separately; an id of
        // 0 marks a part that was never made.
        if (handle.Texture.Id != 0) Rlgl.UnloadTexture(handle.Texture.Id);
        if (handle.Id != 0) Rlgl.UnloadFramebuffer(handle.Id);
    }
}

/*
 * Gives the device texture for an engine texture, uploading pixels only when they have changed. Of
 * sends render textures to RaylibTargets and images to Upload, which keeps its record in the
 * texture's BackendHandle and compares content versions. ApplySampler sets filter and wrap for
 * both kinds.
 */
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Rendering.Raylib;

/// <summary>In-memory textures on the device: uploaded at first use and again after each Apply.</summary>
internal static unsafe class RaylibTextures
{
    sealed class Uploaded
    {
        public RTexture Handle;
        /// <summary>
        /// The content version last uploaded; -1 means nothing has been yet.
        /// </summary>
        public int Version = -1;
    }

    /// <summary>The device texture for any engine texture (a render texture's colour image included).</summary>
    public static RTexture Of(Texture texture) => texture switch
    {
        RenderTexture renderTexture => RaylibTargets.Of(renderTexture).Handle.Texture,
        Texture2D image => Upload(image),
        _ => throw new NotSupportedException($"Textures of kind {texture.GetType().Name} cannot be drawn."),
    };

    /// <summary>
    /// raylib's own default texture, a single white pixel. raylib owns it, so it must not be
    /// unloaded here.
    /// </summary>
    public static RTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public static void Release(Texture2D texture)
    {
        if (texture.BackendHandle is Uploaded uploaded) Rlgl.UnloadTexture(uploaded.Handle.Id);
        texture.BackendHandle = null;
    }

    public static void ApplySampler(RTexture handle, Texture texture)
    {
        // Trilinear filtering blends between mipmap levels, so a texture with only one level gets
        // bilinear.
        Raylib_cs.Raylib.SetTextureFilter(handle, texture.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when handle.Mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib_cs.Raylib.SetTextureWrap(handle, texture.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    static RTexture Upload(Texture2D texture)
    {
        if (texture.BackendHandle is not Uploaded uploaded)
            texture.BackendHandle = uploaded = new Uploaded();
        // The usual path: unchanged content costs one comparison and no upload.
        if (uploaded.Version == texture.ContentVersion) return uploaded.Handle;

        var pixels = texture.PixelData;
        // Storage is reused only at the same size: a 64x64 image that becomes 128x64 is unloaded
        // and loaded anew, which changes its id.
        bool sameSize = uploaded.Handle.Id != 0 && uploaded.Handle.Width == texture.width && uploaded.Handle.Height == texture.height;
        fixed (Color32* data = pixels)
        {
            // Rows go up bottom first, so texture coordinate v = 0 is the bottom row, as the engine expects.
            if (sameSize)
            {
                Rlgl.UpdateTexture(uploaded.Handle.Id, 0, 0, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, data);
            }
            else
            {
                if (uploaded.Handle.Id != 0) Rlgl.UnloadTexture(uploaded.Handle.Id);
                uint id = Rlgl.LoadTexture(data, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
                uploaded.Handle = new RTexture { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }
        if (texture.mipmapCount > 1)
        {
            var handle = uploaded.Handle;
            // Runs after each upload because the smaller levels still hold the old pixels. It also
            // fills in the level count, which ApplySampler reads, so the handle is stored before
            // that call.
            Raylib_cs.Raylib.GenTextureMipmaps(ref handle);
            uploaded.Handle = handle;
        }
        ApplySampler(uploaded.Handle, texture);
        // Recorded last, so if a step above throws, the next use uploads again.
        uploaded.Version = texture.ContentVersion;
        return uploaded.Handle;
    }
}

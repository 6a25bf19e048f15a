using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Web;

namespace Korvane.Utilities;

/// <summary>
/// Downloads images for the hub's interface (thumbnails, user pictures) as routines on a host component:
/// at most two requests at a time, 3 seconds each, the result shrunk by nearest-neighbour sampling to a
/// scale and a maximum height with its width a multiple of 4. There is no cache. Outside images are
/// limited in bytes and pixels before they are decoded. Main thread only.
/// </summary>
public static class ResourceDownloader
{
    public const string InvalidScaleError = "Invalid scale value. Must be between 0 and 1.";
    const int MaxRunning = 2;
    static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Starts downloading <paramref name="link"/> on <paramref name="hostComponent"/>; the callback gets the texture, or none on any failure.</summary>
    public static ResourceDownloadOperation DownloadTexture(Behaviour hostComponent, string link, Action<Texture2D?> onTextureDownloaded,
        bool useCompression = false, float textureDownScale = 1f, int maxHeight = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(hostComponent);
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(onTextureDownloaded);
        var operation = new ResourceDownloadOperation(hostComponent);
        operation.routine = hostComponent.StartCoroutine(Download(operation, link, texture =>
        {
            onTextureDownloaded(texture);
            operation.Clean();
        }, useCompression, textureDownScale, maxHeight));
        return operation;
    }

    /// <summary>The same as <see cref="DownloadTexture"/>, delivering a sprite over the whole texture with its pivot at the centre.</summary>
    public static ResourceDownloadOperation DownloadSprite(Behaviour hostComponent, string link, Action<Sprite?> onSpriteDownloaded,
        bool useCompression = false, float textureDownScale = 1f, int maxHeight = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(onSpriteDownloaded);
        return DownloadTexture(hostComponent, link, texture => onSpriteDownloaded(ApplyTexture(texture)), useCompression, textureDownScale, maxHeight);
    }

    static IEnumerator Download(ResourceDownloadOperation operation, string link, Action<Texture2D?> deliver,
        bool useCompression, float textureDownScale, int maxHeight)
    {
        yield return new WaitForEndOfFrame();
        while (ResourceDownloadOperation.RunningCount >= MaxRunning) yield return null;

        operation.Register();
        var request = WebRequest.Get(link);
        // However the routine ends (delivered, killed, its host disabled or destroyed) the request is
        // released and the slot freed, so no finished or abandoned download ever holds one.
        try
        {
            operation.request = request;
            request.timeout = RequestTimeout;
            request.transport = new SizeLimitedTransport(HttpClientTransport.Shared, ImageFile.MaxBytes);
            request.Send();
            yield return request;
            deliver(OnTextureDownloadResult(request, useCompression, textureDownScale, maxHeight));
        }
        finally
        {
            request.Dispose();
            operation.request = null;
            operation.Clean();
        }
    }

    /// <summary>The downloaded texture resized (and compressed when asked), or none when the request did not succeed.</summary>
    public static Texture2D? OnTextureDownloadResult(WebRequest request, bool useCompression, float textureDownScale, int maxHeight)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.result != WebRequestResult.Success) return null;
        var texture = ImageFile.Decode(request.data);
        return texture is null ? null : CompressTexture(ResizeTexture(texture, textureDownScale, maxHeight), useCompression);
    }

    /// <summary>
    /// A copy of <paramref name="source"/> with height min(max(1, round(h × scale)), maxHeight) and the width
    /// in proportion rounded down to a multiple of 4, sampled nearest-neighbour; rounding is to the nearest,
    /// halves to even. An image too narrow for a multiple of 4 keeps its proportional width (at least 1).
    /// An invalid scale logs an error and returns the source unchanged.
    /// </summary>
    public static Texture2D? ResizeTexture(Texture2D? source, float scale, int maxHeight)
    {
        if (source is null || scale > 1f || !(scale > 0f))
        {
            Log.Error(InvalidScaleError);
            return source;
        }
        int sourceWidth = source.width, sourceHeight = source.height;
        int height = Math.Min(Math.Max(1, (int)MathF.Round(sourceHeight * scale)), Math.Max(1, maxHeight));
        int proportional = Math.Max(1, (int)MathF.Round((float)height / sourceHeight * sourceWidth));
        int width = proportional >= 4 ? proportional / 4 * 4 : proportional;

        var from = source.GetPixels32();
        var to = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            int sourceY = Math.Min(sourceHeight - 1, (int)MathF.Round((float)y / height * sourceHeight));
            for (int x = 0; x < width; x++)
            {
                int sourceX = Math.Min(sourceWidth - 1, (int)MathF.Round((float)x / width * sourceWidth));
                to[y * width + x] = from[sourceY * sourceWidth + sourceX];
            }
        }
        var resized = new Texture2D(width, height, source.format, mipChain: false) { name = source.name };
        resized.SetPixels32(to);
        resized.Apply();
        return resized;
    }

    /// <summary>
    /// Returns the texture as it is: the graphics device here takes no compressed textures made at run
    /// time, so the flag changes nothing.
    /// </summary>
    public static Texture2D? CompressTexture(Texture2D? source, bool useCompression) => source;

    /// <summary>A sprite over the whole texture with its pivot at the centre; none for no texture.</summary>
    public static Sprite? ApplyTexture(Texture2D? texture) =>
        texture is null ? null : Sprite.Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>Bits per pixel × width × height / 8, in 64 bits so large textures do not overflow.</summary>
    public static long EstimateTextureMemorySize(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return (long)GetBitsPerPixel(texture.format) * texture.width * texture.height / 8;
    }

    public static int GetBitsPerPixel(TextureFormat format) => format switch
    {
        TextureFormat.Alpha8 => 8,
        TextureFormat.RGB24 => 24,
        _ => 32,
    };

    /// <summary>Destroys each object, at once when no frame loop is running.</summary>
    public static void Cleanup(IEnumerable<EngineObject?> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        bool running = FrameLoop.Current is { IsDisposed: false };
        foreach (var obj in objects)
        {
            if (obj is null || obj.IsDestroyed) continue;
            if (running) EngineObject.Destroy(obj);
            else EngineObject.DestroyImmediate(obj);
        }
    }
}

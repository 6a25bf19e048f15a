using Engine;
using Engine.Rendering;

namespace Korvane;

/// <summary>
/// Lends each visible interactable a screen-sized render texture for its camera, sized by the global
/// quality scale and the interactable's own resolution scale. Returned textures wait in a pool (last
/// returned, first lent) and are resized for their next holder; the pool only grows.
/// </summary>
public static class RenderTextureManager
{
    static readonly Stack<RenderTexture> _RenderTextureList = new();
    static readonly Dictionary<IIsolatedInteractable, RenderTexture> _OwnedInteractableTextureList = new(ReferenceEqualityComparer.Instance);

    /// <summary>0.4 + 0.3 × the quality index (0.4, 0.7 or 1.0); 1 at start.</summary>
    public static float GlobalResScale { get; set; } = 1f;

    static RenderTextureManager() => ProcessState.Register(typeof(RenderTextureManager), Reset);

    /// <summary>The formats tried in order for new textures; the first the device renders into is used.</summary>
    static readonly RenderTextureFormat[] PreferredFormats = [RenderTextureFormat.RGB111110Float, RenderTextureFormat.RGB565];

    /// <summary>A copy of the given texture's description, or a new screen-sized texture; no image yet.</summary>
    public static RenderTexture CreateInteractableTexture(RenderTexture? interactableTexture)
    {
        if (interactableTexture is not null) return new RenderTexture(interactableTexture);
        var size = ScaledScreen(1f);
        var format = Array.Find(PreferredFormats, SystemInfo.SupportsRenderTextureFormat);
        return new RenderTexture(size.Width, size.Height, 24, SystemInfo.SupportsRenderTextureFormat(format) ? format : RenderTextureFormat.Default)
        {
            name = "Interactable Texture",
            sRGB = true,
            useMipMap = false,
            autoGenerateMips = false,
        };
    }

    /// <summary>Gives the interactable a texture (its own if it holds one), sized for it, as its camera's target.</summary>
    public static RenderTexture SetInteractableTexture(IIsolatedInteractable interactable)
    {
        if (!_OwnedInteractableTextureList.TryGetValue(interactable, out var texture))
        {
            texture = _RenderTextureList.Count > 0 ? _RenderTextureList.Pop() : CreateInteractableTexture(null);
            _OwnedInteractableTextureList.Add(interactable, texture);
        }
        if (interactable.InteractableCamera is { } camera) camera.targetTexture = texture;
        SetResolutionByInteractableResolutionScale(interactable);
        return texture;
    }

    /// <summary>Resizes the interactable's texture to the screen × its resolution scale × the global scale.</summary>
    public static void SetResolutionByInteractableResolutionScale(IIsolatedInteractable? interactable)
    {
        if (interactable is null || !_OwnedInteractableTextureList.TryGetValue(interactable, out var texture)) return;
        var size = ScaledScreen(interactable.ResolutionScale);
        SetDimensions(texture, size.Width, size.Height);
    }

    /// <summary>Takes the texture back into the pool unchanged; clearing the camera's target is the interactable's.</summary>
    public static void ReleaseInteractableTexture(IIsolatedInteractable interactable)
    {
        if (_OwnedInteractableTextureList.Remove(interactable, out var texture))
            _RenderTextureList.Push(texture);
    }

    /// <summary>Frees the texture's image, gives it the new size and makes the image again.</summary>
    public static void SetDimensions(RenderTexture renderTexture, int newWidth, int newHeight)
    {
        if (renderTexture.IsCreated() && renderTexture.width == newWidth && renderTexture.height == newHeight) return;
        renderTexture.Release();
        renderTexture.width = newWidth;
        renderTexture.height = newHeight;
        renderTexture.Create();
    }

    public static Vector2 GetScreenResolution() => new(Screen.width, Screen.height);

    // 32-bit floats multiplied left to right (screen × own scale × global scale), then truncated, so
    // 1080 × 1 × 0.7f gives 756; never below one pixel, which a texture needs.
    static (int Width, int Height) ScaledScreen(float resolutionScale)
    {
        float width = Screen.width * resolutionScale * GlobalResScale;
        float height = Screen.height * resolutionScale * GlobalResScale;
        return (Math.Max(1, (int)width), Math.Max(1, (int)height));
    }

    static void Reset()
    {
        _RenderTextureList.Clear();
        _OwnedInteractableTextureList.Clear();
        GlobalResScale = 1f;
    }
}

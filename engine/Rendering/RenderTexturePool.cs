namespace Engine.Rendering;

/// <summary>
/// Process-wide pool of render textures, so passes that need a target for a while borrow one instead
/// of creating a texture each time. A borrowed texture matches the requested description; the most
/// recently returned match is lent first. Returned textures keep their image for the next borrower.
/// </summary>
public static class RenderTexturePool
{
    readonly record struct Description(int Width, int Height, int Depth, RenderTextureFormat Format);

    static readonly List<(Description Description, RenderTexture Texture)> free = [];
    static readonly Dictionary<RenderTexture, Description> lent = new(ReferenceEqualityComparer.Instance);

    static RenderTexturePool() => ProcessState.Register(typeof(RenderTexturePool), () =>
    {
        ReleaseFree();
        lent.Clear();
    });

    public static int FreeCount => free.Count;

    public static RenderTexture Borrow(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        var wanted = new Description(width, height, depth, format);
        RenderTexture texture;
        int index = LastFreeMatch(wanted);
        if (index >= 0)
        {
            texture = free[index].Texture;
            free.RemoveAt(index);
        }
        else
        {
            texture = new RenderTexture(width, height, depth, format) { name = $"Pooled {width}x{height}" };
        }
        texture.Create();
        lent.Add(texture, wanted);
        return texture;
    }

    public static void Return(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!lent.Remove(texture, out var borrowed))
            throw new InvalidOperationException($"Render texture '{texture.name}' was not borrowed from the pool, or was already returned.");
        // The borrower may have resized it; file it under what it is now. The format stays the one
        // asked for, since an unsupported request falls back to the same substitute every time.
        free.Add((borrowed with { Width = texture.width, Height = texture.height, Depth = texture.depth }, texture));
    }

    static int LastFreeMatch(Description wanted)
    {
        for (int i = free.Count - 1; i >= 0; i--)
            if (free[i].Description == wanted) return i;
        return -1;
    }

    /// <summary>Frees the images of the textures waiting in the pool and forgets them.</summary>
    public static void ReleaseFree()
    {
        foreach (var (_, texture) in free) texture.Release();
        free.Clear();
    }
}

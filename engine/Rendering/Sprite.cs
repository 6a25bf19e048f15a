namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a flat quad, <see cref="pixelsPerUnit"/> texture pixels to a world
/// unit, placed so that its pivot lies on its object's origin.
/// </summary>
public sealed class Sprite
{
    readonly Mesh?[] meshes = new Mesh?[4]; // by flip: none, x, y, both

    Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        pivot = pivotPixels;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public string name { get; set; } = "";
    public Texture2D texture { get; }
    /// <summary>The part of the texture, in pixels from its bottom-left.</summary>
    public Rect rect { get; }
    /// <summary>The pivot in pixels from the rectangle's bottom-left.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    /// <summary>The quad's box in the object's space.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0f);
            var offset = new Vector3(pivot.x / pixelsPerUnit, pivot.y / pixelsPerUnit, 0f);
            return new Bounds(size * 0.5f - offset, size);
        }
    }

    /// <param name="pivot">Where the origin sits on the rectangle, 0..1 from its bottom-left.</param>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"The sprite's rectangle must lie inside its {texture.width}x{texture.height} texture.");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be above 0.");
        return new Sprite(texture, rect, new Vector2(pivot.x * rect.width, pivot.y * rect.height), pixelsPerUnit) { name = texture.name };
    }

    /// <summary>The quad, facing -Z (towards a camera looking along +Z), with the texture turned as asked.</summary>
    internal Mesh MeshFor(bool flipX, bool flipY)
    {
        int variant = (flipX ? 1 : 0) | (flipY ? 2 : 0);
        return meshes[variant] ??= BuildQuad(flipX, flipY);
    }

    Mesh BuildQuad(bool flipX, bool flipY)
    {
        var box = bounds;
        float u0 = rect.x / texture.width, u1 = rect.xMax / texture.width;
        float v0 = rect.y / texture.height, v1 = rect.yMax / texture.height;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        var normal = new Vector3(0f, 0f, -1f);
        var b = new MeshBuilder();
        b.Quad(
            b.Add(new Vector3(box.min.x, box.min.y, 0f), normal, new Vector2(u0, v0)),
            b.Add(new Vector3(box.max.x, box.min.y, 0f), normal, new Vector2(u1, v0)),
            b.Add(new Vector3(box.max.x, box.max.y, 0f), normal, new Vector2(u1, v1)),
            b.Add(new Vector3(box.min.x, box.max.y, 0f), normal, new Vector2(u0, v1)));
        return b.Build(name);
    }
}

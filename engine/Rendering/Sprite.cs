namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a picture: by a <see cref="SpriteRenderer"/> as a flat quad in
/// the world (<see cref="pixelsPerUnit"/> texture pixels to a unit, its pivot on the object's
/// origin) or by a UI image. The borders (left, bottom, right, top, in pixels) are what a sliced
/// image keeps unstretched.
/// </summary>
public sealed class Sprite : EngineObject
{
    readonly Mesh?[] meshes = new Mesh?[4]; // by flip: none, x, y, both

    Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        pivot = pivotPixels;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    public Texture2D texture { get; }
    /// <summary>The part of the texture, in pixels from its bottom-left.</summary>
    public Rect rect { get; }
    public float pixelsPerUnit { get; }
    public Vector4 border { get; }

    /// <summary>The pivot in pixels from the rectangle's bottom-left.</summary>
    public Vector2 pivot { get; }

    /// <summary>The rectangle in texture coordinates (0..1).</summary>
    public Rect uv => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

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

    /// <summary>
    /// A sprite showing <paramref name="rect"/> of <paramref name="texture"/>; <paramref name="pivot"/>
    /// is where the origin sits, in fractions of the rectangle from its bottom-left. The rectangle must
    /// lie inside the texture and the borders inside the rectangle.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0f || rect.height <= 0f || rect.x < 0f || rect.y < 0f || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"a sprite's rectangle must have an area and lie inside the {texture.width}x{texture.height} texture");
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be a positive number");
        if (border.x < 0f || border.y < 0f || border.z < 0f || border.w < 0f || border.x + border.z > rect.width || border.y + border.w > rect.height)
            throw new ArgumentOutOfRangeException(nameof(border), border, "a sprite's borders must be 0 or more and fit inside its rectangle");
        return new Sprite(texture, rect, Vector2.Scale(pivot, rect.size), pixelsPerUnit, border);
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
        var area = uv;
        float u0 = area.xMin, u1 = area.xMax, v0 = area.yMin, v1 = area.yMax;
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

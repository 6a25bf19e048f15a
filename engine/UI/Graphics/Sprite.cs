using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A rectangle of a texture drawn as a picture: its area in texture pixels (from the bottom-left),
/// how many pixels make one unit, and the borders (left, bottom, right, top, in pixels) that a
/// sliced image keeps unstretched.
/// </summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D texture, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.normalizedPivot = normalizedPivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    public Texture2D texture { get; }
    public Rect rect { get; }
    public float pixelsPerUnit { get; }
    public Vector4 border { get; }

    internal Vector2 normalizedPivot { get; }

    /// <summary>The pivot in pixels from the rectangle's bottom-left.</summary>
    public Vector2 pivot => Vector2.Scale(normalizedPivot, rect.size);

    /// <summary>The rectangle in texture coordinates (0..1).</summary>
    public Rect uv => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    /// <summary>
    /// A sprite showing <paramref name="rect"/> of <paramref name="texture"/>; <paramref name="pivot"/>
    /// is in fractions of the rectangle. The rectangle must lie inside the texture and the borders
    /// inside the rectangle.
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
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }
}

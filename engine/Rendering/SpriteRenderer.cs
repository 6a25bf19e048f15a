/*
 * Emits one draw item with the sprite's quad for the current flips, or none while the sprite or
 * material is missing. DrawMatrix serves both CollectDraws and bounds, so the box follows the quad
 * when a custom size stretches it.
 */
namespace Engine.Rendering;

/// <summary>Draws a sprite tinted by <see cref="color"/>, stretched to <see cref="size"/> when one is set.</summary>
public sealed class SpriteRenderer : Renderer
{
    static Material? defaultMaterial;
    Vector2? customSize;

    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;

    public SpriteRenderer() => sharedMaterial = defaultMaterial ??= new Material(Shader.SpritesDefault) { name = "Sprites-Default" };

    /// <summary>The drawn size in world units: the sprite's own until set.</summary>
    public Vector2 size
    {
        get => customSize ?? (sprite is { } s ? (Vector2)s.bounds.size : Vector2.zero);
        set => customSize = value;
    }

    public override Bounds bounds =>
        sprite is { } s ? WorldBounds.Of(s.bounds, DrawMatrix(s)) : new Bounds(transform.position, Vector3.zero);

    internal override void CollectDraws(List<DrawItem> into)
    {
        if (sprite is not { } s || sharedMaterial is not { } material) return;
        into.Add(new DrawItem
        {
            Renderer = this,
            Mesh = s.MeshFor(flipX, flipY),
            Material = material,
            Texture = s.texture,
            Model = DrawMatrix(s),
            Tint = color,
        });
    }

    /// <summary>
    /// The scale acts in local space before the object's transform, so the quad stretches about its
    /// pivot: a 2 by 1 sprite set to 4 by 3 is scaled by 2 and 3. A natural side of zero cannot be
    /// a divisor, so the custom size is then ignored.
    /// </summary>
    Matrix4x4 DrawMatrix(Sprite s)
    {
        var natural = s.bounds.size;
        if (customSize is not { } wanted || natural.x == 0 || natural.y == 0) return transform.localToWorldMatrix;
        return transform.localToWorldMatrix * Matrix4x4.Scale(new Vector3(wanted.x / natural.x, wanted.y / natural.y, 1f));
    }
}

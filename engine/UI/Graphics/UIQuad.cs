using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One textured or flat rectangle of a graphic, in the graphic's local space; <see cref="uv"/> is
/// the part of the texture drawn (0..1 from its bottom-left).
/// </summary>
public struct UIQuad
{
    public Rect rect;
    public Rect uv;
    public Color color;
    public Texture? texture;

    public UIQuad(Rect rect, Rect uv, Color color, Texture? texture)
    {
        this.rect = rect;
        this.uv = uv;
        this.color = color;
        this.texture = texture;
    }
}

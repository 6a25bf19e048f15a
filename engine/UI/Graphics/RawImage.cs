using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A texture drawn in the rectangle as it is, without a sprite: images made at run time and render
/// textures (drawn the right way up). <see cref="uvRect"/> picks the part shown. Without a texture it
/// draws its colour.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    public override Texture? mainTexture => texture;

    public override void SetNativeSize()
    {
        if (texture is null) return;
        var rectangle = rectTransform;
        rectangle.anchorMax = rectangle.anchorMin;
        rectangle.sizeDelta = new Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }

    protected internal override void PopulateQuads(List<UIQuad> quads) =>
        quads.Add(new UIQuad(rectTransform.rect, uvRect, color, texture));
}

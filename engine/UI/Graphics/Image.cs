using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A sprite (or, without one, a flat colour) drawn in the rectangle: stretched (<see cref="Type.Simple"/>),
/// with its borders kept at their size and the middle stretched (<see cref="Type.Sliced"/>), or
/// cut to <see cref="fillAmount"/> of the rectangle from one side (<see cref="Type.Filled"/>).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    public enum Type { Simple = 0, Sliced = 1, Filled = 2 }

    public enum FillMethod { Horizontal = 0, Vertical = 1 }

    /// <summary>Where a horizontal fill starts.</summary>
    public enum OriginHorizontal { Left = 0, Right = 1 }

    /// <summary>Where a vertical fill starts.</summary>
    public enum OriginVertical { Bottom = 0, Top = 1 }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>The side a fill grows from: 0 is left or bottom, 1 is right or top.</summary>
    public int fillOrigin;
    /// <summary>Whether a sliced image draws its middle.</summary>
    public bool fillCenter = true;
    /// <summary>Divides the size of a sliced image's borders: 2 draws them half as large.</summary>
    public float pixelsPerUnitMultiplier = 1f;
    [Authored, TemplateName("fillAmount")] float fillAmountField = 1f;

    /// <summary>0 to 1: the share of the rectangle a filled image covers; values outside are clamped.</summary>
    public float fillAmount
    {
        get => fillAmountField;
        set => fillAmountField = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public override Texture? mainTexture => sprite?.texture;

    /// <summary>Sprite pixels per canvas unit, before the multiplier.</summary>
    public float pixelsPerUnit => sprite is null ? 1f : sprite.pixelsPerUnit / (canvas?.referencePixelsPerUnit ?? 100f);

    public override void SetNativeSize()
    {
        if (sprite is null) return;
        var size = sprite.rect.size / pixelsPerUnit;
        var rectangle = rectTransform;
        rectangle.anchorMax = rectangle.anchorMin;
        rectangle.sizeDelta = size;
    }

    public float minWidth => 0f;
    public float preferredWidth => sprite is null ? 0f : sprite.rect.width / pixelsPerUnit;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;
    public float preferredHeight => sprite is null ? 0f : sprite.rect.height / pixelsPerUnit;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected internal override void PopulateQuads(List<UIQuad> quads)
    {
        var area = rectTransform.rect;
        var uv = sprite?.uv ?? new Rect(0f, 0f, 1f, 1f);
        switch (type)
        {
            case Type.Sliced when sprite is not null && sprite.border != default:
                AddSliced(quads, area, sprite);
                break;
            case Type.Filled:
                AddFilled(quads, area, uv);
                break;
            default:
                quads.Add(new UIQuad(area, uv, color, sprite?.texture));
                break;
        }
    }

    void AddFilled(List<UIQuad> quads, Rect area, Rect uv)
    {
        if (fillAmountField <= 0f) return;
        int axis = fillMethod == FillMethod.Horizontal ? 0 : 1;
        bool fromEnd = fillOrigin == 1;
        var cut = area;
        var cutUv = uv;
        float kept = fillAmountField;
        if (axis == 0)
        {
            cut.width = area.width * kept;
            cutUv.width = uv.width * kept;
            if (fromEnd)
            {
                cut.x = area.xMax - cut.width;
                cutUv.x = uv.xMax - cutUv.width;
            }
        }
        else
        {
            cut.height = area.height * kept;
            cutUv.height = uv.height * kept;
            if (fromEnd)
            {
                cut.y = area.yMax - cut.height;
                cutUv.y = uv.yMax - cutUv.height;
            }
        }
        quads.Add(new UIQuad(cut, cutUv, color, sprite?.texture));
    }

    /// <summary>
    /// Nine quads: corners at the borders' size, edges stretched along one axis, the middle along
    /// both. When the rectangle is smaller than two borders, those borders shrink in proportion.
    /// </summary>
    void AddSliced(List<UIQuad> quads, Rect area, Sprite slicedSprite)
    {
        float unitsPerPixel = 1f / (pixelsPerUnit * (pixelsPerUnitMultiplier > 0f ? pixelsPerUnitMultiplier : 1f));
        var border = slicedSprite.border;
        var (left, right) = FitBorders(border.x * unitsPerPixel, border.z * unitsPerPixel, area.width);
        var (bottom, top) = FitBorders(border.y * unitsPerPixel, border.w * unitsPerPixel, area.height);
        Span<float> xs = [area.xMin, area.xMin + left, area.xMax - right, area.xMax];
        Span<float> ys = [area.yMin, area.yMin + bottom, area.yMax - top, area.yMax];

        var texture = slicedSprite.texture;
        var pixels = slicedSprite.rect;
        Span<float> us = [pixels.xMin, pixels.xMin + border.x, pixels.xMax - border.z, pixels.xMax];
        Span<float> vs = [pixels.yMin, pixels.yMin + border.y, pixels.yMax - border.w, pixels.yMax];
        for (int row = 0; row < 3; row++)
            for (int column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !fillCenter) continue;
                float width = xs[column + 1] - xs[column], height = ys[row + 1] - ys[row];
                if (width <= 0f || height <= 0f) continue;
                var uvCell = Rect.MinMaxRect(us[column] / texture.width, vs[row] / texture.height,
                    us[column + 1] / texture.width, vs[row + 1] / texture.height);
                quads.Add(new UIQuad(new Rect(xs[column], ys[row], width, height), uvCell, color, texture));
            }
    }

    static (float Low, float High) FitBorders(float low, float high, float size)
    {
        float total = low + high;
        if (total <= size || total <= 0f) return (low, high);
        float shrink = Math.Max(size, 0f) / total;
        return (low * shrink, high * shrink);
    }
}

using Engine.Rendering;

namespace Engine.UI;

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }

public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>
/// Text drawn in the rectangle with the shipped font (or <see cref="font"/>), sizes in canvas units.
/// With <see cref="supportRichText"/> the markup of <see cref="RichText"/> styles parts of it; turn it
/// off for text from outside, which then shows exactly as written. With
/// <see cref="resizeTextForBestFit"/> the size is the largest whole size between the minimum and the
/// maximum at which the text fits the rectangle (the minimum when none does); size tags scale with it.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    [Authored, TemplateName("text")] string textField = "";
    public Font? font;
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    readonly List<StyledChar> chars = [];
    readonly TextLayout display = new();
    readonly TextLayout measure = new();
    (string Text, bool Rich) parsedFor;
    LayoutInputs displayedFor, measuredFor;
    float resolvedSize;

    /// <summary>Screen pixels per local unit where the text was last drawn; glyphs are rasterised at that density.</summary>
    internal float pixelsPerUnit = 1f;

    public string text
    {
        get => textField;
        set => textField = value ?? "";
    }

    /// <summary>The size the text is drawn at: <see cref="fontSize"/>, or the best-fit size.</summary>
    public float resolvedFontSize
    {
        get
        {
            Displayed();
            return resolvedSize;
        }
    }

    public Font resolvedFont => font ?? Font.Default;

    public float minWidth => 0f;
    public float minHeight => 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    /// <summary>The width of the longest line, unwrapped, at <see cref="fontSize"/>.</summary>
    public float preferredWidth => Measured(float.PositiveInfinity).Width;

    /// <summary>The height of all lines, wrapped to the rectangle's width when wrapping, at <see cref="fontSize"/>.</summary>
    public float preferredHeight => Measured(WrapWidth(rectTransform.rect.width)).Height;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>The placed lines for the current rectangle; rebuilt only when something they depend on changed.</summary>
    internal TextLayout Displayed()
    {
        var box = rectTransform.rect;
        var inputs = Inputs(box.size);
        if (inputs.Equals(displayedFor)) return display;
        ParseIfChanged();
        var usedFont = resolvedFont;
        float wrap = WrapWidth(box.width);
        resolvedSize = fontSize;
        if (resizeTextForBestFit) resolvedSize = BestFit(usedFont, box, wrap);
        display.Build(chars, usedFont, fontStyle, resolvedSize, resolvedSize / Math.Max(1, fontSize), lineSpacing, wrap);
        display.Place(box, alignment, verticalOverflow == VerticalWrapMode.Truncate);
        displayedFor = inputs;
        return display;
    }

    /// <summary>Where the caret before character <paramref name="index"/> of <see cref="text"/> stands: its X, and the top and bottom of its line.</summary>
    internal (float X, float Top, float Bottom) CaretAt(int index)
    {
        var laid = Displayed();
        if (laid.Lines.Count == 0) return (0f, 0f, 0f);
        for (int g = 0; g < laid.Glyphs.Count; g++)
            if (laid.Glyphs[g].SourceIndex >= index) return CaretOn(laid, g, laid.Glyphs[g].PlacedX);
        if (laid.Glyphs.Count == 0)
        {
            var only = laid.Lines[0];
            float x = rectTransform.rect.x + rectTransform.rect.width * TextAnchors.Horizontal(alignment);
            return (x, only.Top, only.Top - only.Height);
        }
        var last = laid.Glyphs[^1];
        return CaretOn(laid, laid.Glyphs.Count - 1, last.PlacedX + last.Advance);
    }

    protected internal override void PopulateQuads(List<UIQuad> quads)
    {
        var laid = Displayed();
        float density = pixelsPerUnit > 0f && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 1f;
        foreach (var glyph in laid.Glyphs)
        {
            if (glyph.IsSpace || !laid.Lines[glyph.Line].Visible) continue;
            int pixelSize = Math.Min(GlyphAtlas.MaxPixelSize, (int)MathF.Round(glyph.Size * density));
            if (pixelSize < 1) continue;
            var image = GlyphAtlas.Get(new GlyphKey(glyph.Face, glyph.Glyph, pixelSize, glyph.Italic));
            if (image.Page is null) continue;
            var area = image.AreaAt(glyph.PlacedX, glyph.Baseline, glyph.Size / pixelSize);
            quads.Add(new UIQuad(area, image.Uv, glyph.HasColor ? glyph.Color : color, image.Page));
        }
    }

    static (float X, float Top, float Bottom) CaretOn(TextLayout laid, int glyph, float x)
    {
        var line = laid.Lines[laid.Glyphs[glyph].Line];
        return (x, line.Top, line.Top - line.Height);
    }

    TextLayout Measured(float wrapWidth)
    {
        var inputs = Inputs(new Vector2(wrapWidth, float.NaN)) with { BestFit = false };
        if (inputs.Equals(measuredFor)) return measure;
        ParseIfChanged();
        measure.Build(chars, resolvedFont, fontStyle, fontSize, 1f, lineSpacing, wrapWidth);
        measuredFor = inputs;
        return measure;
    }

    float BestFit(Font usedFont, Rect box, float wrap)
    {
        int low = Math.Max(1, resizeTextMinSize), high = Math.Max(low, resizeTextMaxSize);
        int best = low;
        while (low <= high)
        {
            int size = (low + high) / 2;
            display.Build(chars, usedFont, fontStyle, size, (float)size / Math.Max(1, fontSize), lineSpacing, wrap);
            bool fits = display.Height <= box.height + 0.001f && display.Width <= box.width + 0.001f && !display.BrokeWord;
            if (fits)
            {
                best = size;
                low = size + 1;
            }
            else high = size - 1;
        }
        return best;
    }

    float WrapWidth(float width) => horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(width, 0f) : float.PositiveInfinity;

    void ParseIfChanged()
    {
        if (ReferenceEquals(parsedFor.Text, textField) && parsedFor.Rich == supportRichText) return;
        RichText.Parse(textField, supportRichText, chars);
        parsedFor = (textField, supportRichText);
    }

    LayoutInputs Inputs(Vector2 box) => new(textField, supportRichText, resolvedFont, fontSize, fontStyle, lineSpacing, alignment,
        horizontalOverflow, verticalOverflow, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, box.x, box.y);

    readonly record struct LayoutInputs(string Text, bool Rich, Font Font, int Size, FontStyle Style, float LineSpacing, TextAnchor Alignment,
        HorizontalWrapMode Wrap, VerticalWrapMode Truncate, bool BestFit, int MinSize, int MaxSize, float Width, float Height);
}

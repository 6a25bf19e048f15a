using Engine.Rendering;

namespace Engine.UI;

/// <summary>A character placed by a layout: pen position on its baseline, in the text's local space.</summary>
internal struct LaidGlyph
{
    public TrueTypeFace Face;
    public int Glyph;
    public int SourceIndex;
    public float Size;
    public bool Italic;
    public bool HasColor;
    public Color Color;
    /// <summary>Pen position from the start of its line.</summary>
    public float X;
    /// <summary>Pen position in the box, once placed.</summary>
    public float PlacedX;
    public float Baseline;
    public bool IsSpace;
    public float Advance;
    public int Line;
}

internal struct LaidLine
{
    public int First;
    public int Count;
    public float Width;
    public float Height;
    public float Ascent;
    public float Top;
    public bool Visible;
    /// <summary>The line ends inside a word that was wider than a whole line.</summary>
    public bool BrokeWord;
}

/// <summary>
/// Lines of styled characters at one base size: words wrap at spaces when a line would pass the
/// wrap width (a word longer than a whole line breaks between characters), '\n' always breaks, and
/// spaces at the end of a line take no width. A line is as high as its largest character's font
/// line (ascent, descent and gap) times the line spacing. <see cref="Place"/> then aligns the lines
/// in a box.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<LaidGlyph> Glyphs = [];
    public readonly List<LaidLine> Lines = [];

    /// <summary>The widest line and the height of all lines.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }
    /// <summary>Some word was wider than a whole line and had to break between characters.</summary>
    public bool BrokeWord => Lines.Exists(static line => line.BrokeWord);

    /// <summary>The height of the lines that <see cref="Place"/> kept.</summary>
    public float VisibleHeight { get; private set; }

    public void Build(List<StyledChar> chars, Font font, FontStyle style, float baseSize, float sizeScale, float lineSpacing, float wrapWidth)
    {
        Glyphs.Clear();
        Lines.Clear();
        bool baseBold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool baseItalic = style is FontStyle.Italic or FontStyle.BoldAndItalic;
        int lineStart = 0, lastSpace = -1;
        float pen = 0f;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                EndLine(lineStart, Glyphs.Count, font, baseSize);
                lineStart = Glyphs.Count;
                lastSpace = -1;
                pen = 0f;
                continue;
            }
            if (c.Codepoint == '\r') continue;
            bool space = c.Codepoint is ' ' or '\t';
            var face = font.Face(baseBold || c.Bold);
            int glyph = face.GlyphIndex(space ? ' ' : c.Codepoint);
            float size = float.IsNaN(c.Size) ? baseSize : c.Size * sizeScale;
            float advance = face.AdvanceWidth(glyph) * size / face.UnitsPerEm;

            if (!space && pen + advance > wrapWidth && Glyphs.Count > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // The words after the last space move to the next line; the space stays behind.
                    float shift = Glyphs[lastSpace].X + Glyphs[lastSpace].Advance;
                    EndLine(lineStart, lastSpace + 1, font, baseSize);
                    lineStart = lastSpace + 1;
                    for (int g = lineStart; g < Glyphs.Count; g++)
                    {
                        var moved = Glyphs[g];
                        moved.X -= shift;
                        Glyphs[g] = moved;
                    }
                    pen -= shift;
                }
                else
                {
                    EndLine(lineStart, Glyphs.Count, font, baseSize);
                    var broken = Lines[^1];
                    broken.BrokeWord = true;
                    Lines[^1] = broken;
                    lineStart = Glyphs.Count;
                    pen = 0f;
                }
                lastSpace = -1;
            }

            if (space) lastSpace = Glyphs.Count;
            Glyphs.Add(new LaidGlyph
            {
                Face = face,
                Glyph = glyph,
                SourceIndex = c.SourceIndex,
                Size = size,
                Italic = baseItalic || c.Italic,
                HasColor = c.HasColor,
                Color = c.Color,
                X = pen,
                Advance = advance,
                IsSpace = space,
            });
            pen += advance;
        }
        EndLine(lineStart, Glyphs.Count, font, baseSize);

        Width = 0f;
        Height = 0f;
        foreach (var line in Lines)
        {
            Width = MathF.Max(Width, line.Width);
            Height += line.Height;
        }
        for (int i = 0; i < Lines.Count; i++)
        {
            var line = Lines[i];
            line.Height *= lineSpacing;
            Lines[i] = line;
        }
        Height *= lineSpacing;
    }

    /// <summary>
    /// Aligns the lines in <paramref name="box"/>; with <paramref name="truncate"/>, lines past the
    /// box's bottom are dropped (the first line always shows).
    /// </summary>
    public void Place(Rect box, TextAnchor alignment, bool truncate)
    {
        float kept = 0f;
        for (int i = 0; i < Lines.Count; i++)
        {
            var line = Lines[i];
            line.Visible = !truncate || i == 0 || kept + line.Height <= box.height + 0.001f;
            if (line.Visible) kept += line.Height;
            Lines[i] = line;
        }
        VisibleHeight = kept;
        float top = box.yMax - (box.height - kept) * TextAnchors.FromTop(alignment);
        float across = TextAnchors.Horizontal(alignment);
        for (int i = 0; i < Lines.Count; i++)
        {
            var line = Lines[i];
            line.Top = top;
            float baseline = top - line.Ascent;
            float left = box.x + (box.width - line.Width) * across;
            for (int g = line.First; g < line.First + line.Count; g++)
            {
                var glyph = Glyphs[g];
                glyph.PlacedX = left + glyph.X;
                glyph.Baseline = baseline;
                glyph.Line = i;
                Glyphs[g] = glyph;
            }
            if (line.Visible) top -= line.Height;
            Lines[i] = line;
        }
    }

    void EndLine(int first, int end, Font font, float baseSize)
    {
        float largest = 0f;
        float width = 0f;
        int lastInk = end - 1;
        while (lastInk >= first && Glyphs[lastInk].IsSpace) lastInk--;
        for (int g = first; g < end; g++)
        {
            largest = MathF.Max(largest, Glyphs[g].Size);
            if (g <= lastInk) width = Glyphs[g].X + Glyphs[g].Advance - Glyphs[first].X;
        }
        if (largest <= 0f) largest = baseSize;
        var face = font.Face(false);
        float unit = largest / face.UnitsPerEm;
        Lines.Add(new LaidLine
        {
            First = first,
            Count = end - first,
            Width = width,
            Height = (face.Ascender - face.Descender + face.LineGap) * unit,
            Ascent = face.Ascender * unit,
        });
    }
}

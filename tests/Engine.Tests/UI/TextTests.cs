/*
 * Covers text from markup to pixels: RichText.Parse splits a string into styled characters, Text
 * lays them out in lines, and GlyphRasterizer turns outlines into coverage bitmaps. Layout tests
 * make a label with MakeLabel, set its properties and read Displayed() or a preferred size, mostly
 * without a scene or a frame. Width, Lines, Fits and Describe reduce those results to numbers and
 * strings that can be compared. Expected widths come from the font itself, so the same font has to
 * be loaded for the fixed numbers to hold.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextTests
{
    /// <summary>Source text → the characters shown, and per character: b bold, i italic, c coloured, s sized, - plain.</summary>
    [Theory]
    [InlineData("<b>bold</b> plain", "bold plain", "bbbb------")]
    [InlineData("<i>a<b>b</b></i>c", "abc", "i(ib)-")]
    [InlineData("<color=#ff0000>r</color><COLOR=\"#00ff0080\">g</color>", "rg", "cc")]
    [InlineData("<size=30>big</size>x", "bigx", "sss-")]
    [InlineData("<b>unclosed", "unclosed", "bbbbbbbb")]
    [InlineData("a < b", "a < b", "-----")]
    [InlineData("</b>x", "</b>x", "-----")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>", "--------------------")]
    [InlineData("<size=-3>x", "<size=-3>x", "----------")]
    [InlineData("<u>x</u>", "<u>x</u>", "--------")]
    public void Markup_styles_the_characters_and_anything_else_shows_as_written(string source, string shown, string styles)
    {
        // A tag takes effect just when it is understood. A closing tag with nothing open, a named
        // colour, a negative size and an unknown tag all stay in the text as plain characters,
        // while an unclosed tag styles everything to the end.
        var chars = new List<StyledChar>();
        RichText.Parse(source, markup: true, chars);

        Assert.Equal(shown, string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
        Assert.Equal(styles, string.Concat(chars.Select(Describe)));
    }

    [Fact]
    public void Colour_tags_read_the_alpha_and_markup_off_shows_tags_as_text()
    {
        var chars = new List<StyledChar>();
        RichText.Parse("<color=#00ff0080>g</color>", markup: true, chars);
        // The last two hex digits are the alpha: 80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(new Color(0, 1, 0, 128f / 255f), chars[0].Color);

        // The list still holds the character from the first call, so the count below also shows
        // that Parse replaces its contents and does not append.
        RichText.Parse("<b>x</b>😀", markup: false, chars);
        // The tags and the x make 3 + 1 + 4 = 8 characters. The emoji is two UTF-16 units but
        // counts as one code point, which makes 9.
        Assert.Equal(9, chars.Count);
        Assert.Equal(0x1F600, chars[^1].Codepoint);
    }

    /// <summary>
    /// The infinity sign, the accented e and the long dash lie outside ASCII, so a font cut down to
    /// basic Latin would fail here.
    /// </summary>
    [Theory]
    [InlineData('A')]
    [InlineData('@')]
    [InlineData('%')]
    [InlineData('∞')]
    [InlineData('é')]
    [InlineData('—')]
    public void The_shipped_font_has_the_characters_the_hub_shows(char character) =>
        Assert.True(Font.Default.HasCharacter(character));

    [Fact]
    public void Widths_come_from_the_font_and_grow_with_size_and_weight()
    {
        float a = Width("A", 20), b = Width("B", 20), ab = Width("AB", 20);

        // Equal sums mean that no kerning is applied between A and B, and the doubled width below
        // means that advances scale with size without rounding to whole pixels.
        Assert.Equal(a + b, ab, 3);
        Assert.Equal(2 * ab, Width("AB", 40), 3);
        Assert.True(Width("Hello", 20, FontStyle.Bold) > Width("Hello", 20));
        // DejaVu Sans draws 'A' 1401 units wide on a 2048-unit em.
        Assert.Equal(20f * 1401 / 2048, a, 3);
    }

    /// <summary>
    /// At width 40 no space offers a break, so the word itself is split after three letters. A
    /// newline starts a new line even where there is plenty of width left.
    /// </summary>
    [Theory]
    [InlineData("one two three", 90f, new[] { "one two", "three" })]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("abcdefgh", 40f, new[] { "abc", "def", "gh" })]
    [InlineData("first\nsecond", 1000f, new[] { "first", "second" })]
    public void Lines_wrap_at_spaces_and_break_words_wider_than_a_line(string text, float width, string[] lines)
    {
        var label = MakeLabel(text, new Vector2(width, 500));
        label.fontSize = 20;

        Assert.Equal(lines, Lines(label));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, true)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, false)]
    [InlineData(TextAnchor.LowerRight, 1f, false)]
    public void Alignment_places_each_line_in_the_rectangle(TextAnchor alignment, float across, bool atTop)
    {
        var label = MakeLabel("Hi", new Vector2(200, 100));
        label.alignment = alignment;
        label.fontSize = 20;

        var laid = label.Displayed();
        var line = laid.Lines[0];
        // The unused width, 200 minus the line's own, is shared out by alignment: none of it goes
        // to the left of the line at 0, half at 0.5 and all of it at 1.
        float left = label.rectTransform.rect.xMin + (200 - line.Width) * across;
        Assert.Equal(left, laid.Glyphs[0].PlacedX, 3);
        // The line's top meets the rectangle's top for the upper alignment, and must not do so for
        // the other two.
        Assert.Equal(atTop, MathF.Abs(line.Top - label.rectTransform.rect.yMax) < 1e-3f);
    }

    /// <summary>
    /// At size 20 a height of 50 holds two lines but not three, so truncation leaves two of the
    /// four visible.
    /// </summary>
    [Theory]
    [InlineData(VerticalWrapMode.Truncate, 2)]
    [InlineData(VerticalWrapMode.Overflow, 4)]
    public void Lines_past_the_bottom_are_dropped_unless_text_may_overflow(VerticalWrapMode mode, int visible)
    {
        var label = MakeLabel("a\nb\nc\nd", new Vector2(200, 50));
        label.fontSize = 20;
        label.verticalOverflow = mode;

        Assert.Equal(visible, label.Displayed().Lines.Count(l => l.Visible));
    }

    /// <summary>
    /// The first text has room to spare and stops at the maximum of 44. The second is too wide even
    /// at 14, and the minimum is used although it does not fit.
    /// </summary>
    [Theory]
    [InlineData("Play", 200f, 60f, 44)]
    [InlineData("Unbreakablewordthatcannotfit", 50f, 20f, 14)]
    public void Best_fit_stays_within_its_limits(string text, float width, float height, int expected)
    {
        var label = MakeLabel(text, new Vector2(width, height));
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 14;
        label.resizeTextMaxSize = 44;

        Assert.Equal(expected, label.resolvedFontSize);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_at_which_the_text_fits()
    {
        const string text = "A much longer description of the interactable";
        var size = new Vector2(200, 60);
        var label = MakeLabel(text, size);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 14;
        label.resizeTextMaxSize = 44;
        int chosen = (int)label.resolvedFontSize;

        // A result strictly between 14 and 44 proves that the search picked the size and neither
        // limit did.
        Assert.InRange(chosen, 15, 43);
        // Fits lays the text out afresh at a fixed size, so the choice is checked without best
        // fit: the chosen size fits and the next whole one does not.
        Assert.True(Fits(text, size, chosen));
        Assert.False(Fits(text, size, chosen + 1));
    }

    /// <summary>
    /// Height alone is not enough: a word wider than the box is split over lines and might still
    /// pass on height, so a broken word counts as not fitting.
    /// </summary>
    static bool Fits(string text, Vector2 size, int fontSize)
    {
        var label = MakeLabel(text, size);
        label.fontSize = fontSize;
        var laid = label.Displayed();
        return laid.Height <= size.y && !laid.BrokeWord;
    }

    [Fact]
    public void A_size_fitter_sizes_a_label_to_its_text()
    {
        using var ui = new UiScene();
        var label = ui.Add<Text>("label", new Rect(0, 0, 10, 10));
        label.text = "Randoms";
        label.fontSize = 30;
        var fitter = label.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        // The fitter works during the frame's layout; until then the label keeps its 10x10
        // rectangle.
        ui.Step();

        Assert.Equal(Width("Randoms", 30), label.rectTransform.rect.width, 3);
        Assert.Equal(label.preferredHeight, label.rectTransform.rect.height, 3);
        // The rectangle is now exactly as wide as the text, so a rounding error in wrapping would
        // push the word onto a second line.
        Assert.Single(Lines(label));
    }

    /// <summary>
    /// A text of n characters has n + 1 caret places. For "ab" they are the left edge, the width of
    /// "a" further on, and the full width.
    /// </summary>
    [Fact]
    public void The_caret_stands_before_each_character_and_after_the_last()
    {
        var label = MakeLabel("ab", new Vector2(300, 40));
        label.fontSize = 20;
        float left = label.rectTransform.rect.xMin;

        Assert.Equal(left, label.CaretAt(0).X, 3);
        Assert.Equal(left + Width("a", 20), label.CaretAt(1).X, 3);
        Assert.Equal(left + Width("ab", 20), label.CaretAt(2).X, 3);
    }

    [Fact]
    public void Glyphs_rasterise_with_solid_insides_empty_holes_and_soft_edges()
    {
        var face = Font.Default.Face(false);
        // Outlines are in font units, so 64 / UnitsPerEm scales the em square to 64 pixels.
        var bitmap = GlyphRasterizer.Rasterize(face.Outline(face.GlyphIndex('O')), 64f / face.UnitsPerEm, 0f);
        // The middle row of an O crosses margin, stroke, hole and stroke. Coverage is stored row
        // by row, so pixel x of that row is at row * Width + x.
        int row = bitmap.Height / 2;
        var across = Enumerable.Range(0, bitmap.Width).Select(x => bitmap.Coverage[row * bitmap.Width + x]).ToArray();

        Assert.Equal(0, across[0]);
        Assert.Equal(0, across[bitmap.Width / 2]);
        Assert.Contains((byte)255, across);
        Assert.Contains(across, c => c is > 0 and < 255);
    }

    [Fact]
    public void A_square_outline_covers_whole_pixels_inside_and_half_pixels_on_its_edge()
    {
        OutlinePoint[] square = [new(0.5f, 0.5f, true), new(0.5f, 4.5f, true), new(4.5f, 4.5f, true), new(4.5f, 0.5f, true)];
        var bitmap = GlyphRasterizer.Rasterize([square], 1f, 0f);

        // One pixel of margin: the square runs from 1.5 to 5.5 in the image, so edge pixels are half covered.
        Assert.Equal(255, bitmap.Coverage[3 * bitmap.Width + 3]);
        // Pixel 1 spans 1 to 2 and the shape begins at 1.5, so half of 255, or 127.5, is expected,
        // with a little room for rounding.
        Assert.InRange((int)bitmap.Coverage[3 * bitmap.Width + 1], 126, 129);
        Assert.Equal(0, bitmap.Coverage[0]);
    }

    /// <summary>
    /// The first matching arm wins, so a bold character that is also coloured shows as "b", and the
    /// bold-italic arm must come before the other two. A Size of NaN means that no size tag
    /// applies.
    /// </summary>
    static string Describe(StyledChar c) =>
        (c.Bold, c.Italic, c.HasColor, !float.IsNaN(c.Size)) switch
        {
            (true, true, _, _) => "(ib)",
            (true, _, _, _) => "b",
            (_, true, _, _) => "i",
            (_, _, true, _) => "c",
            (_, _, _, true) => "s",
            _ => "-",
        };

    /// <summary>
    /// The box is far wider than the texts measured here, so wrapping cannot shorten the result.
    /// </summary>
    static float Width(string text, int size, FontStyle style = FontStyle.Normal)
    {
        var label = MakeLabel(text, new Vector2(10000, 1000));
        label.fontSize = size;
        label.fontStyle = style;
        return label.preferredWidth;
    }

    /// <summary>
    /// Glyphs are traced back through SourceIndex to the label's own text. TrimEnd drops the space
    /// or newline at which a line was broken, so expected lines are written without it.
    /// </summary>
    static string[] Lines(Text label)
    {
        var laid = label.Displayed();
        return laid.Lines.Select(line => new string(Enumerable.Range(line.First, line.Count)
            .Select(g => label.text[laid.Glyphs[g].SourceIndex]).ToArray()).TrimEnd()).ToArray();
    }

    /// <summary>A label on an object of its own, outside any loop: text layout needs neither.</summary>
    static Text MakeLabel(string text, Vector2 size)
    {
        var obj = SceneObject.CreateTemplate("label");
        var label = obj.AddComponent<Text>();
        // With no parent to stretch against, sizeDelta is the rectangle's whole size.
        label.rectTransform.sizeDelta = size;
        label.text = text;
        return label;
    }
}

using System.Globalization;

namespace Engine.UI;

/// <summary>One character of a text with the style its markup gave it.</summary>
internal struct StyledChar
{
    public int Codepoint;
    /// <summary>Index of the character in the source text (of its first half, for a surrogate pair).</summary>
    public int SourceIndex;
    /// <summary>Font size from a size tag; NaN for the text's own size.</summary>
    public float Size;
    public bool Bold;
    public bool Italic;
    public bool HasColor;
    public Color Color;
}

/// <summary>
/// Splits a text into styled characters. With markup on, these tags are understood (names in any
/// case, closing tags with a slash): &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb&gt; or
/// &lt;color=#rrggbbaa&gt; (the value may be quoted) and &lt;size=n&gt; (n in canvas units). A tag
/// that is malformed, unknown or closes nothing open is shown as it is written.
/// </summary>
internal static class RichText
{
    const int LongestTag = 32;

    public static void Parse(string text, bool markup, List<StyledChar> into)
    {
        into.Clear();
        int bold = 0, italic = 0;
        var colours = new List<Color>();
        var sizes = new List<float>();
        for (int i = 0; i < text.Length; i++)
        {
            if (markup && text[i] == '<' && TryTag(text, i, out int end, ref bold, ref italic, colours, sizes))
            {
                i = end;
                continue;
            }
            int codepoint = text[i];
            int source = i;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                codepoint = char.ConvertToUtf32(text[i], text[++i]);
            into.Add(new StyledChar
            {
                Codepoint = codepoint,
                SourceIndex = source,
                Size = sizes.Count > 0 ? sizes[^1] : float.NaN,
                Bold = bold > 0,
                Italic = italic > 0,
                HasColor = colours.Count > 0,
                Color = colours.Count > 0 ? colours[^1] : default,
            });
        }
    }

    /// <summary>Applies the tag starting at <paramref name="start"/>; false (nothing changed) when it is not one.</summary>
    static bool TryTag(string text, int start, out int end, ref int bold, ref int italic, List<Color> colours, List<float> sizes)
    {
        end = text.IndexOf('>', start + 1, Math.Min(LongestTag, text.Length - start - 1));
        if (end < 0) return false;
        var tag = text.AsSpan(start + 1, end - start - 1);
        bool closing = tag.Length > 0 && tag[0] == '/';
        if (closing) tag = tag[1..];
        int equals = tag.IndexOf('=');
        var tagName = equals < 0 ? tag : tag[..equals];
        var value = equals < 0 ? ReadOnlySpan<char>.Empty : Unquote(tag[(equals + 1)..]);

        if (tagName.Equals("b", StringComparison.OrdinalIgnoreCase) && equals < 0)
            return Count(ref bold, closing);
        if (tagName.Equals("i", StringComparison.OrdinalIgnoreCase) && equals < 0)
            return Count(ref italic, closing);
        if (tagName.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (closing) return equals < 0 && Pop(colours);
            if (!TryParseColour(value, out var colour)) return false;
            colours.Add(colour);
            return true;
        }
        if (tagName.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (closing) return equals < 0 && Pop(sizes);
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0f) || !float.IsFinite(size)) return false;
            sizes.Add(size);
            return true;
        }
        return false;
    }

    static bool Count(ref int depth, bool closing)
    {
        if (!closing)
        {
            depth++;
            return true;
        }
        if (depth == 0) return false;
        depth--;
        return true;
    }

    static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0) return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    internal static bool TryParseColour(ReadOnlySpan<char> value, out Color colour)
    {
        colour = default;
        if (value.Length is not (7 or 9) || value[0] != '#') return false;
        if (!uint.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits)) return false;
        if (value.Length == 7) bits = (bits << 8) | 0xFF;
        colour = new Color((bits >> 24 & 0xFF) / 255f, (bits >> 16 & 0xFF) / 255f, (bits >> 8 & 0xFF) / 255f, (bits & 0xFF) / 255f);
        return true;
    }
}

using System.Text;
using System.Text.Json;

namespace Engine.Content.Templates;

/// <summary>
/// Parses JSON into <see cref="SourceValue"/>s that keep their line and column. Comments and trailing
/// commas are accepted, because people write these files by hand; a key given twice is refused,
/// because one of the two values would be silently lost.
/// </summary>
public static class SourceJson
{
    const int MaxDepth = 256;

    public static SourceValue Parse(string text, string file) => Parse(Encoding.UTF8.GetBytes(text), file);

    /// <exception cref="SourceFormatException">The text is not JSON.</exception>
    public static SourceValue Parse(ReadOnlySpan<byte> utf8, string file)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            utf8 = utf8[3..];
        if (utf8.Trim(" \t\r\n"u8).IsEmpty)
            throw new SourceFormatException(new SourceLocation(file, 1, 1), "the file is empty");
        var lines = new LineMap(utf8, file);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = MaxDepth,
        });
        try
        {
            if (!reader.Read())
                throw new SourceFormatException(new SourceLocation(file, 1, 1), "the file holds no value");
            var value = ReadValue(ref reader, ref lines);
            if (reader.Read())
                throw new SourceFormatException(lines.At(reader.TokenStartIndex), "more text after the end of the document");
            return value;
        }
        catch (JsonException e)
        {
            var at = new SourceLocation(file, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1);
            throw new SourceFormatException(at, Describe(e));
        }
    }

    static SourceValue ReadValue(ref Utf8JsonReader reader, ref LineMap lines)
    {
        var at = lines.At(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var properties = new List<KeyValuePair<string, SourceValue>>();
                var keys = new HashSet<string>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var keyAt = lines.At(reader.TokenStartIndex);
                    string key = reader.GetString()!;
                    if (!keys.Add(key))
                        throw new SourceFormatException(keyAt, $"the key \"{key}\" is given twice");
                    reader.Read();
                    properties.Add(new(key, ReadValue(ref reader, ref lines)));
                }
                return SourceValue.Object(properties, at);
            case JsonTokenType.StartArray:
                var items = new List<SourceValue>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref reader, ref lines));
                return SourceValue.Array(items, at);
            case JsonTokenType.String:
                return SourceValue.String(reader.GetString()!, at);
            case JsonTokenType.Number:
                return SourceValue.NumberFromText(Encoding.UTF8.GetString(reader.ValueSpan), at);
            case JsonTokenType.True:
                return SourceValue.Bool(true, at);
            case JsonTokenType.False:
                return SourceValue.Bool(false, at);
            default:
                return SourceValue.Null(at);
        }
    }

    /// <summary>The reader's message without its own position suffix, which the location already gives.</summary>
    static string Describe(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    /// <summary>
    /// Turns byte offsets into lines and columns (columns count characters, not bytes). The reader asks
    /// in increasing order, so each answer goes on from the last one: a file on one long line (a
    /// minified one) is still counted through once, not once per value.
    /// </summary>
    ref struct LineMap
    {
        readonly ReadOnlySpan<byte> text;
        readonly string file;
        readonly int[] lineStarts;
        int lastOffset;
        int lastLine;
        int lastColumn;

        public LineMap(ReadOnlySpan<byte> text, string file)
        {
            this.text = text;
            this.file = file;
            var starts = new List<int> { 0 };
            for (int i = 0; i < text.Length; i++)
                if (text[i] == (byte)'\n')
                    starts.Add(i + 1);
            lineStarts = [.. starts];
            lastColumn = 1;
        }

        public SourceLocation At(long offset)
        {
            int index = Array.BinarySearch(lineStarts, (int)offset);
            int line = index >= 0 ? index : ~index - 1;
            int from = lineStarts[line], column = 1;
            if (line == lastLine && offset >= lastOffset)
                (from, column) = (lastOffset, lastColumn);
            foreach (byte b in text[from..(int)offset])
                if ((b & 0xC0) != 0x80)
                    column++;
            (lastOffset, lastLine, lastColumn) = ((int)offset, line, column);
            return new SourceLocation(file, line + 1, column);
        }
    }
}

/*
 * Turns a SourceValue tree into an indented JSON string. The public Write owns the memory buffer
 * and the Utf8JsonWriter, the private Write walks the tree depth first and emits each node by its
 * kind, and WriteNumber decides how a number's stored text goes out. Source locations are not
 * written, so a tree parsed from the result gets new ones.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Content.Templates;

/// <summary>Writes <see cref="SourceValue"/>s as indented JSON.</summary>
public static class SourceJsonWriter
{
    static readonly JsonWriterOptions options = new()
    {
        Indented = true,
        // The text goes into bundles and tools, never into a web page, so readable non-ASCII is safe.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(SourceValue value)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes its last bytes into the buffer, so this block must end
        // before the buffer is read.
        using (var writer = new Utf8JsonWriter(buffer, options))
            Write(writer, value);
        // GetBuffer hands out the whole backing array, which can be longer than the text, so the
        // stream's length bounds the decoding.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // Whole numbers keep every digit; other numbers are written as the shortest text of the same double.
    static void WriteNumber(Utf8JsonWriter writer, string text)
    {
        // The order matters: 9223372036854775808 overflows long but fits ulong, 1.50 fails both
        // and goes out as the double 1.5, and 1e400 parses to infinity, which WriteNumberValue
        // refuses, so its own text is written raw.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long whole))
            writer.WriteNumberValue(whole);
        else if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong large))
            writer.WriteNumberValue(large);
        else if (double.Parse(text, CultureInfo.InvariantCulture) is var number && double.IsFinite(number))
            writer.WriteNumberValue(number);
        else
            writer.WriteRawValue(text);
    }

    static void Write(Utf8JsonWriter writer, SourceValue value)
    {
        switch (value.Kind)
        {
            case JsonValueKind.Object:
                writer.WriteStartObject();
                foreach (var (key, item) in value.Properties)
                {
                    writer.WritePropertyName(key);
                    Write(writer, item);
                }
                writer.WriteEndObject();
                break;
            case JsonValueKind.Array:
                writer.WriteStartArray();
                foreach (var item in value.Items)
                    Write(writer, item);
                writer.WriteEndArray();
                break;
            case JsonValueKind.String:
                writer.WriteStringValue(value.Text);
                break;
            case JsonValueKind.Number:
                WriteNumber(writer, value.NumberText!);
                break;
            case JsonValueKind.True or JsonValueKind.False:
                writer.WriteBooleanValue(value.Kind == JsonValueKind.True);
                break;
            default:
                writer.WriteNullValue();
                break;
        }
    }
}

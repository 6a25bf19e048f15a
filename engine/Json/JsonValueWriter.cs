/*
 * Turns an object graph of loosely typed values into JSON text by recursing on runtime types.
 * Write creates the one StringBuilder that the helpers share, and WriteValue picks the form for a
 * value. Maps and sequences go to WriteObject and WriteArray, which call WriteValue again for
 * their contents. A value that cannot be written throws out of Write, so the caller gets no
 * partial text.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Engine.Json;

/// <summary>
/// The compact writer behind <see cref="JsonValue.Write"/>. Only printable ASCII goes out as it is; every
/// other UTF-16 code unit is escaped, so unpaired surrogates survive a round trip and the text is plain ASCII.
/// </summary>
static class JsonValueWriter
{
    public static string Write(object? value)
    {
        var output = new StringBuilder();
        WriteValue(output, value, 0);
        return output.ToString();
    }

    static void WriteValue(StringBuilder output, object? value, int depth)
    {
        // Case order matters: a string is also an IEnumerable and a dictionary is one too, so both
        // must be matched before the sequence case or they would come out as arrays.
        switch (value)
        {
            case null: output.Append("null"); break;
            case bool flag: output.Append(flag ? "true" : "false"); break;
            case string text: WriteString(output, text); break;
            case char single: WriteString(output, single.ToString()); break;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                output.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture)); break;
            // The text is made while the value is still a float: 0.1f gives 0.1, whereas widened
            // to double first it would give 0.10000000149011612.
            case float number: WriteFloat(output, number, number.ToString("R", CultureInfo.InvariantCulture)); break;
            case double number: WriteFloat(output, number, number.ToString("R", CultureInfo.InvariantCulture)); break;
            case IDictionary map: WriteObject(output, map, depth + 1); break;
            case IEnumerable list: WriteArray(output, list, depth + 1); break;
            default: WriteString(output, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""); break;
        }
    }

    static void WriteFloat(StringBuilder output, double number, string shortest)
    {
        // JSON has no literal for these; writing .NET's text for them would make the whole document unreadable.
        if (!double.IsFinite(number))
            throw new ArgumentException($"JSON cannot hold the number {shortest}.");
        output.Append(shortest);
    }

    static void WriteObject(StringBuilder output, IDictionary map, int depth)
    {
        CheckDepth(depth);
        output.Append('{');
        bool first = true;
        foreach (DictionaryEntry member in map)
        {
            if (!first) output.Append(',');
            first = false;
            // JSON keys must be strings, so a key of another type is converted and quoted: the
            // integer key 1 becomes "1".
            WriteString(output, Convert.ToString(member.Key, CultureInfo.InvariantCulture) ?? "");
            output.Append(':');
            WriteValue(output, member.Value, depth);
        }
        output.Append('}');
    }

    static void WriteArray(StringBuilder output, IEnumerable list, int depth)
    {
        CheckDepth(depth);
        output.Append('[');
        bool first = true;
        foreach (var item in list)
        {
            if (!first) output.Append(',');
            first = false;
            WriteValue(output, item, depth);
        }
        output.Append(']');
    }

    /// <summary>
    /// The outermost container has depth 1 and scalars add nothing, so exactly MaxDepth nested
    /// containers pass. A container that holds itself ends here with an exception rather than
    /// exhausting the stack.
    /// </summary>
    static void CheckDepth(int depth)
    {
        if (depth > JsonValue.MaxDepth)
            throw new ArgumentException($"The value nests deeper than {JsonValue.MaxDepth} levels; it may contain itself.");
    }

    static void WriteString(StringBuilder output, string text)
    {
        output.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': output.Append("\\\""); break;
                case '\\': output.Append("\\\\"); break;
                case '\b': output.Append("\\b"); break;
                case '\f': output.Append("\\f"); break;
                case '\n': output.Append("\\n"); break;
                case '\r': output.Append("\\r"); break;
                case '\t': output.Append("\\t"); break;
                case >= ' ' and <= '~': output.Append(c); break;
                default: output.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
        }
        output.Append('"');
    }
}

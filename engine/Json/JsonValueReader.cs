/*
 * Parses JSON text by recursive descent into dictionaries, lists, strings, numbers, bools and
 * null. ReadDocument starts the walk, ReadValue picks a method from the next character, and
 * ReadObject and ReadArray call ReadValue again for their contents. They all share one cursor,
 * position, and each leaves it just past what it consumed, so an instance reads its text once. Any
 * mismatch throws through Fault, which reports where the cursor stands.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Json;

/// <summary>
/// A strict reader for <see cref="JsonValue.Parse"/>. Written by hand rather than over System.Text.Json
/// because that reader goes through UTF-8 and refuses escaped unpaired surrogates, which our writer emits
/// for texts that hold them.
/// </summary>
sealed class JsonValueReader(string text)
{
    /// <summary>
    /// Index of the next unread character. It steps back only to point a fault at the character
    /// that caused it.
    /// </summary>
    int position;

    public object? ReadDocument()
    {
        var value = ReadValue(0);
        SkipWhitespace();
        // Refuses leftovers after a complete value. This also catches "01", since ReadNumber stops
        // after the leading zero and leaves the "1" unread.
        if (position < text.Length) throw Fault("end of text");
        return value;
    }

    /// <summary>
    /// The depth is the number of containers around the value, 0 at the top; only objects and
    /// arrays add to it.
    /// </summary>
    object? ReadValue(int depth)
    {
        SkipWhitespace();
        if (position >= text.Length) throw Fault("a value");
        switch (text[position])
        {
            case '{': return ReadObject(depth + 1);
            case '[': return ReadArray(depth + 1);
            case '"': return ReadString();
            case 't': ReadLiteral("true"); return true;
            case 'f': ReadLiteral("false"); return false;
            case 'n': ReadLiteral("null"); return null;
            // Any other character lands here too; one that starts no number is reported by
            // ReadNumber as a missing value.
            default: return ReadNumber();
        }
    }

    Dictionary<string, object?> ReadObject(int depth)
    {
        // Checked before the bracket is consumed, so the fault points at the container that goes
        // too deep. With a limit of 128, the 128th nested container is read and the 129th is
        // refused.
        CheckDepth(depth);
        position++;
        var map = new Dictionary<string, object?>();
        SkipWhitespace();
        if (TryTake('}')) return map;
        do
        {
            SkipWhitespace();
            // Also refuses a trailing comma: in {"a":1,} the loop comes round again and finds '}'
            // where a name must start.
            if (position >= text.Length || text[position] != '"') throw Fault("a member name");
            string key = ReadString();
            SkipWhitespace();
            if (!TryTake(':')) throw Fault("':'");
            // A repeated name overwrites, so {"a":1,"a":2} gives 2.
            map[key] = ReadValue(depth);
            SkipWhitespace();
        } while (TryTake(','));
        if (!TryTake('}')) throw Fault("',' or '}'");
        return map;
    }

    List<object?> ReadArray(int depth)
    {
        CheckDepth(depth);
        position++;
        var list = new List<object?>();
        SkipWhitespace();
        if (TryTake(']')) return list;
        do
        {
            // After a comma a value is required, so [1,] fails when ReadValue meets the ']'.
            list.Add(ReadValue(depth));
            SkipWhitespace();
        } while (TryTake(','));
        if (!TryTake(']')) throw Fault("',' or ']'");
        return list;
    }

    /// <summary>
    /// Expects the cursor on the opening quote, which both callers have checked, and leaves it
    /// after the closing one.
    /// </summary>
    string ReadString()
    {
        position++;
        var result = new StringBuilder();
        while (true)
        {
            if (position >= text.Length) throw Fault("'\"' closing the string");
            char c = text[position++];
            if (c == '"') return result.ToString();
            // The character has already been taken, so the cursor steps back for the fault to name
            // its position.
            if (c < ' ') { position--; throw Fault("an escaped control character"); }
            if (c != '\\') { result.Append(c); continue; }
            if (position >= text.Length) throw Fault("an escape");
            char escape = text[position++];
            switch (escape)
            {
                case '"': result.Append('"'); break;
                case '\\': result.Append('\\'); break;
                case '/': result.Append('/'); break;
                case 'b': result.Append('\b'); break;
                case 'f': result.Append('\f'); break;
                case 'n': result.Append('\n'); break;
                case 'r': result.Append('\r'); break;
                case 't': result.Append('\t'); break;
                case 'u': result.Append(ReadHexCodeUnit()); break;
                default: position--; throw Fault("a valid escape");
            }
        }
    }

    /// <summary>
    /// Yields one UTF-16 unit without checking surrogates. An escaped pair is joined simply by
    /// being appended one after the other, and a lone half is kept as it is.
    /// </summary>
    char ReadHexCodeUnit()
    {
        // The length test must come first, since AsSpan throws when fewer than four characters
        // remain. AllowHexSpecifier admits no sign or blanks, so only hexadecimal digits pass.
        if (position + 4 > text.Length
            || !ushort.TryParse(text.AsSpan(position, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
            throw Fault("four hexadecimal digits");
        position += 4;
        return (char)unit;
    }

    /// <summary>
    /// Checks the grammar by hand and only then converts the span, because the .NET parsers accept
    /// forms that JSON forbids, such as "+1" or ".5". The spelling decides the type: "1" gives a
    /// long, "1.0" and "1e0" a double.
    /// </summary>
    object ReadNumber()
    {
        int start = position;
        bool integral = true;
        TryTake('-');
        // A leading zero stands alone, so no further digits are taken after it.
        if (TryTake('0')) { }
        else if (!TakeDigits()) throw Fault("a value");
        if (TryTake('.'))
        {
            integral = false;
            if (!TakeDigits()) throw Fault("a digit after '.'");
        }
        if (TryTake('e') || TryTake('E'))
        {
            integral = false;
            // At most one sign is taken, so "1e+-2" fails at the '-'.
            if (!TryTake('+')) TryTake('-');
            if (!TakeDigits()) throw Fault("a digit in the exponent");
        }
        var number = text.AsSpan(start, position - start);
        // An integer too wide for 64 bits is still a valid number; keep its magnitude as a float.
        if (integral && long.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long whole))
            return whole;
        return double.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    bool TakeDigits()
    {
        int start = position;
        while (position < text.Length && char.IsAsciiDigit(text[position])) position++;
        return position > start;
    }

    void ReadLiteral(string literal)
    {
        // Text that ends early compares as unequal, so "tru" faults here without reading past the
        // end. Letters following a full literal are left for the caller to refuse.
        if (string.CompareOrdinal(text, position, literal, 0, literal.Length) != 0) throw Fault("a value");
        position += literal.Length;
    }

    /// <summary>
    /// Moves the cursor only on a match, so callers can try one character after another; at the end
    /// of the text it returns false.
    /// </summary>
    bool TryTake(char expected)
    {
        if (position >= text.Length || text[position] != expected) return false;
        position++;
        return true;
    }

    void SkipWhitespace()
    {
        while (position < text.Length && text[position] is ' ' or '\t' or '\n' or '\r') position++;
    }

    void CheckDepth(int depth)
    {
        if (depth > JsonValue.MaxDepth) throw Fault($"at most {JsonValue.MaxDepth} levels of nesting");
    }

    /// <summary>
    /// Only builds the exception, so callers must throw it. The position counts from 0.
    /// </summary>
    JsonException Fault(string expected) =>
        new($"Invalid JSON at character {position}: expected {expected}.");
}

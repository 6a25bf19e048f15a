using System.Globalization;
using System.Text.Json;

namespace Engine.Content.Templates;

/// <summary>
/// One value of a JSON document that remembers where it was written, so that a problem found after
/// parsing (an unknown reference, a layer out of range) can still name its line.
/// </summary>
public sealed class SourceValue
{
    static readonly IReadOnlyList<SourceValue> noItems = [];
    static readonly IReadOnlyList<KeyValuePair<string, SourceValue>> noProperties = [];

    SourceValue(JsonValueKind kind, SourceLocation location) => (Kind, Location) = (kind, location);

    public JsonValueKind Kind { get; }
    public SourceLocation Location { get; }

    /// <summary>The text of a string value.</summary>
    public string? Text { get; private init; }

    /// <summary>The number as written, kept so that writing it back gives the same text.</summary>
    public string? NumberText { get; private init; }

    public IReadOnlyList<SourceValue> Items { get; private init; } = noItems;

    /// <summary>The members of an object, in the order they were written.</summary>
    public IReadOnlyList<KeyValuePair<string, SourceValue>> Properties { get; private init; } = noProperties;

    public bool IsNumber => Kind == JsonValueKind.Number;
    public bool IsBool => Kind is JsonValueKind.True or JsonValueKind.False;

    public double Number => double.Parse(NumberText!, CultureInfo.InvariantCulture);

    public SourceValue? this[string key]
    {
        get
        {
            foreach (var (name, value) in Properties)
                if (name == key)
                    return value;
            return null;
        }
    }

    public static SourceValue Null(SourceLocation at = default) => new(JsonValueKind.Null, at);
    public static SourceValue Bool(bool value, SourceLocation at = default) => new(value ? JsonValueKind.True : JsonValueKind.False, at);
    public static SourceValue String(string text, SourceLocation at = default) => new(JsonValueKind.String, at) { Text = text };

    // Each width writes its own shortest round-trip text, so a float 0.1 stays "0.1" and not 0.10000000149011612.
    public static SourceValue FromDouble(double value) => NumberFromText(value.ToString("R", CultureInfo.InvariantCulture));
    public static SourceValue FromFloat(float value) => NumberFromText(value.ToString("R", CultureInfo.InvariantCulture));
    public static SourceValue FromInteger(long value) => NumberFromText(value.ToString(CultureInfo.InvariantCulture));

    public static SourceValue NumberFromText(string text, SourceLocation at = default) => new(JsonValueKind.Number, at) { NumberText = text };

    public static SourceValue Array(IReadOnlyList<SourceValue> items, SourceLocation at = default) =>
        new(JsonValueKind.Array, at) { Items = items };

    public static SourceValue Object(IReadOnlyList<KeyValuePair<string, SourceValue>> properties, SourceLocation at = default) =>
        new(JsonValueKind.Object, at) { Properties = properties };

    public string KindName => Kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };
}

/// <summary>A place in a source file; line and column count from 1, and 0 means "made in code" (a line 0) or "not known" (a column 0).</summary>
public readonly record struct SourceLocation(string File, int Line, int Column)
{
    public override string ToString() => Line <= 0 ? File ?? "" : Column > 0 ? $"{File}:{Line}:{Column}" : $"{File}:{Line}";
}

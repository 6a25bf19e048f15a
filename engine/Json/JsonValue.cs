namespace Engine.Json;

/// <summary>
/// Untyped JSON for saved data: objects as <see cref="Dictionary{TKey,TValue}"/> of text to value
/// (insertion order kept), arrays as <see cref="List{T}"/>, numbers as <see cref="long"/> when their text
/// has no decimal point or exponent and as <see cref="double"/> otherwise, strings, bools and null.
/// The text written is exact and culture-invariant, so a value read back equals the value written.
/// </summary>
public static class JsonValue
{
    /// <summary>Nesting deeper than this is refused, so a cyclic or hostile value fails cleanly instead of overflowing the stack.</summary>
    public const int MaxDepth = 128;

    /// <summary>Reads one JSON value; throws <see cref="System.Text.Json.JsonException"/> with the position of the first fault.</summary>
    public static object? Parse(string text) => new JsonValueReader(text ?? throw new ArgumentNullException(nameof(text))).ReadDocument();

    /// <summary>Writes a value compactly; throws <see cref="ArgumentException"/> for what JSON cannot hold (NaN, infinities, cycles).</summary>
    public static string Write(object? value) => JsonValueWriter.Write(value);
}

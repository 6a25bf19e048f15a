using System.Text;

namespace Engine.Net;

/// <summary>
/// A short text that fits a 32-byte slot: at most <see cref="MaxBytes"/> UTF-8 bytes. A longer text is
/// cut at a character boundary, never inside one. On the wire: u8 byte count, then the bytes.
/// </summary>
public readonly struct FixedText32 : INetSerializable<FixedText32>, IEquatable<FixedText32>
{
    public const int MaxBytes = 29;

    readonly string? text;

    public FixedText32(string? text) => this.text = Cut(text ?? "");

    public string Value => text ?? "";

    /// <summary>The longest start of <paramref name="text"/> that is at most <see cref="MaxBytes"/> UTF-8 bytes, whole characters only.</summary>
    public static string Cut(string text)
    {
        if (Encoding.UTF8.GetByteCount(text) <= MaxBytes) return text;
        int bytes = 0, end = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (bytes + rune.Utf8SequenceLength > MaxBytes) break;
            bytes += rune.Utf8SequenceLength;
            end += rune.Utf16SequenceLength;
        }
        return text[..end];
    }

    public static void Write(NetWriter writer, in FixedText32 value) => writer.WriteShortUtf8(value.Value, MaxBytes);

    public static FixedText32 Read(ref NetReader reader) => new(reader.ReadShortUtf8(MaxBytes));

    public bool Equals(FixedText32 other) => string.Equals(Value, other.Value, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is FixedText32 other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Value);

    public override string ToString() => Value;

    public static implicit operator FixedText32(string? text) => new(text);

    public static bool operator ==(FixedText32 a, FixedText32 b) => a.Equals(b);

    public static bool operator !=(FixedText32 a, FixedText32 b) => !a.Equals(b);
}

using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Engine.Net;

/// <summary>
/// A growable little-endian byte buffer that is reused between messages, so that writing a message
/// in steady state allocates nothing. Not thread-safe: each peer writes on its main thread.
/// </summary>
public sealed class NetWriter
{
    byte[] buffer;

    public NetWriter(int capacity = 256) => buffer = ArrayPool<byte>.Shared.Rent(Math.Max(16, capacity));

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    internal ReadOnlyMemory<byte> WrittenMemory => buffer.AsMemory(0, Length);

    public void Clear() => Length = 0;

    /// <summary>Drops what was written after <paramref name="length"/> (a record that turned out to be empty).</summary>
    internal void Truncate(int length) => Length = Math.Clamp(length, 0, Length);

    Span<byte> Reserve(int count)
    {
        if (Length + count > buffer.Length)
        {
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length * 2, Length + count));
            buffer.AsSpan(0, Length).CopyTo(larger);
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = larger;
        }
        var span = buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>An unsigned number in 7-bit groups, low group first; small numbers take one byte.</summary>
    public void WriteVarUInt(ulong value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    public void WriteVector2(Vector2 v)
    {
        WriteSingle(v.x);
        WriteSingle(v.y);
    }

    public void WriteVector3(Vector3 v)
    {
        WriteSingle(v.x);
        WriteSingle(v.y);
        WriteSingle(v.z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteSingle(q.x);
        WriteSingle(q.y);
        WriteSingle(q.z);
        WriteSingle(q.w);
    }

    public void WriteColor(Color c)
    {
        WriteSingle(c.r);
        WriteSingle(c.g);
        WriteSingle(c.b);
        WriteSingle(c.a);
    }

    /// <summary>
    /// A text that may be null: u8 present (1 or 0), then when present a u32 count of UTF-16 code
    /// units and the units, each little-endian. "Hi" is 01 02 00 00 00 48 00 69 00.
    /// </summary>
    public void WriteNullableUtf16(string? text)
    {
        if (text is null)
        {
            WriteByte(0);
            return;
        }
        if (text.Length > WireLimits.MaxTextUnits)
            throw new ArgumentException($"a text of {text.Length} UTF-16 units is longer than the {WireLimits.MaxTextUnits} a message may carry", nameof(text));
        WriteByte(1);
        WriteUInt32((uint)text.Length);
        var units = Reserve(text.Length * 2);
        for (int i = 0; i < text.Length; i++)
            BinaryPrimitives.WriteUInt16LittleEndian(units.Slice(i * 2, 2), text[i]);
    }

    /// <summary>A short UTF-8 text: u8 byte count, then the bytes; at most <paramref name="maxBytes"/> (at most 255).</summary>
    public void WriteShortUtf8(string text, int maxBytes = 255)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        if (count > maxBytes || count > 255)
            throw new ArgumentException($"\"{text}\" is {count} UTF-8 bytes, more than the {Math.Min(maxBytes, 255)} allowed", nameof(text));
        WriteByte((byte)count);
        Encoding.UTF8.GetBytes(text, Reserve(count));
    }

    /// <summary>Starts a record of the envelope, [u8 type][u32 body length][body]; <see cref="EndRecord"/> fills the length.</summary>
    internal int BeginRecord(MessageType type)
    {
        WriteByte((byte)type);
        int lengthAt = Length;
        WriteUInt32(0);
        return lengthAt;
    }

    internal void EndRecord(int lengthAt) =>
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(lengthAt, 4), (uint)(Length - lengthAt - 4));
}

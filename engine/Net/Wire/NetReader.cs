using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Net;

/// <summary>
/// Reads what <see cref="NetWriter"/> wrote, checking every read against the bytes that remain: a
/// peer's message that is cut short or claims more than it holds throws <see cref="WireFormatException"/>
/// before anything is allocated for it.
/// </summary>
public ref struct NetReader(ReadOnlySpan<byte> bytes)
{
    readonly ReadOnlySpan<byte> bytes = bytes;
    int position;

    public readonly int Remaining => bytes.Length - position;

    public readonly bool AtEnd => position == bytes.Length;

    ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
            throw new WireFormatException($"the message ends {count - Remaining} bytes early");
        var span = bytes.Slice(position, count);
        position += count;
        return span;
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var other => throw new WireFormatException($"{other} is not a boolean (0 or 1)"),
    };

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>The counterpart of <see cref="NetWriter.WriteVarUInt"/>; more than ten groups, or bits past 64, are refused.</summary>
    public ulong ReadVarUInt()
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = ReadByte();
            if (shift == 63 && b > 1) break;
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw new WireFormatException("a number runs past 64 bits");
    }

    /// <summary>A count or index that must fit in <paramref name="max"/>.</summary>
    public int ReadVarInt(int max)
    {
        ulong value = ReadVarUInt();
        if (value > (ulong)max) throw new WireFormatException($"{value} is more than the {max} allowed here");
        return (int)value;
    }

    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    public Vector2 ReadVector2() => new(ReadSingle(), ReadSingle());

    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());

    public Quaternion ReadQuaternion() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    public Color ReadColor() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    /// <summary>The counterpart of <see cref="NetWriter.WriteNullableUtf16"/>; the unit count is checked against what remains.</summary>
    public string? ReadNullableUtf16()
    {
        if (!ReadBool()) return null;
        uint units = ReadUInt32();
        if (units > WireLimits.MaxTextUnits || units > (uint)(Remaining / 2))
            throw new WireFormatException($"a text claims {units} UTF-16 units but the message holds {Remaining / 2}");
        var raw = Take((int)units * 2);
        if (BitConverter.IsLittleEndian) return new string(MemoryMarshal.Cast<byte, char>(raw));
        var chars = new char[units];
        for (int i = 0; i < chars.Length; i++) chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(raw.Slice(i * 2, 2));
        return new string(chars);
    }

    /// <summary>The counterpart of <see cref="NetWriter.WriteShortUtf8"/>; more than <paramref name="maxBytes"/> is refused.</summary>
    public string ReadShortUtf8(int maxBytes = 255)
    {
        int count = ReadByte();
        if (count > maxBytes) throw new WireFormatException($"a text of {count} bytes is longer than the {maxBytes} allowed");
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(count));
        }
        catch (DecoderFallbackException)
        {
            throw new WireFormatException("a text is not valid UTF-8");
        }
    }

    public readonly void ExpectEnd()
    {
        if (!AtEnd) throw new WireFormatException($"{Remaining} bytes are left over after the message");
    }
}

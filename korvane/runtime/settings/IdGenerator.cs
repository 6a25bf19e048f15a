using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Korvane.Runtime;

/// <summary>A stable 32-bit identifier of a text.</summary>
public static class IdGenerator
{
    /// <summary>The first four bytes of the SHA-256 digest of the text's UTF-8 bytes, read little-endian.</summary>
    public static uint GenerateId(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes(data), digest);
        return BinaryPrimitives.ReadUInt32LittleEndian(digest);
    }
}

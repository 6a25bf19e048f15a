using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Engine.Content;

/// <summary>
/// The outer layer of a bundle file: a fixed header, the payload (a zip archive), and zero padding.
/// <code>
/// offset  size  field
///      0     8  magic "KVBUNDLE"
///      8     4  format version (little-endian), currently 1
///     12     4  header size, 64
///     16     8  total file length, padding included
///     24     8  payload length
///     32    32  SHA-256 of the payload
///     64     …  payload, then zero bytes up to the total length
/// </code>
/// Files are padded to at least <see cref="MinimumFileBytes"/>: the loader treats any shorter file as
/// an unfinished download and fetches it again, so a small bundle must never be that short.
/// </summary>
public static class BundleFile
{
    public const int FormatVersion = 1;
    public const int HeaderBytes = 64;
    public const int MinimumFileBytes = 2048;

    static ReadOnlySpan<byte> Magic => "KVBUNDLE"u8;

    public static byte[] Pack(ReadOnlySpan<byte> payload)
    {
        long total = Math.Max(MinimumFileBytes, (long)HeaderBytes + payload.Length);
        var file = new byte[total];
        var header = file.AsSpan(0, HeaderBytes);
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], HeaderBytes);
        BinaryPrimitives.WriteInt64LittleEndian(header[16..], total);
        BinaryPrimitives.WriteInt64LittleEndian(header[24..], payload.Length);
        SHA256.HashData(payload, header[32..]);
        payload.CopyTo(file.AsSpan(HeaderBytes));
        return file;
    }

    /// <summary>Checks the whole file and returns where its payload lies in it.</summary>
    /// <exception cref="BundleLoadException">The file is not a bundle, truncated, altered or too large.</exception>
    public static Range Unpack(ReadOnlySpan<byte> file, BundleLimits limits)
    {
        if (file.Length < HeaderBytes && Magic.StartsWith(file[..Math.Min(file.Length, Magic.Length)]))
            throw new BundleLoadException(BundleError.Truncated,
                $"the file is truncated: {file.Length} bytes, shorter than a bundle header");
        if (file.Length < HeaderBytes || !file[..Magic.Length].SequenceEqual(Magic))
            throw new BundleLoadException(BundleError.NotABundle, "the file does not start with a bundle header");
        int version = BinaryPrimitives.ReadInt32LittleEndian(file[8..]);
        if (version != FormatVersion)
            throw new BundleLoadException(BundleError.UnsupportedVersion,
                $"the bundle has format version {version}; this program reads version {FormatVersion}");
        int headerBytes = BinaryPrimitives.ReadInt32LittleEndian(file[12..]);
        long total = BinaryPrimitives.ReadInt64LittleEndian(file[16..]);
        long payloadBytes = BinaryPrimitives.ReadInt64LittleEndian(file[24..]);
        if (headerBytes != HeaderBytes)
            throw new BundleLoadException(BundleError.Altered, $"the header size field is {headerBytes}, not {HeaderBytes}");
        if (total > limits.MaxFileBytes)
            throw new BundleLoadException(BundleError.Oversized,
                $"the header gives a size of {total} bytes, more than the limit of {limits.MaxFileBytes}");
        if (file.Length < total)
            throw new BundleLoadException(BundleError.Truncated,
                $"the file is truncated: {file.Length} bytes of the {total} its header gives");
        if (file.Length > total)
            throw new BundleLoadException(BundleError.Altered,
                $"the file has {file.Length} bytes, more than the {total} its header gives");
        if (total < MinimumFileBytes || payloadBytes < 0 || payloadBytes > total - HeaderBytes)
            throw new BundleLoadException(BundleError.Altered,
                $"the header's lengths do not fit together (file {total}, payload {payloadBytes})");

        var payload = file.Slice(HeaderBytes, (int)payloadBytes);
        if (file[(HeaderBytes + (int)payloadBytes)..].ContainsAnyExcept((byte)0))
            throw new BundleLoadException(BundleError.Altered, "the padding after the payload is not all zero");
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(payload, hash);
        if (!hash.SequenceEqual(file.Slice(32, 32)))
            throw new BundleLoadException(BundleError.Altered, "the payload does not match its SHA-256 in the header");
        return new Range(HeaderBytes, HeaderBytes + (int)payloadBytes);
    }

    /// <summary>Reads a bundle file into memory, refusing one above the size limit before reading it.</summary>
    public static byte[] ReadFile(string path, BundleLimits limits)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > limits.MaxFileBytes)
                throw new BundleLoadException(BundleError.Oversized,
                    $"the file has {stream.Length} bytes, more than the limit of {limits.MaxFileBytes}");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundleLoadException(BundleError.Unreadable, $"the file '{path}' could not be read: {e.Message}", e);
        }
    }
}

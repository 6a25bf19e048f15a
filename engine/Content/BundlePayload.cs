/*
 * Opens a bundle's packed bytes as a zip archive in memory and hands out its assets one at a time.
 * Open unpacks the file's range, reads the index and confirms that each listed asset has an
 * archive entry before an instance exists. The index and the assets both go through ReadEntry, so
 * one size cap covers them all. The instance owns the archive until Dispose.
 */
using System.IO.Compression;

namespace Engine.Content;

/// <summary>
/// The checked contents of a bundle held in memory: the index, and the archive the assets are read
/// from. Nothing is ever extracted to disk, and an asset is read through a cap on its unpacked size
/// instead of trusting the size the archive claims.
/// </summary>
internal sealed class BundlePayload : IDisposable
{
    readonly ZipArchive archive;
    readonly BundleLimits limits;

    BundlePayload(ZipArchive archive, List<BundleEntry> entries, BundleLimits limits)
    {
        this.archive = archive;
        this.limits = limits;
        Entries = entries;
    }

    public IReadOnlyList<BundleEntry> Entries { get; }

    /// <exception cref="BundleLoadException">The file is not a sound bundle.</exception>
    public static BundlePayload Open(byte[] file, BundleLimits limits)
    {
        var range = BundleFile.Unpack(file, limits);
        var (offset, length) = range.GetOffsetAndLength(file.Length);
        ZipArchive archive;
        try
        {
            // Wraps the payload's slice of the array without copying it, so the caller must not
            // change the array while this payload is in use.
            archive = new ZipArchive(new MemoryStream(file, offset, length, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new BundleLoadException(BundleError.Malformed, $"the payload is not a readable archive: {e.Message}", e);
        }
        try
        {
            var entries = BundleIndex.Read(ReadEntry(archive, BundleIndex.EntryName, limits), limits);
            // Finds a missing asset at load time, by looking up entries without unpacking them.
            foreach (var entry in entries)
                if (archive.GetEntry(entry.EntryPath) is null)
                    throw new BundleLoadException(BundleError.Malformed, $"the index lists '{entry.Name}' but the payload does not hold it");
            return new BundlePayload(archive, entries, limits);
        }
        catch
        {
            // No instance has taken over the archive yet, so it is released here before the same
            // exception goes on to the caller.
            archive.Dispose();
            throw;
        }
    }

    public byte[] Read(BundleEntry entry) => ReadEntry(archive, entry.EntryPath, limits);

    static byte[] ReadEntry(ZipArchive archive, string path, BundleLimits limits)
    {
        var entry = archive.GetEntry(path)
            ?? throw new BundleLoadException(BundleError.Malformed, $"the payload has no '{path}'");
        // An early refusal by the claimed size, before anything is unpacked; the loop below counts
        // the real bytes.
        if (entry.Length > limits.MaxAssetBytes)
            throw new BundleLoadException(BundleError.Oversized,
                $"'{path}' unpacks to {entry.Length} bytes, more than the limit of {limits.MaxAssetBytes}");
        try
        {
            using var stream = entry.Open();
            using var bytes = new MemoryStream();
            var chunk = new byte[81920];
            for (int read; (read = stream.Read(chunk)) > 0;)
            {
                // Checked before writing, so the buffer's content never passes the limit. At
                // 134,217,728 bytes, 1,638 full chunks make 134,184,960 and fit; another full one
                // would reach 134,266,880 and is refused.
                if (bytes.Length + read > limits.MaxAssetBytes)
                    throw new BundleLoadException(BundleError.Oversized,
                        $"'{path}' unpacks to more than the limit of {limits.MaxAssetBytes} bytes");
                // A read may fill only part of the chunk, so just the bytes it returned are
                // copied.
                bytes.Write(chunk, 0, read);
            }
            return bytes.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new BundleLoadException(BundleError.Malformed, $"'{path}' cannot be unpacked: {e.Message}", e);
        }
    }

    /// <summary>
    /// Arrays already returned by Read are separate copies and stay usable afterwards.
    /// </summary>
    public void Dispose() => archive.Dispose();
}

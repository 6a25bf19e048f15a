namespace Engine.Storage;

/// <summary>
/// Replaces a file so that a reader (or the next start after a crash or power loss) sees either the old
/// content or the new, never a mix: the bytes go to a temporary file in the same folder, reach the disk,
/// and then a rename puts them in place.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        // Same folder, so the rename never crosses file systems; a fixed name, so a write cut short by a
        // kill leaves one stray file that the next write reuses.
        var temporary = fullPath + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            FileCleanup.DeleteAfterFailure(temporary);
            throw;
        }
    }
}

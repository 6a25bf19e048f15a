namespace Engine.Storage;

static class FileCleanup
{
    /// <summary>
    /// Removes a leftover file while another failure is already being reported; a file that will not go
    /// is not a second error worth raising over the first.
    /// </summary>
    public static void DeleteAfterFailure(string path) => DeleteIfPossible(path);

    /// <summary>Removes a file no longer needed; one that will not go now is left for a later cleanup.</summary>
    public static void DeleteIfPossible(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

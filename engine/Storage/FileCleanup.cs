namespace Engine.Storage;

static class FileCleanup
{
    /// <summary>
    /// Removes a leftover file while another failure is already being reported; a file that will not go
    /// is not a second error worth raising over the first.
    /// </summary>
    public static void DeleteAfterFailure(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

namespace App;

/// <summary>
/// A temporary folder of this run ("korvane-content-*" in the temporary folder), removed when the run ends.
/// While the run lives it holds a lock file in it open and locked; a run that was killed leaves its
/// folder unlocked, and the next start removes it.
/// </summary>
sealed class RunFolder : IDisposable
{
    const string Prefix = "korvane-content-", LockFile = ".in-use";
    // A folder without its lock file is being set up by a run that is starting; only an old one is abandoned.
    static readonly TimeSpan SetUpTime = TimeSpan.FromMinutes(10);

    readonly FileStream inUse;

    RunFolder(string path, FileStream inUse)
    {
        Path = path;
        this.inUse = inUse;
    }

    public string Path { get; }

    public static RunFolder Create()
    {
        string path = Directory.CreateTempSubdirectory(Prefix).FullName;
        try
        {
            return new RunFolder(path, Lock(path));
        }
        catch
        {
            Directory.Delete(path, recursive: true);
            throw;
        }
    }

    /// <summary>Removes the folders that runs which ended without cleaning up (killed, crashed) left behind.</summary>
    public static void RemoveAbandoned()
    {
        IEnumerable<DirectoryInfo> folders;
        try
        {
            folders = new DirectoryInfo(System.IO.Path.GetTempPath()).EnumerateDirectories(Prefix + "*").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var folder in folders)
            if (IsAbandoned(folder))
                Delete(folder.FullName);
    }

    static bool IsAbandoned(DirectoryInfo folder)
    {
        string lockPath = System.IO.Path.Combine(folder.FullName, LockFile);
        if (!File.Exists(lockPath))
            return DateTime.UtcNow - folder.CreationTimeUtc > SetUpTime;
        try
        {
            // The lock is free only when no living run holds the file.
            using var probe = new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static FileStream Lock(string folder) =>
        new(System.IO.Path.Combine(folder, LockFile), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);

    static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        inUse.Dispose();
        Delete(Path);
    }
}

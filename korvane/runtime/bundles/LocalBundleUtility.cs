using Engine;
using Engine.Content;
using Engine.Storage;

namespace Korvane.Runtime;

/// <summary>
/// The bundle files kept on this device: one file per interactable at
/// &lt;local bundle directory&gt;/&lt;company&gt;/&lt;game&gt;, without an extension. Main thread only.
/// </summary>
public static class LocalBundleUtility
{
    /// <summary>A shorter file is an unfinished download: bundles are padded to at least this.</summary>
    public const long MinimumBundleBytes = BundleFile.MinimumFileBytes;

    /// <summary>The debug channel's files live beside the release ones, so switching channels never loads the other's bundle.</summary>
    const string DebugFolderSuffix = "-debug";

    /// <summary>The pending load of each file, so that two loads of one file share one read.</summary>
    public static Dictionary<string, LoadRequest<ContentBundle>> CurrentRequests { get; } = new(StringComparer.Ordinal);

    static LocalBundleUtility() => ProcessState.Register(typeof(LocalBundleUtility), CurrentRequests.Clear);

    /// <summary>
    /// The local file of a bundle address, or null when its company or game segment could lead out of
    /// the bundle directory (such as ".." or a segment with a separator); the refusal is logged.
    /// </summary>
    public static string? GetLocalPath(string url)
    {
        string company = KorvaneSettings.GetCompanyName(url);
        string game = KorvaneSettings.GetGameName(url);
        if ((SafeName.Problem(company) ?? SafeName.Problem(game)) is { } problem)
        {
            Log.Error($"The bundle address {url} is refused: {problem}");
            return null;
        }
        string root = Path.GetFullPath(KorvaneSettings.UseDebugVersion
            ? KorvaneSettings.LocalBundleDirectory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) + DebugFolderSuffix
            : KorvaneSettings.LocalBundleDirectory);
        string path = Path.GetFullPath(Path.Combine(root, company, game));
        if (path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return path;
        Log.Error($"The bundle address {url} is refused: its file would lie outside {root}");
        return null;
    }

    /// <summary>
    /// Starts loading the file as a bundle, or joins the load already running for it. A missing or
    /// short file is deleted and gives null: it has to be downloaded again.
    /// </summary>
    public static LoadRequest<ContentBundle>? LoadBundle(string path)
    {
        CreateFolderOf(path);
        if (!IsAssetBundleValid(path))
        {
            DeleteBundle(path);
            return null;
        }
        if (CurrentRequests.TryGetValue(path, out var pending))
            return pending;
        var request = ContentBundle.LoadFromFileAsync(path);
        CurrentRequests.Add(path, request);
        return request;
    }

    public static void RemoveRequest(string path) => CurrentRequests.Remove(path);

    public static bool IsAssetBundleValid(string path)
    {
        var file = new FileInfo(path);
        return file.Exists && file.Length >= MinimumBundleBytes;
    }

    /// <summary>The file's length, 0 when it does not exist; makes its folder if missing.</summary>
    public static long GetSize(string path)
    {
        CreateFolderOf(path);
        var file = new FileInfo(path);
        return file.Exists ? file.Length : 0;
    }

    /// <summary>Deletes the file if it exists; a file that cannot be deleted is a warning, not an error.</summary>
    public static void DeleteBundle(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(e.Message);
        }
    }

    public static void SaveBundle(string path, byte[] bytes) => AtomicFile.WriteAllBytes(path, bytes);

    /// <summary>
    /// Deletes the bundle files under <paramref name="directoryPath"/> except the kept ones (all when
    /// none are kept). Bundle files lie in the company folders, so the files directly in the folder and
    /// directly in each of its subfolders are visited, and nothing deeper (the hub keeps favourites'
    /// card images one level further down). A kept path is compared whole, and a file beside it whose
    /// name continues it after a '.' (its download in progress) is kept with it.
    /// </summary>
    public static void ClearAllExcept(string directoryPath, string[]? excludedBundlePaths)
    {
        if (!Directory.Exists(directoryPath))
            return;
        var kept = (excludedBundlePaths ?? []).Select(Path.GetFullPath).ToArray();
        var folders = Directory.EnumerateDirectories(directoryPath).Prepend(directoryPath);
        foreach (string file in folders.SelectMany(Directory.EnumerateFiles).Select(Path.GetFullPath).ToList())
            if (!kept.Any(keep => file == keep || file.StartsWith(keep + ".", StringComparison.Ordinal)))
                DeleteBundle(file);
    }

    static void CreateFolderOf(string path) => Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
}

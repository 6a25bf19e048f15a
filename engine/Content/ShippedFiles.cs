namespace Engine.Content;

/// <summary>
/// Files shipped with the app in its resources/ folder: found beside the program or, when running from
/// a build tree, in the nearest folder above that has them.
/// </summary>
public static class ShippedFiles
{
    /// <summary>The full path of resources/<paramref name="relativePath"/>, or null when no such file ships.</summary>
    public static string? Find(string relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativePath);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "resources", relativePath);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

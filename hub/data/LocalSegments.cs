namespace KorvaneHub.Data;

/// <summary>
/// The company and game segments of a bundle address come from the backend or from a deep link. They
/// become folder and file names under the local bundle folder only when each is a plain name, so no
/// address can place a file, or delete one, outside that folder.
/// </summary>
static class LocalSegments
{
    /// <summary>The joined path under <paramref name="root"/>, or none when a segment is not a plain name.</summary>
    public static string? Under(string root, params string[] segments)
    {
        if (!segments.All(IsPlainName)) return null;
        var fullRoot = Path.GetFullPath(root);
        var path = Path.GetFullPath(Path.Combine([fullRoot, .. segments]));
        return path.StartsWith(Path.TrimEndingDirectorySeparator(fullRoot) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }

    static bool IsPlainName(string segment) =>
        segment.Length > 0
        && segment is not ("." or "..")
        && segment.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && segment.IndexOfAny(['/', '\\', ':']) < 0;
}

namespace Korvane;

/// <summary>
/// The segments of a bundle address (…/bundles/company/game): the address split on "/" with the empty
/// pieces dropped, so the scheme is the first segment and a trailing slash makes no difference.
/// </summary>
static class BundleAddress
{
    /// <summary>
    /// <paramref name="count"/> segments joined by "/", ending <paramref name="dropFromEnd"/> segments before
    /// the last one's end; null when the address has too few. Nothing is escaped or unescaped.
    /// </summary>
    public static string? Segments(string url, int dropFromEnd, int count)
    {
        var segments = url.Split('/', StringSplitOptions.RemoveEmptyEntries);
        int end = segments.Length - dropFromEnd;
        int start = end - count;
        return start >= 0 ? string.Join('/', segments[start..end]) : null;
    }
}

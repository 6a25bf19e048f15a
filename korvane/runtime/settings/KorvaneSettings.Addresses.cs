using Engine;

namespace Korvane;

public sealed partial class KorvaneSettings
{
    /// <summary>The bundle key "company/game" of a bundle address.</summary>
    public static string GetInteractablePath(string? url) => Segments(url, "GetCleanPath", dropFromEnd: 0, count: 2);

    /// <summary>The bundle key of an address that ends in an asset name.</summary>
    public static string GetInteractablePathFromDownloadableAsset(string? url) => Segments(url, "GetCleanPath", dropFromEnd: 1, count: 2);

    public static string GetCompanyName(string? url) => Segments(url, nameof(GetCompanyName), dropFromEnd: 1, count: 1);

    public static string GetGameName(string? url) => Segments(url, nameof(GetGameName), dropFromEnd: 0, count: 1);

    // An address too short to hold the segments is treated like a missing one: an error line and the empty text.
    static string Segments(string? url, string operation, int dropFromEnd, int count)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Error($"{operation} -> URL is null!");
            return "";
        }
        if (BundleAddress.Segments(url, dropFromEnd, count) is { } segments)
            return segments;
        Log.Error($"{operation} -> URL has too few segments: {url}");
        return "";
    }
}

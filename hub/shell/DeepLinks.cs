using Engine;
using Engine.Content;
using Korvane;
using Korvane.Runtime;

namespace KorvaneHub.Core;

/// <summary>
/// Turns a deep link into the bundle path of the post it opens. A link names its bundle with the query key
/// "url" (percent-encoded) and may say with "hasDomain" that the link's own host serves it. Only a bundle
/// on the content host is ever opened: the path must be exactly "company/game" of safe names, and a link
/// that claims a domain must be on the content host itself. Anything else opens nothing.
/// </summary>
public static class DeepLinks
{
    public const string UrlKey = "url", HasDomainKey = "hasDomain";

    /// <summary>"company/game/" for a link that opens a bundle of the content host, else none (a refused link is logged).</summary>
    public static string? GetBundlePathFromDeepLink(string deepLink)
    {
        var query = DeeplinkParser.ParseDeepLink(deepLink);
        if (!query.TryGetValue(UrlKey, out var encoded))
        {
            Log.Warning($"Deep link refused: {deepLink} names no bundle (it has no \"{UrlKey}\" query key).");
            return null;
        }
        bool hasDomain = query.TryGetValue(HasDomainKey, out var flag) && bool.TryParse(flag, out var parsed) && parsed;
        if (hasDomain && !IsOnContentHost(deepLink))
        {
            Log.Warning($"Deep link refused: only bundles of the content host open, and {deepLink} is not on it.");
            return null;
        }
        if (BundlePath(FixURL(encoded)) is not { } bundlePath)
        {
            Log.Warning($"Deep link refused: \"{encoded}\" is not a bundle path of the form company/game.");
            return null;
        }
        return bundlePath;
    }

    /// <summary>The scheme and authority ("https://host:port") of an absolute address; none, with an error line, for anything else.</summary>
    public static string? GetDomainName(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && !string.IsNullOrEmpty(uri.Host))
            return uri.GetLeftPart(UriPartial.Authority);
        Log.Error($"Invalid URL: {url} is not an absolute address with a host");
        return null;
    }

    /// <summary>
    /// Decodes only the separators a link escapes ("%2F" and "%3A"). Any other escape stays as it is, and
    /// so fails the name check: nothing decoded later can turn into a separator or "..".
    /// </summary>
    public static string FixURL(string url) => url.Replace("%2F", "/", StringComparison.Ordinal).Replace("%3A", ":", StringComparison.Ordinal);

    /// <summary>One leading "/" and one trailing "/" are allowed around exactly two safe names.</summary>
    static string? BundlePath(string path)
    {
        if (path.StartsWith('/')) path = path[1..];
        if (path.EndsWith('/')) path = path[..^1];
        var segments = path.Split('/');
        return segments.Length == 2 && segments.All(SafeName.IsValid) ? path + "/" : null;
    }

    static bool IsOnContentHost(string deepLink) =>
        GetDomainName(deepLink) is { } domain && GetDomainName(KorvaneSettings.KorvaneURL) is { } contentHost
            && string.Equals(domain, contentHost, StringComparison.OrdinalIgnoreCase);
}

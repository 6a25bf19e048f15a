using Korvane.DevServer.Http;

namespace Korvane.DevServer.Endpoints;

/// <summary>
/// Serves the bundler's output: bundles/&lt;company&gt;/&lt;game&gt;/&lt;Platform&gt;, its child bundles and its
/// metadata; nothing outside "bundles" is served. Every segment of the address is checked before it becomes part of a file path, so no address
/// reaches a file outside the content folder. The version query is ignored: the folder holds one build of each game.
/// </summary>
static class ContentHost
{
    // The bundle format is the same on every platform, so one build serves all of them.
    const string Bundles = "bundles";

    static readonly string[] PlatformNames = ["Android", "Linux", "Windows", "Mac", "iOS", "WebGL"];

    public static void Map(IEndpointRouteBuilder routes, string? contentRoot)
    {
        var root = contentRoot is null ? null : Path.GetFullPath(Path.Combine(contentRoot, Bundles));
        routes.MapGet($"{Http.Endpoints.ContentPrefix}/{Bundles}/{{**address}}", (string? address) => Serve(root, address ?? ""));
    }

    static IResult Serve(string? root, string address)
    {
        var segments = address.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (root is null || segments.Length == 0 || !segments.All(IsPlainName))
            return Reply.Error(StatusCodes.Status404NotFound, "No such content.");
        var file = Path.GetFullPath(Path.Combine([root, .. segments]));
        if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return Reply.Error(StatusCodes.Status404NotFound, "No such content.");
        return File.Exists(file)
            ? Results.File(file, ContentTypeOf(file), enableRangeProcessing: true)
            : Reply.Error(StatusCodes.Status404NotFound, "No such content.");
    }

    static bool IsPlainName(string segment) =>
        segment is not ("." or "..") && segment.IndexOfAny(['\\', ':', '\0']) < 0 && !segment.Contains(Path.DirectorySeparatorChar);

    static string ContentTypeOf(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".json" => "application/json",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".mp4" => "video/mp4",
        ".webm" => "video/webm",
        _ => "application/octet-stream",
    };
}

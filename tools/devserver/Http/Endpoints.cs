namespace Korvane.DevServer.Http;

/// <summary>The address prefixes of the server and the names tests use for its endpoints.</summary>
static class Endpoints
{
    public const string BackendPrefix = "/backend";
    public const string ContentPrefix = "/content";
    public const string ContentName = "content";

    /// <summary>"korvaneapp/like" for "/backend/korvaneapp/like", "content" for anything on the content host.</summary>
    public static string NameOf(PathString path)
    {
        if (path.StartsWithSegments(BackendPrefix, out var rest)) return rest.Value!.TrimStart('/');
        if (path.StartsWithSegments(ContentPrefix)) return ContentName;
        return path.Value!.TrimStart('/');
    }
}

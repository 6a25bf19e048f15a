using System.Collections.Concurrent;
using System.Text;

namespace Korvane.DevServer.Http;

/// <summary>One request as it arrived, for tests to check what the app sent.</summary>
public sealed record RecordedRequest(string Method, string Endpoint, string Path, string Query, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    public string? ContentType => Header("Content-Type");

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

/// <summary>
/// Every request the server received, in arrival order. Held in memory only and never written out,
/// since the headers include the caller's "Provider-ID".
/// </summary>
public sealed class RequestLog
{
    readonly ConcurrentQueue<RecordedRequest> requests = new();

    public IReadOnlyList<RecordedRequest> All => [.. requests];

    /// <summary>The requests to one endpoint, for example "korvaneapp/like".</summary>
    public IReadOnlyList<RecordedRequest> To(string endpoint) => [.. requests.Where(request => request.Endpoint == endpoint)];

    public void Clear() => requests.Clear();

    internal void Add(RecordedRequest request) => requests.Enqueue(request);
}

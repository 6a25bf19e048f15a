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
/// The latest requests the server received, in arrival order. Held in memory only and never written out,
/// since the headers include the caller's "Provider-ID". The log is for tests to check what the app sent;
/// it keeps at most <see cref="MaxRequests"/> requests and <see cref="MaxBodyBytes"/> of bodies, dropping
/// the oldest, so a server that runs for long (inside the app too) does not grow with every request.
/// </summary>
public sealed class RequestLog
{
    public const int MaxRequests = 2_000;
    public const long MaxBodyBytes = 16L << 20;

    readonly object gate = new();
    readonly Queue<RecordedRequest> requests = new();
    long bodyBytes;

    public IReadOnlyList<RecordedRequest> All
    {
        get { lock (gate) return [.. requests]; }
    }

    /// <summary>The requests to one endpoint, for example "korvaneapp/like".</summary>
    public IReadOnlyList<RecordedRequest> To(string endpoint) => [.. All.Where(request => request.Endpoint == endpoint)];

    /// <summary>Bytes of request bodies held now.</summary>
    public long BodyBytes
    {
        get { lock (gate) return bodyBytes; }
    }

    public void Clear()
    {
        lock (gate)
        {
            requests.Clear();
            bodyBytes = 0;
        }
    }

    internal void Add(RecordedRequest request)
    {
        lock (gate)
        {
            requests.Enqueue(request);
            bodyBytes += request.Body.Length;
            while (requests.Count > MaxRequests || (bodyBytes > MaxBodyBytes && requests.Count > 1))
                bodyBytes -= requests.Dequeue().Body.Length;
        }
    }
}

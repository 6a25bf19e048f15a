using System.Net;

namespace Engine.Web;

/// <summary>The default transport: one <see cref="HttpClient"/> shared by every request, as the client pools its connections.</summary>
public sealed class HttpClientTransport(HttpClient client) : IWebTransport
{
    public static HttpClientTransport Shared { get; } = new(CreateClient());

    public Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellation) =>
        client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation);

    static HttpClient CreateClient() => new(new SocketsHttpHandler
    {
        // Requests carry only the headers their caller sets: no cookie ever goes out.
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
        // Pooled connections are renewed now and then so a changed DNS answer is picked up.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        // Each request has its own time-out (or none); the client must not impose another.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
}

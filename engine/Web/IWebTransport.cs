namespace Engine.Web;

/// <summary>What carries a <see cref="WebRequest"/>. Implementations return once the headers are in, so the body can be streamed with progress.</summary>
public interface IWebTransport
{
    Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellation);
}

using System.Net.Http.Headers;

namespace Engine.Web;

/// <summary>Everything the background transfer needs, fixed when the request is sent so the worker never reads the request object.</summary>
sealed record TransferPlan(
    HttpMethod Method,
    Uri Address,
    Func<HttpContent?> CreateContent,
    KeyValuePair<string, string>[] Headers,
    TimeSpan Timeout,
    string? DownloadPath,
    IWebTransport Transport,
    TimeProvider Clock)
{
    public HttpRequestMessage CreateMessage()
    {
        var message = new HttpRequestMessage(Method, Address) { Content = CreateContent() };
        foreach (var (name, value) in Headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Not a request header, so a content header (Content-Type, ...): it replaces the body's own.
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    public static Func<HttpContent?> Body(byte[] bytes, string contentType) => () =>
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return content;
    };
}

/*
 * Sends requests to a running server, mostly handing back the status with the body already read,
 * so a test can assert on plain values. Form, Json, Post and Get build their address and content
 * and meet in Send, which adds the provider header. GetBytes and Raw go straight to the HttpClient
 * and leave the response with the caller. Form, Json and Post take an endpoint relative to the
 * backend address, while Get takes a full address.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Korvane.DevServer.Tests;

/// <summary>Plain HTTP calls to a running server, as the app would make them.</summary>
sealed class Client(DevServer server) : IDisposable
{
    /// <summary>
    /// Redirects are not followed, so a test sees the redirect answer itself and can read its
    /// Location header.
    /// </summary>
    readonly HttpClient http = new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(30) };

    public async Task<(HttpStatusCode Status, string Body)> Form(string endpoint, string? providerId, params (string Name, string Value)[] fields)
    {
        var content = new FormUrlEncodedContent(fields.Select(field => new KeyValuePair<string, string>(field.Name, field.Value)));
        return await Send(HttpMethod.Post, server.Addresses.BackendUrl + endpoint, content, providerId);
    }

    public Task<(HttpStatusCode Status, string Body)> Json(string endpoint, string? providerId, string json) =>
        Send(HttpMethod.Post, server.Addresses.BackendUrl + endpoint, new StringContent(json, Encoding.UTF8, "application/json"), providerId);

    public Task<(HttpStatusCode Status, string Body)> Post(string endpoint, string? providerId) =>
        Send(HttpMethod.Post, server.Addresses.BackendUrl + endpoint, null, providerId);

    public Task<(HttpStatusCode Status, string Body)> Get(string address, string? providerId = null) =>
        Send(HttpMethod.Get, address, null, providerId);

    /// <summary>
    /// The response comes back undisposed, so a caller can still read headers such as the content
    /// type.
    /// </summary>
    public async Task<(HttpStatusCode Status, byte[] Body, HttpResponseMessage Response)> GetBytes(string address)
    {
        var response = await http.GetAsync(address);
        return (response.StatusCode, await response.Content.ReadAsByteArrayAsync(), response);
    }

    public async Task<HttpResponseMessage> Raw(HttpRequestMessage request) => await http.SendAsync(request);

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it can outlive the document.
    /// </summary>
    public static JsonElement Parse(string body) => JsonDocument.Parse(body).RootElement.Clone();

    public void Dispose() => http.Dispose();

    async Task<(HttpStatusCode, string)> Send(HttpMethod method, string address, HttpContent? content, string? providerId)
    {
        using var request = new HttpRequestMessage(method, address) { Content = content };
        // A null id leaves the header out altogether, which is how a caller without an account
        // appears.
        if (providerId is not null) request.Headers.Add("Provider-ID", providerId);
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}

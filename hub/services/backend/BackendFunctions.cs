using System.Collections;
using System.Reflection;
using System.Text.Json;
using Engine;
using Engine.Web;
using Korvane;
using Korvane.Runtime;
using Korvane.Utilities;

namespace KorvaneHub.Utility;

/// <summary>
/// The hub's REST client. Each operation returns a routine that, when run, sends one request, waits for it
/// across frames and calls its callback once, on the main thread, with the parsed reply or the operation's
/// failure value. Nothing is retried here. Stopping the routine releases the request. Every request has a
/// time-out, and a reply that is not valid JSON is reported as the failure value, so a callback always comes
/// (except for a session check that is still open, which the sign-in poll simply asks again).
/// </summary>
public static partial class BackendFunctions
{
    public const string ProviderIdHeader = "Provider-ID";

    /// <summary>The time-out of the catalogue, social and play calls.</summary>
    public static readonly TimeSpan StandardTimeout = TimeSpan.FromSeconds(3);

    /// <summary>The time-out of the profile, like and account calls, which would otherwise wait as long as the transport does.</summary>
    public static readonly TimeSpan AccountTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The app's version text, sent with every catalogue request.</summary>
    public static string AppVersion { get; set; } = EntryVersion();

    static BackendFunctions() => ProcessState.Register(typeof(BackendFunctions), () => AppVersion = EntryVersion());

    static string EntryVersion() => Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "1.0.0";

    static string Address(string service, string endpoint) => Link.Combine(KorvaneSettings.KorvaneBackendURL, service, endpoint);

    /// <summary>Sends the request, waits for it, hands it to <paramref name="finish"/>, and releases it however the routine ends.</summary>
    static IEnumerator Exchange(WebRequest request, TimeSpan timeout, bool sendIdentity, Action<WebRequest> finish)
    {
        using (request)
        {
            request.timeout = timeout;
            if (sendIdentity) request.SetRequestHeader(ProviderIdHeader, AuthenticationManager.AuthenticatedProviderID);
            request.Send();
            yield return request;
            if (!Succeeded(request)) Log.Warning($"The backend request {request.method} {request.url} failed: {request.error}");
            finish(request);
        }
    }

    /// <summary>A reply of one record: the callback gets it, or none on any failure.</summary>
    static IEnumerator ForRecord<T>(WebRequest request, TimeSpan timeout, bool sendIdentity, Action<T?>? callback) where T : class =>
        Exchange(request, timeout, sendIdentity, done => callback?.Invoke(Succeeded(done) ? Parse(done, Engine.Json.Json.FromJson<T>) : null));

    /// <summary>A reply of a bare JSON array: the callback gets it, or none on any failure.</summary>
    static IEnumerator ForArray<T>(WebRequest request, TimeSpan timeout, bool sendIdentity, Action<T[]?>? callback) =>
        Exchange(request, timeout, sendIdentity, done => callback?.Invoke(Succeeded(done) ? Parse(done, JsonHelper.FromJson<T>) : null));

    /// <summary>A reply whose body is not read: the callback learns whether the request succeeded.</summary>
    static IEnumerator ForSuccess(WebRequest request, TimeSpan timeout, bool sendIdentity, Action<bool>? callback) =>
        Exchange(request, timeout, sendIdentity, done => callback?.Invoke(Succeeded(done)));

    /// <summary>A request with no answer for anyone but the log.</summary>
    static IEnumerator LoggingFailure(WebRequest request, TimeSpan timeout, bool sendIdentity, string failurePrefix) =>
        Exchange(request, timeout, sendIdentity, done =>
        {
            if (!Succeeded(done)) Log.Error(failurePrefix + done.error);
        });

    /// <summary>The transfer completed with a status below 400.</summary>
    static bool Succeeded(WebRequest request) => request.result == WebRequestResult.Success;

    static T? Parse<T>(WebRequest request, Func<string, T?> read) where T : class
    {
        try
        {
            return read(request.text);
        }
        catch (JsonException e)
        {
            Log.Error($"The backend's reply to {request.url} is not valid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>Calls back with <paramref name="value"/> in the routine's first step, sending nothing.</summary>
    static IEnumerator AtOnce<T>(Action<T>? callback, T value)
    {
        callback?.Invoke(value);
        yield break;
    }

    /// <summary>Runs the request only while a user is signed in; otherwise refuses in the routine's first step, before any request is built.</summary>
    static IEnumerator WhenSignedIn(Func<IEnumerator> request, Action refuse)
    {
        if (!AuthenticationManager.IsAuthenticated)
        {
            refuse();
            yield break;
        }
        yield return request();
    }
}

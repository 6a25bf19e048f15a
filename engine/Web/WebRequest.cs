using System.Net.Http.Headers;
using System.Text;
using Engine.Storage;

namespace Engine.Web;

/// <summary>
/// One HTTP request. Configure it, <see cref="Send"/> it, then read the result once <see cref="isDone"/>:
/// a routine can <c>yield return</c> it to wait. The transfer runs in the background, but every field
/// here changes only on the main thread, when the frame loop drains <see cref="MainThreadQueue"/>.
/// Use it from the main thread; disposing a request that is still running aborts it.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction, IDisposable
{
    public const string AbortedError = "Request aborted";

    readonly Func<HttpContent?> createContent;
    readonly List<KeyValuePair<string, string>> headers = [];
    CancellationTokenSource? abort;
    TransferCounters? counters;
    TimeSpan requestTimeout;
    IWebTransport requestTransport = HttpClientTransport.Shared;
    string? downloadTarget;
    byte[] body = [];
    string? decodedText;
    bool sent, disposed;

    WebRequest(HttpMethod method, string url, Func<HttpContent?> createContent)
    {
        this.method = method.Method;
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        this.createContent = createContent;
    }

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, () => null);

    /// <summary>A POST with no body and no content type.</summary>
    public static WebRequest Post(string url) => new(HttpMethod.Post, url, () => null);

    /// <summary>A POST of a URL-encoded form, fields in the order given. An empty form sends no bytes but keeps the form content type.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var snapshot = fields?.ToArray() ?? throw new ArgumentNullException(nameof(fields));
        return new(HttpMethod.Post, url, () => new FormUrlEncodedContent(snapshot));
    }

    /// <summary>A POST of JSON text as UTF-8 with the content type "application/json".</summary>
    public static WebRequest PostJson(string url, string json) =>
        Post(url, Encoding.UTF8.GetBytes(json ?? throw new ArgumentNullException(nameof(json))), "application/json");

    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!MediaTypeHeaderValue.TryParse(contentType, out _))
            throw new ArgumentException($"\"{contentType}\" is not a content type.", nameof(contentType));
        return new(HttpMethod.Post, url, TransferPlan.Body(body, contentType));
    }

    public string url { get; }
    public string method { get; }

    /// <summary>How long the whole exchange may take, body included; zero (the default) waits for ever.</summary>
    public TimeSpan timeout
    {
        get => requestTimeout;
        set { ThrowIfSent(); requestTimeout = value; }
    }

    /// <summary>What carries the request; the shared HTTP client unless set before sending.</summary>
    public IWebTransport transport
    {
        get => requestTransport;
        set { ThrowIfSent(); requestTransport = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    /// <summary>The file the body goes to, or none when it is kept in <see cref="data"/>.</summary>
    public string? downloadPath => downloadTarget;

    public bool isDone { get; private set; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;
    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public long responseCode { get; private set; }
    /// <summary>Why the request failed, or none.</summary>
    public string? error { get; private set; }
    /// <summary>0 to 1; while the length is unknown it stays 0 until the request succeeds.</summary>
    public float downloadProgress { get; private set; }
    public long downloadedBytes { get; private set; }
    /// <summary>The announced length of the body, when the server gave one.</summary>
    public long? downloadTotalBytes { get; private set; }

    /// <summary>The body received into memory (also for an error status); empty for a download to a file.</summary>
    public byte[] data => body;

    /// <summary>The body as UTF-8 text.</summary>
    public string text => decodedText ??= DecodeUtf8(body);

    /// <summary>Raised on the main thread when the request ends, however it ends.</summary>
    public event Action<WebRequest>? completed;

    public override bool KeepWaiting => !isDone;

    public void SetRequestHeader(string name, string value)
    {
        ThrowIfSent();
        HeaderRules.Check(name, value);
        headers.Add(new(name, value));
    }

    /// <summary>
    /// Sends the body to a file instead of memory. It is written beside the file under a temporary name
    /// and replaces the file only when the whole body arrived with a status below 400.
    /// </summary>
    public void DownloadToFile(string path)
    {
        ThrowIfSent();
        ArgumentException.ThrowIfNullOrEmpty(path);
        downloadTarget = Path.GetFullPath(path);
    }

    public WebRequest Send()
    {
        ThrowIfSent();
        sent = true;
        if (!TryParseAddress(url, out var address))
        {
            MainThreadQueue.Post(() => Finish(TransferOutcome.Failed(WebRequestResult.ConnectionError, $"Not an http or https URL: {url}")));
            return this;
        }
        abort = new CancellationTokenSource();
        counters = new TransferCounters(PublishProgress);
        var plan = new TransferPlan(new HttpMethod(method), address, createContent, [.. headers], requestTimeout, downloadTarget, requestTransport, WebClock.Current);
        var transfer = counters;
        var stop = abort.Token;
        _ = Task.Run(async () =>
        {
            var outcome = await WebTransfer.RunAsync(plan, transfer, stop).ConfigureAwait(false);
            MainThreadQueue.Post(() => Finish(outcome));
        });
        return this;
    }

    /// <summary>Stops the request at once: it is done with a connection error, and a partial download is deleted.</summary>
    public void Abort()
    {
        if (isDone) return;
        abort?.Cancel();
        Complete(TransferOutcome.Failed(WebRequestResult.ConnectionError, AbortedError));
    }

    public void Dispose()
    {
        if (disposed) return;
        Abort();
        disposed = true;
        body = [];
        decodedText = null;
        completed = null;
    }

    void PublishProgress()
    {
        if (isDone || counters is null) return;
        downloadedBytes = counters.Received;
        downloadTotalBytes = counters.Total;
        downloadProgress = downloadTotalBytes is long total && total > 0 ? (float)Math.Min(1.0, (double)downloadedBytes / total) : 0f;
    }

    // Runs on the main thread. A finished download is moved into place here rather than on the worker,
    // so an abort (also main-thread) can never be overtaken by a file appearing.
    void Finish(TransferOutcome outcome)
    {
        if (isDone)
        {
            if (outcome.TemporaryFile is not null) FileCleanup.DeleteAfterFailure(outcome.TemporaryFile);
            return;
        }
        if (outcome.TemporaryFile is { } temporary)
        {
            try
            {
                File.Move(temporary, downloadTarget!, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FileCleanup.DeleteAfterFailure(temporary);
                outcome = TransferOutcome.Failed(WebRequestResult.DataProcessingError, $"Could not replace {downloadTarget}: {e.Message}", outcome.ResponseCode);
            }
        }
        PublishProgress();
        Complete(outcome);
    }

    void Complete(TransferOutcome outcome)
    {
        result = outcome.Result;
        responseCode = outcome.ResponseCode;
        error = outcome.Error;
        body = outcome.Body;
        decodedText = null;
        if (result == WebRequestResult.Success) downloadProgress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }

    void ThrowIfSent()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (sent || isDone) throw new InvalidOperationException("The request was already sent or aborted; it can no longer be changed.");
    }

    static bool TryParseAddress(string url, out Uri address) =>
        Uri.TryCreate(url, UriKind.Absolute, out address!) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    static string DecodeUtf8(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3) : Encoding.UTF8.GetString(bytes);
}

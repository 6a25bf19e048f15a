/*
 * Runs WebRequest against a loopback server and checks what goes out, how each ending is classed
 * and what happens to files. A request is set up, sent once and then finishes on the main thread,
 * so every test must drain the main-thread queue through MainThread.DrainUntil before it reads a
 * result. Servers that wait on a signal or stall let a test look at a request half way. The ending
 * is a success, a protocol error for a bad status, a connection error, or a data processing error
 * when the file cannot be stored.
 */
using System.Net.Sockets;
using System.Text;
using Engine.Hosting;
using Engine.Web;
using Microsoft.Extensions.Time.Testing;

namespace Engine.Tests.Web;

public class WebRequestTests
{
    static Task Ok(ReceivedRequest request, Stream stream, CancellationToken stop) =>
        LoopbackServer.WriteResponse(stream, 200, "ok");

    /// <summary>
    /// Send only starts the work. The draining on this thread is what lets the request become done,
    /// so a plain wait would hang.
    /// </summary>
    static WebRequest SendAndWait(WebRequest request)
    {
        request.Send();
        MainThread.DrainUntil(() => request.isDone, $"{request.method} {request.url}");
        return request;
    }

    public static TheoryData<string, Func<string, WebRequest>, string?, string> Bodies => new()
    {
        { "GET", url => WebRequest.Get(url), null, "" },
        { "POST", url => WebRequest.Post(url), null, "" },
        { "POST", url => WebRequest.PostForm(url, [new("match_id", "-1"), new("client_id", "18446744073709551615"), new("note", "a b&c=d")]),
            "application/x-www-form-urlencoded", "match_id=-1&client_id=18446744073709551615&note=a+b%26c%3Dd" },
        { "POST", url => WebRequest.PostForm(url, []), "application/x-www-form-urlencoded", "" },
        { "POST", url => WebRequest.PostJson(url, "{\"content_id\":7,\"is_liked\":true}"), "application/json", "{\"content_id\":7,\"is_liked\":true}" },
        { "POST", url => WebRequest.Post(url, [1, 2, 255], "application/octet-stream"), "application/octet-stream", "\u0001\u0002\ufffd" },
    };

    [Theory, MemberData(nameof(Bodies))]
    public void Server_sees_the_method_body_content_type_and_headers(string method, Func<string, WebRequest> create, string? contentType, string body)
    {
        using var server = new LoopbackServer(Ok);
        using var request = create(server.Url("/backend/korvaneapp/like?x=1"));
        request.SetRequestHeader("Provider-ID", "-1");

        SendAndWait(request);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal("ok", request.text);
        // Exactly one request may arrive, so a silent second attempt would fail here.
        var seen = Assert.Single(server.Received);
        Assert.Equal(method, seen.Method);
        Assert.Equal("/backend/korvaneapp/like?x=1", seen.Target);
        Assert.Equal("-1", seen.Header("Provider-ID"));
        Assert.Equal(contentType, seen.Header("Content-Type"));
        Assert.Equal(body, seen.BodyText);
        Assert.Null(seen.Header("Cookie"));
    }

    /// <summary>
    /// The line lies between 399 and 400: everything below it here is a success, everything from it
    /// on a protocol error.
    /// </summary>
    [Theory]
    [InlineData(200, WebRequestResult.Success)]
    [InlineData(204, WebRequestResult.Success)]
    [InlineData(399, WebRequestResult.Success)]
    [InlineData(400, WebRequestResult.ProtocolError)]
    [InlineData(404, WebRequestResult.ProtocolError)]
    [InlineData(500, WebRequestResult.ProtocolError)]
    public void Status_decides_the_result_and_the_body_is_kept(int status, WebRequestResult expected)
    {
        // A 204 answer carries no body by the HTTP rules, so none is sent or expected.
        string body = status == 204 ? "" : "{\"error\":\"User is not authenticated!\"}";
        using var server = new LoopbackServer((_, stream, _) => LoopbackServer.WriteResponse(stream, status, body, "application/json"));
        using var request = WebRequest.Get(server.Url("/x"));
        var completions = new List<int>();
        request.completed += _ => completions.Add(Environment.CurrentManagedThreadId);

        SendAndWait(request);

        Assert.Equal(expected, request.result);
        Assert.Equal(status, request.responseCode);
        Assert.Equal(body, request.text);
        Assert.Equal(expected == WebRequestResult.Success, request.error is null);
        Assert.False(request.KeepWaiting);
        // Comparing with a list of one thread id checks two things: the event came once, and it
        // came on the thread that drains the queue.
        Assert.Equal([Environment.CurrentManagedThreadId], completions);
    }

    [Fact]
    public void Body_bytes_are_kept_exactly_and_text_drops_a_byte_order_mark()
    {
        // The first three bytes are the UTF-8 byte order mark. The data must keep them, the text
        // must lose them, and the zero at the end must survive in both.
        byte[] payload = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("héllo €"), 0x00];
        using var server = new LoopbackServer(async (_, stream, _) =>
        {
            await LoopbackServer.WriteHead(stream, 200, $"Content-Length: {payload.Length}");
            await stream.WriteAsync(payload);
        });
        using var request = SendAndWait(WebRequest.Get(server.Url("/bytes")));

        Assert.Equal(payload, request.data);
        Assert.Equal("héllo €\0", request.text);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    public void A_bad_address_fails_as_a_connection_error_on_the_main_thread(string url)
    {
        using var request = WebRequest.Get(url).Send();
        // Even an address that can be refused at once does not throw or finish inside Send; the
        // result arrives through the queue like any other.
        Assert.False(request.isDone);

        MainThread.DrainUntil(() => request.isDone, "the refusal");

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Contains(url, request.error);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error_without_status()
    {
        // Opening a listener and closing it again yields a port on which nothing answers.
        var closed = new TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        using var request = SendAndWait(WebRequest.Get($"http://127.0.0.1:{port}/"));

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        // No answer came, so there is no status to report and the code stays 0.
        Assert.Equal(0, request.responseCode);
        Assert.False(string.IsNullOrEmpty(request.error));
    }

    public enum Stall { BeforeHeaders, MidBody }

    /// <summary>
    /// Sends either nothing or a head that promises 1000 bytes and just 10 of them, then waits
    /// until the server is disposed.
    /// </summary>
    static async Task StallAt(Stall where, Stream stream, CancellationToken stop)
    {
        if (where == Stall.MidBody)
        {
            await LoopbackServer.WriteHead(stream, 200, "Content-Length: 1000");
            await stream.WriteAsync(new byte[10], stop);
            await stream.FlushAsync(stop);
        }
        await Task.Delay(Timeout.Infinite, stop);
    }

    [Theory]
    [InlineData(Stall.BeforeHeaders)]
    [InlineData(Stall.MidBody)]
    public void A_stalled_server_runs_into_the_time_out_on_the_web_clock(Stall where)
    {
        using var run = new HeadlessHost();
        // With a fake clock the ten seconds pass only when the test says so, and the test runs in
        // a moment.
        var clock = new FakeTimeProvider();
        WebClock.Current = clock;
        var stalled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackServer((_, stream, stop) =>
        {
            stalled.TrySetResult();
            return StallAt(where, stream, stop);
        });
        using var request = WebRequest.Get(server.Url("/slow"));
        request.timeout = TimeSpan.FromSeconds(10);
        request.Send();
        // The clock may move only once the request has reached the server, so that it is the stall
        // that is timed.
        MainThread.DrainUntil(() => stalled.Task.IsCompleted, "the server to stall");

        // One tick short of the limit the request must still be open; the single tick that follows
        // must end it.
        clock.Advance(request.timeout - TimeSpan.FromTicks(1));
        MainThreadQueue.Drain();
        Assert.False(request.isDone);

        clock.Advance(TimeSpan.FromTicks(1));
        MainThread.DrainUntil(() => request.isDone, "the time-out");

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request timeout", request.error);
        // At most 10 of 1000 bytes arrived, so the progress must not jump to 1 when the request
        // ends in failure.
        Assert.True(request.downloadProgress < 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Abort_or_dispose_ends_a_stalled_download_and_leaves_the_old_file(bool dispose)
    {
        using var folder = new TempFolder();
        var target = Path.Combine(folder.Path, "bundle");
        File.WriteAllText(target, "previous bundle");
        using var server = new LoopbackServer((_, stream, stop) => StallAt(Stall.MidBody, stream, stop));
        var request = WebRequest.Get(server.Url("/bundle"));
        request.DownloadToFile(target);
        request.Send();
        // Waiting for exactly the 10 bytes sent makes sure the download is in the middle of its
        // body when it is ended.
        MainThread.DrainUntil(() => request.downloadedBytes == 10, "the first bytes");

        if (dispose) request.Dispose(); else request.Abort();

        // There is no draining in between: Abort and Dispose must both finish the request before
        // they return.
        Assert.True(request.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal(WebRequest.AbortedError, request.error);
        // The partial file may go a little later, so this waits until only the old bundle is left
        // in the folder.
        MainThread.DrainUntil(() => Directory.GetFiles(folder.Path).Length == 1, "the partial file to go");
        Assert.Equal("previous bundle", File.ReadAllText(target));
        // In the dispose case this is the second call, which must do no harm.
        request.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Download_to_file_reports_progress_then_puts_the_file_in_place(bool lengthUnknown)
    {
        using var folder = new TempFolder();
        // None of these subfolders exists yet, so the download has to create them.
        var target = Path.Combine(folder.Path, "games", "acme", "rocket");
        // The halves hold different bytes, so a half that was lost, repeated or swapped would show
        // in the final comparison.
        byte[] half1 = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray(), half2 = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();
        // Holds the server between the two halves, so the test can look at the request while 3000
        // of 6000 bytes have arrived.
        var secondHalf = new TaskCompletionSource();
        using var server = new LoopbackServer(async (_, stream, stop) =>
        {
            if (lengthUnknown)
            {
                await LoopbackServer.WriteHead(stream, 200, "Transfer-Encoding: chunked");
                await LoopbackServer.WriteChunk(stream, half1);
                await secondHalf.Task.WaitAsync(stop);
                await LoopbackServer.WriteChunk(stream, half2);
                await LoopbackServer.EndChunks(stream);
            }
            else
            {
                await LoopbackServer.WriteHead(stream, 200, "Content-Length: 6000");
                await stream.WriteAsync(half1, stop);
                await stream.FlushAsync(stop);
                await secondHalf.Task.WaitAsync(stop);
                await stream.WriteAsync(half2, stop);
            }
        });
        using var request = WebRequest.Get(server.Url("/bundles/acme/rocket/Linux?1.0"));
        request.DownloadToFile(target);
        request.Send();

        MainThread.DrainUntil(() => request.downloadedBytes == half1.Length, "the first half");
        Assert.False(request.isDone);
        // With a known length the progress is 3000/6000 = 0.5. A chunked answer has no total, so
        // the total is null and the progress stays 0 until the end.
        Assert.Equal(lengthUnknown ? null : 6000, request.downloadTotalBytes);
        Assert.Equal(lengthUnknown ? 0f : 0.5f, request.downloadProgress);
        // The target must not appear under its own name while it is incomplete.
        Assert.False(File.Exists(target));

        secondHalf.SetResult();
        MainThread.DrainUntil(() => request.isDone, "the download");

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(1f, request.downloadProgress);
        Assert.Equal(6000, request.downloadedBytes);
        Assert.Equal([.. half1, .. half2], File.ReadAllBytes(target));
        // The bytes went to the file, so none are kept in memory as well.
        Assert.Empty(request.data);
        // The finished file must be alone in its folder, with no temporary one beside it.
        Assert.Equal([target], Directory.GetFiles(Path.GetDirectoryName(target)!));
    }

    [Fact]
    public void An_error_page_never_replaces_the_download_file()
    {
        using var folder = new TempFolder();
        var target = Path.Combine(folder.Path, "bundle");
        File.WriteAllText(target, "previous bundle");
        using var server = new LoopbackServer((_, stream, _) => LoopbackServer.WriteResponse(stream, 404, "<html>missing</html>", "text/html"));
        using var request = WebRequest.Get(server.Url("/bundle"));
        request.DownloadToFile(target);

        SendAndWait(request);

        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Equal(404, request.responseCode);
        // The error page is still readable as text even though the request was set to write to a
        // file.
        Assert.Equal("<html>missing</html>", request.text);
        Assert.Equal("previous bundle", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_download_that_cannot_be_stored_is_a_data_processing_error()
    {
        using var folder = new TempFolder();
        // A plain file stands where a folder is needed, so the target cannot be created although
        // the server answers 200.
        var notAFolder = Path.Combine(folder.Path, "file");
        File.WriteAllText(notAFolder, "");
        using var server = new LoopbackServer(Ok);
        using var request = WebRequest.Get(server.Url("/bundle"));
        request.DownloadToFile(Path.Combine(notAFolder, "bundle"));

        SendAndWait(request);

        Assert.Equal(WebRequestResult.DataProcessingError, request.result);
        Assert.Equal([notAFolder], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_body_cut_short_is_a_connection_error()
    {
        using var server = new LoopbackServer(async (_, stream, _) =>
        {
            // Promises 100 bytes and sends 40; the server then closes the connection, as it does
            // after every answer.
            await LoopbackServer.WriteHead(stream, 200, "Content-Length: 100");
            await stream.WriteAsync(new byte[40]);
        });
        using var request = SendAndWait(WebRequest.Get(server.Url("/short")));

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
    }

    /// <summary>
    /// Covers line breaks and a zero character in the value, and a space, a colon and an empty text
    /// as the name. Each is refused when it is set, so nothing needs to be sent and no server runs.
    /// </summary>
    [Theory]
    [InlineData("Provider-ID", "42\r\nCookie: stolen")]
    [InlineData("Provider-ID", "42\nX: y")]
    [InlineData("Provider-ID", "4\u00002")]
    [InlineData("Provider ID", "42")]
    [InlineData("Provider-ID:", "42")]
    [InlineData("", "42")]
    public void Headers_that_could_split_the_request_are_refused(string name, string value)
    {
        using var request = WebRequest.Get("http://127.0.0.1/");
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    [Fact]
    public void A_sent_request_can_no_longer_be_changed()
    {
        using var server = new LoopbackServer(Ok);
        // Send returns the request itself. The queue is not drained before the checks, so the
        // changes are refused while the request is still under way.
        using var request = WebRequest.Get(server.Url("/")).Send();

        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("A", "b"));
        Assert.Throws<InvalidOperationException>(() => request.timeout = TimeSpan.FromSeconds(1));
        Assert.Throws<InvalidOperationException>(() => request.Send());
        // Lets the request finish before the server is disposed.
        MainThread.DrainUntil(() => request.isDone, "the request");
    }
}

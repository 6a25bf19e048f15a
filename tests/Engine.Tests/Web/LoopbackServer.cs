/*
 * Serves HTTP on a free loopback port for the web tests, with each answer written by a delegate
 * the test supplies. The constructor starts listening and launches AcceptLoop, which hands each
 * connection to its own Serve task. Serve reads one request, records it in Received, runs the
 * delegate and closes the connection. The static Write methods are the pieces a delegate builds
 * its answer from. Dispose cancels the token that all of this waits on, which also releases
 * delegates that stall on purpose.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>What the server saw of one request.</summary>
sealed record ReceivedRequest(string Method, string Target, Dictionary<string, string> Headers, byte[] Body)
{
    /// <summary>
    /// ReadRequest builds the dictionary to ignore case, so content-type finds Content-Type. An
    /// absent header gives null, not an empty string.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that records every request and lets each test write its answer
/// byte by byte, so stalls, cut-off bodies and progress can be staged exactly. One request per connection.
/// </summary>
sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so tests can run side by side; Url reads the real
    /// one.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<ReceivedRequest, Stream, CancellationToken, Task> respond;
    readonly CancellationTokenSource stopping = new();

    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    public LoopbackServer(Func<ReceivedRequest, Stream, CancellationToken, Task> respond)
    {
        this.respond = respond;
        listener.Start();
        _ = AcceptLoop();
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public static async Task WriteResponse(Stream stream, int status, string body, string contentType = "text/plain")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        // The length counts UTF-8 bytes, not characters: "é" counts as 2.
        await WriteHead(stream, status, $"Content-Type: {contentType}\r\nContent-Length: {bytes.Length}");
        await stream.WriteAsync(bytes);
    }

    public static async Task WriteHead(Stream stream, int status, string headerLines)
    {
        // The caller's header lines are joined by \r\n and carry none at the end, since the break
        // is added here. The blank line closes the head.
        var head = $"HTTP/1.1 {status} {ReasonFor(status)}\r\n{headerLines}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.FlushAsync();
    }

    public static async Task WriteChunk(Stream stream, byte[] chunk)
    {
        // Chunk sizes are written in hexadecimal, so 3000 bytes are announced as bb8.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"{chunk.Length:x}\r\n"));
        await stream.WriteAsync(chunk);
        await stream.WriteAsync("\r\n"u8.ToArray());
        await stream.FlushAsync();
    }

    /// <summary>
    /// A chunk of size zero tells the client that the body is complete.
    /// </summary>
    public static Task EndChunks(Stream stream) => stream.WriteAsync("0\r\n\r\n"u8.ToArray()).AsTask();

    public void Dispose()
    {
        // Cancelling comes first, so that an accept broken by Stop already finds the token
        // cancelled and the loop ends quietly.
        stopping.Cancel();
        listener.Stop();
    }

    async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stopping.Token); }
            catch (Exception) when (stopping.IsCancellationRequested) { return; }
            // Not awaited, so an answer that stalls does not hold up the next connection.
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream, stopping.Token);
                // Recorded before answering, so a test that has its reply can count on finding the
                // request here.
                Received.Enqueue(request);
                await respond(request, stream, stopping.Token);
                await stream.FlushAsync();
            }
            // The client hung up or the test ended: either way this exchange is over.
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException) { }
        }
    }

    static async Task<ReceivedRequest> ReadRequest(Stream stream, CancellationToken stop)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte up to the blank line, so no byte of the body is swallowed with the
        // head.
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, stop) == 0) throw new IOException("The client closed before the request head ended.");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            // Splits at the first colon only, so a Host value keeps its port.
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length the body is taken as empty; chunked request bodies are not
        // read.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body, stop);
        return new ReceivedRequest(requestLine[0], requestLine[1], headers, body);
    }

    static string ReasonFor(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}

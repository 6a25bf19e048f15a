using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvane.Tests.Bundles;

/// <summary>
/// The content host on 127.0.0.1: serves the files of a content root by path (the query is ignored)
/// and 404 for anything else. A test can stage the answer for one path byte by byte, to serve a
/// truncated or altered file or to stall in the middle of a body.
/// </summary>
sealed class ContentHost : IDisposable
{
    public delegate Task Answer(Stream stream, byte[] file, CancellationToken stop);

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stopping = new();
    readonly string contentRoot;
    readonly ConcurrentDictionary<string, Answer> staged = new(StringComparer.Ordinal);

    public ContentHost(string contentRoot)
    {
        this.contentRoot = contentRoot;
        listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>Request targets (path and query) in the order they came.</summary>
    public ConcurrentQueue<string> Asked { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Stage(string path, Answer answer) => staged[path] = answer;

    public void Unstage(string path) => staged.TryRemove(path, out _);

    public static async Task Send(Stream stream, byte[] body, int status = 200)
    {
        await Head(stream, status, body.Length);
        await stream.WriteAsync(body);
    }

    /// <summary>Announces a body of a megabyte, sends its first bytes, then sends nothing more until the host stops.</summary>
    public static Answer Stall(int bytesBeforeStall) => async (stream, _, stop) =>
    {
        await Head(stream, 200, 1 << 20);
        await stream.WriteAsync(new byte[bytesBeforeStall], stop);
        await stream.FlushAsync(stop);
        await Task.Delay(Timeout.Infinite, stop);
    };

    static Task Head(Stream stream, int status, long length) => stream.WriteAsync(Encoding.ASCII.GetBytes(
        $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Not Found")}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n")).AsTask();

    async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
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
                string target = await ReadTarget(stream);
                Asked.Enqueue(target);
                string path = target.Split('?')[0];
                string file = Path.Combine(contentRoot, path.TrimStart('/'));
                byte[] bytes = File.Exists(file) ? await File.ReadAllBytesAsync(file) : [];
                if (staged.TryGetValue(path, out var answer))
                    await answer(stream, bytes, stopping.Token);
                else if (File.Exists(file))
                    await Send(stream, bytes);
                else
                    await Send(stream, "not here"u8.ToArray(), 404);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the host is stopping: nothing to answer.
            }
        }
    }

    static async Task<string> ReadTarget(Stream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(buffer) == 1)
            head.Append((char)buffer[0]);
        return head.ToString().Split(' ')[1];
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
    }
}

using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Korvane.Tests.Images;

/// <summary>
/// An HTTP server on 127.0.0.1 that answers every path with the same body once the test lets it: each
/// request waits until <see cref="ReleaseOne"/> or <see cref="ReleaseAll"/>, so how many are in flight at
/// once can be counted. It notes the requests that arrived.
/// </summary>
sealed class ImageServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly SemaphoreSlim gate = new(0);
    readonly byte[] body;
    readonly long? announcedLength;
    int arrived;

    public ImageServer(byte[] body, long? announcedLength = null)
    {
        this.body = body;
        this.announcedLength = announcedLength;
        int port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        BaseUrl = $"http://127.0.0.1:{port}/";
        _ = AcceptLoop();
    }

    public string BaseUrl { get; }
    public int Arrived => Volatile.Read(ref arrived);
    public ConcurrentQueue<string> Paths { get; } = new();

    public void ReleaseOne() => gate.Release();

    public void ReleaseAll() => gate.Release(1000);

    async Task AcceptLoop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Serve(context);
        }
    }

    async Task Serve(HttpListenerContext context)
    {
        Paths.Enqueue(context.Request.Url!.AbsolutePath);
        Interlocked.Increment(ref arrived);
        try
        {
            if (announcedLength is { } length)
            {
                // Headers that promise more than is sent: the client must give up on the announcement alone.
                context.Response.ContentLength64 = length;
                await context.Response.OutputStream.FlushAsync();
            }
            await gate.WaitAsync();
            if (announcedLength is null)
            {
                context.Response.ContentType = "image/png";
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
            }
            context.Response.Close();
        }
        // The client went away or the test ended: either way this exchange is over.
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        ReleaseAll();
        listener.Close();
    }
}

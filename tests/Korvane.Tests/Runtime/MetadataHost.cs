/*
 * Serves from construction until Dispose: the constructor finds a free port, starts the listener
 * and leaves Serve running unawaited. Serve takes one request at a time and records its raw path
 * before it replies, so a client that has its answer can already find the path in Asked. That
 * queue is concurrent because the serving loop fills it while a test reads it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvane.Tests.Runtime;

/// <summary>A content host on the loopback interface that answers every request with one status and body, and keeps the paths asked for.</summary>
sealed class MetadataHost : IDisposable
{
    readonly HttpListener listener = new();
    readonly int status;
    readonly string body;

    public MetadataHost(int status, string body)
    {
        this.status = status;
        this.body = body;
        // Port 0 lets the system pick a free port, but the listener's prefix needs a number, so
        // the probe learns one and lets go of it before the listener binds.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Serve();
    }

    public int Port { get; }

    public ConcurrentQueue<string> Asked { get; } = new();

    public string Address(string path) => $"http://127.0.0.1:{Port}{path}";

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            Asked.Enqueue(context.Request.RawUrl ?? "");
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose() => listener.Close();
}

using System.Net.WebSockets;

namespace Engine.Net;

/// <summary>
/// One connection to a server. The connect runs off the main thread and is given up after the
/// time-out; success posts Connected, and every end (a failed connect included) posts Disconnected.
/// The connection id on a client is always the server's, 0.
/// </summary>
internal sealed class WebSocketClientTransport
{
    readonly TransportInbox inbox;
    readonly CancellationTokenSource stop = new();
    SocketConnection? connection;

    WebSocketClientTransport(TransportInbox inbox) => this.inbox = inbox;

    public static WebSocketClientTransport Connect(Uri address, TimeSpan timeout, TransportInbox inbox)
    {
        var transport = new WebSocketClientTransport(inbox);
        _ = Task.Run(() => transport.RunAsync(address, timeout));
        return transport;
    }

    async Task RunAsync(Uri address, TimeSpan timeout)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(15);
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            limit.CancelAfter(timeout);
            await socket.ConnectAsync(address, limit.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            socket.Dispose();
            string reason = stop.IsCancellationRequested ? "stopped before connecting"
                : e is OperationCanceledException ? $"no connection to {address} within {timeout.TotalSeconds:0.#} s"
                : $"could not connect to {address}: {e.Message}";
            inbox.Post(new TransportEvent(TransportEventKind.Disconnected, 0, null, 0, reason));
            return;
        }
        var open = new SocketConnection(0, socket, inbox);
        Volatile.Write(ref connection, open);
        inbox.Post(new TransportEvent(TransportEventKind.Connected, 0, null, 0, null));
        if (stop.IsCancellationRequested) open.Close(flush: true, "stopped");
        await open.RunAsync().ConfigureAwait(false);
    }

    public void Send(ReadOnlySpan<byte> message) => Volatile.Read(ref connection)?.Send(message);

    public void Close(bool flush)
    {
        stop.Cancel();
        Volatile.Read(ref connection)?.Close(flush, "the client shut down");
    }
}

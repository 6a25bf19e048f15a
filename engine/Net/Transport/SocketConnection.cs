using System.Buffers;
using System.Net.WebSockets;

namespace Engine.Net;

/// <summary>
/// One open WebSocket, pumped by two loops off the main thread: the receiver gathers each binary
/// message (up to <see cref="WireLimits.MaxMessageBytes"/>) into a pooled buffer and posts it; the
/// sender writes queued messages in order. Whatever ends the socket (a close, an error, a refused
/// message) posts one Disconnected event with the reason.
/// </summary>
internal sealed class SocketConnection
{
    readonly WebSocket socket;
    readonly TransportInbox inbox;
    readonly SendQueue outgoing = new();
    readonly BufferPool buffers = new();
    readonly CancellationTokenSource abort = new();
    volatile string? closeReason;
    WebSocketCloseStatus closeStatus = WebSocketCloseStatus.NormalClosure;

    public SocketConnection(ulong id, WebSocket socket, TransportInbox inbox)
    {
        Id = id;
        this.socket = socket;
        this.inbox = inbox;
    }

    public ulong Id { get; }

    /// <summary>Queues a copy of <paramref name="message"/>; after a close it is dropped.</summary>
    public void Send(ReadOnlySpan<byte> message)
    {
        if (buffers.Held + message.Length > WireLimits.MaxHeldBytes)
        {
            Close(flush: false, $"the peer has not taken the {buffers.Held} bytes already sent to it");
            return;
        }
        var buffer = buffers.Rent(message.Length);
        message.CopyTo(buffer);
        if (!outgoing.TryWrite(buffer, message.Length)) buffers.Return(buffer);
    }

    /// <summary>Closes after the queued messages have gone (<paramref name="flush"/>) or at once.</summary>
    public void Close(bool flush, string reason = "closed", WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure)
    {
        if (closeReason is null)
        {
            closeReason = reason;
            closeStatus = status;
        }
        outgoing.Complete();
        if (!flush) abort.Cancel();
    }

    /// <summary>Runs both loops until the socket ends; posts the Disconnected event last.</summary>
    public async Task RunAsync()
    {
        var sending = SendLoopAsync();
        var receiving = ReceiveLoopAsync();
        await Task.WhenAny(sending, receiving).ConfigureAwait(false);
        // Either side ending ends the connection: the sender flushes and sends the close, the
        // receiver waits for the peer's reply; a peer that never replies is cut off.
        outgoing.Complete();
        var both = Task.WhenAll(sending, receiving);
        if (await Task.WhenAny(both, Task.Delay(2000)).ConfigureAwait(false) != both) abort.Cancel();
        try { await both.ConfigureAwait(false); } catch { /* the reason is already recorded */ }
        socket.Abort();
        socket.Dispose();
        while (outgoing.TryRead(out var left)) buffers.Return(left.buffer);
        inbox.Post(new TransportEvent(TransportEventKind.Disconnected, Id, null, 0, closeReason ?? "closed"));
    }

    async Task SendLoopAsync()
    {
        try
        {
            while (await outgoing.WaitToReadAsync().ConfigureAwait(false))
            {
                while (outgoing.TryRead(out var item))
                {
                    try
                    {
                        await socket.SendAsync(item.buffer.AsMemory(0, item.length), WebSocketMessageType.Binary, true, abort.Token).ConfigureAwait(false);
                    }
                    finally
                    {
                        buffers.Return(item.buffer);
                    }
                }
            }
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(closeStatus, Shorten(closeReason ?? "closed"), abort.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException or IOException)
        {
            closeReason ??= e is OperationCanceledException ? "closed" : $"send failed: {e.Message}";
        }
    }

    async Task ReceiveLoopAsync()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(4096);
        try
        {
            while (true)
            {
                int length = 0;
                ValueWebSocketReceiveResult result;
                // While the main thread has not caught up with this peer, its further messages wait in the socket.
                while (buffers.Held > WireLimits.MaxHeldBytes) await Task.Delay(1, abort.Token).ConfigureAwait(false);
                do
                {
                    if (length >= Math.Min(buffer.Length, WireLimits.MaxMessageBytes))
                    {
                        if (buffer.Length >= WireLimits.MaxMessageBytes)
                        {
                            Refuse(WebSocketCloseStatus.MessageTooBig, $"a message is longer than {WireLimits.MaxMessageBytes} bytes");
                            return;
                        }
                        var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, WireLimits.MaxMessageBytes));
                        buffer.AsSpan(0, length).CopyTo(larger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = larger;
                    }
                    int room = Math.Min(buffer.Length, WireLimits.MaxMessageBytes) - length;
                    result = await socket.ReceiveAsync(buffer.AsMemory(length, room), abort.Token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        closeReason ??= socket.CloseStatusDescription is { Length: > 0 } said ? $"the peer closed: {said}" : "the peer closed";
                        return;
                    }
                    if (result.MessageType != WebSocketMessageType.Binary)
                    {
                        Refuse(WebSocketCloseStatus.InvalidMessageType, "a text message, where only binary ones are spoken");
                        return;
                    }
                    length += result.Count;
                }
                while (!result.EndOfMessage);
                var message = buffers.Rent(length);
                buffer.AsSpan(0, length).CopyTo(message);
                inbox.Post(new TransportEvent(TransportEventKind.Data, Id, message, length, null, buffers));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException or IOException)
        {
            closeReason ??= e is OperationCanceledException ? "closed" : $"the connection failed: {e.Message}";
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Ends the connection over something the peer sent: the sender's loop sends the close with this status.</summary>
    void Refuse(WebSocketCloseStatus status, string reason)
    {
        closeReason ??= reason;
        closeStatus = status;
        outgoing.Complete();
    }

    /// <summary>A close description is limited to 123 bytes by the protocol.</summary>
    static string Shorten(string reason) => reason.Length > 100 ? reason[..100] : reason;
}

using System.Buffers;
using System.Collections.Concurrent;

namespace Engine.Net;

internal enum TransportEventKind { Connected, Data, Disconnected }

/// <summary>
/// One thing that happened on a socket thread, for the main thread's poll. A data event's buffer is
/// rented from the shared pool; whoever drains the event returns it.
/// </summary>
internal readonly record struct TransportEvent(TransportEventKind Kind, ulong Connection, byte[]? Buffer, int Length, string? Reason)
{
    public ReadOnlySpan<byte> Data => Buffer.AsSpan(0, Length);

    public void ReturnBuffer()
    {
        if (Buffer is not null) ArrayPool<byte>.Shared.Return(Buffer);
    }
}

/// <summary>Where socket threads leave their events; the owning manager's poll drains it on the main thread.</summary>
internal sealed class TransportInbox
{
    readonly ConcurrentQueue<TransportEvent> events = new();

    public void Post(TransportEvent e) => events.Enqueue(e);

    public bool TryTake(out TransportEvent e) => events.TryDequeue(out e);

    public int Count => events.Count;

    /// <summary>Throws away what is left, returning the buffers.</summary>
    public void Discard()
    {
        while (events.TryDequeue(out var e)) e.ReturnBuffer();
    }
}

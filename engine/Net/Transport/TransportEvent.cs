
namespace Engine.Net;

internal enum TransportEventKind { Connected, Data, Disconnected }

/// <summary>
/// One thing that happened on a socket thread, for the main thread's poll. A data event's buffer
/// belongs to its connection's pool; whoever drains the event returns it.
/// </summary>
internal readonly record struct TransportEvent(TransportEventKind Kind, ulong Connection, byte[]? Buffer, int Length, string? Reason, BufferPool? Pool = null)
{
    public ReadOnlySpan<byte> Data => Buffer.AsSpan(0, Length);

    public void ReturnBuffer()
    {
        if (Buffer is not null) Pool?.Return(Buffer);
    }
}

/// <summary>
/// Where socket threads leave their events; the owning manager's poll drains it on the main thread.
/// A queue over a reused ring buffer, so that steady traffic allocates nothing here.
/// </summary>
internal sealed class TransportInbox
{
    readonly Queue<TransportEvent> events = new();
    readonly Lock gate = new();

    public void Post(TransportEvent e)
    {
        lock (gate) events.Enqueue(e);
    }

    public bool TryTake(out TransportEvent e)
    {
        lock (gate) return events.TryDequeue(out e);
    }

    public int Count
    {
        get { lock (gate) return events.Count; }
    }

    /// <summary>Throws away what is left, returning the buffers.</summary>
    public void Discard()
    {
        while (TryTake(out var e)) e.ReturnBuffer();
    }
}

using System.Threading.Tasks.Sources;

namespace Engine.Net;

/// <summary>
/// The messages waiting for one socket's sender loop: many writers, one reader. A queue over a
/// reused ring buffer and one reused waiter, so that queueing a message allocates nothing once the
/// buffer has grown to the connection's usual backlog.
/// </summary>
internal sealed class SendQueue : IValueTaskSource<bool>
{
    readonly Queue<(byte[] buffer, int length)> items = new();
    readonly Lock gate = new();
    ManualResetValueTaskSourceCore<bool> waiter = new() { RunContinuationsAsynchronously = true };
    bool waiting, completed;

    /// <summary>False once completed: the caller keeps the buffer.</summary>
    public bool TryWrite(byte[] buffer, int length)
    {
        lock (gate)
        {
            if (completed) return false;
            items.Enqueue((buffer, length));
            if (!waiting) return true;
            waiting = false;
        }
        waiter.SetResult(true);
        return true;
    }

    public bool TryRead(out (byte[] buffer, int length) item)
    {
        lock (gate) return items.TryDequeue(out item);
    }

    /// <summary>No more messages; the reader drains what is left, then hears false.</summary>
    public void Complete()
    {
        lock (gate)
        {
            if (completed) return;
            completed = true;
            if (!waiting) return;
            waiting = false;
        }
        waiter.SetResult(true);
    }

    /// <summary>True when a message may be read; false when completed and empty. One reader only.</summary>
    public ValueTask<bool> WaitToReadAsync()
    {
        lock (gate)
        {
            if (items.Count > 0) return new ValueTask<bool>(true);
            if (completed) return new ValueTask<bool>(false);
            waiter.Reset();
            waiting = true;
            return new ValueTask<bool>(this, waiter.Version);
        }
    }

    bool IValueTaskSource<bool>.GetResult(short token) => waiter.GetResult(token);

    ValueTaskSourceStatus IValueTaskSource<bool>.GetStatus(short token) => waiter.GetStatus(token);

    void IValueTaskSource<bool>.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        waiter.OnCompleted(continuation, state, token, flags);
}

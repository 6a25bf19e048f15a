namespace Engine.Net;

/// <summary>
/// Message buffers of one connection, taken on one thread and given back on another (the main thread
/// sends, the socket loop returns; the socket loop receives, the main thread returns). The shared
/// pool keeps its buffers per thread, so that traffic makes it allocate; this one is shared by both.
/// </summary>
internal sealed class BufferPool
{
    const int Kept = 64;

    readonly Stack<byte[]> free = new();
    readonly Lock gate = new();
    long held;

    /// <summary>The bytes of the buffers handed out and not yet given back.</summary>
    public long Held => Interlocked.Read(ref held);

    public byte[] Rent(int minimum)
    {
        byte[]? buffer = null;
        lock (gate)
        {
            // A buffer too small for this message is let go, so the pool settles on the size the traffic needs.
            if (free.TryPop(out var top) && top.Length >= minimum) buffer = top;
        }
        buffer ??= new byte[Math.Max(256, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, minimum)))];
        Interlocked.Add(ref held, buffer.Length);
        return buffer;
    }

    public void Return(byte[] buffer)
    {
        Interlocked.Add(ref held, -buffer.Length);
        lock (gate)
        {
            if (free.Count < Kept) free.Push(buffer);
        }
    }
}

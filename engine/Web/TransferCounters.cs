namespace Engine.Web;

/// <summary>
/// Byte counts written by the background transfer and read on the main thread. However fast the bytes
/// come, at most one update waits in the main-thread queue per request.
/// </summary>
sealed class TransferCounters(Action onMainThread)
{
    long received;
    long total = -1;
    int updatePending;

    public long Received => Interlocked.Read(ref received);

    public long? Total => Interlocked.Read(ref total) is var known and >= 0 ? known : null;

    public void Begin(long? totalBytes)
    {
        Interlocked.Exchange(ref total, totalBytes ?? -1);
        Signal();
    }

    public void Add(int bytes)
    {
        Interlocked.Add(ref received, bytes);
        Signal();
    }

    void Signal()
    {
        if (Interlocked.Exchange(ref updatePending, 1) == 0)
            MainThreadQueue.Post(Publish);
    }

    // The flag is cleared before the counts are read, so bytes added meanwhile post a fresh update.
    void Publish()
    {
        Interlocked.Exchange(ref updatePending, 0);
        onMainThread();
    }
}

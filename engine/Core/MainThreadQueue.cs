using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Work finished on another thread (a web response, a file read) is posted here and run on the main
/// thread when the frame loop drains the queue at the start of each frame. Process-wide, because the
/// threads that post have no reference to any loop.
/// </summary>
public static class MainThreadQueue
{
    static readonly ConcurrentQueue<Action> pending = new();

    // Work a finished run posted and never drained is that run's, not the next one's.
    static MainThreadQueue() => ProcessState.Register(typeof(MainThreadQueue), pending.Clear);

    public static void Post(Action action) => pending.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>
    /// Runs what was posted before this call; work posted while draining waits for the next drain. An
    /// action that throws is logged and the others still run, so one bad callback cannot stall the frame.
    /// </summary>
    public static void Drain()
    {
        for (int count = pending.Count; count > 0 && pending.TryDequeue(out var action); count--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"work posted to the main thread failed: {e}");
            }
        }
    }
}

namespace Engine.Tests.Web;

/// <summary>Plays the frame loop's part: drains the main-thread queue until a condition holds.</summary>
static class MainThread
{
    static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    public static void DrainUntil(Func<bool> condition, string awaited)
    {
        var giveUp = DateTime.UtcNow + Deadline;
        MainThreadQueue.Drain();
        while (!condition())
        {
            if (DateTime.UtcNow > giveUp) throw new TimeoutException($"Still waiting for {awaited}.");
            Thread.Sleep(1);
            MainThreadQueue.Drain();
        }
    }
}

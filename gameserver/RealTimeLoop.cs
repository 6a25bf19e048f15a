using System.Diagnostics;
using Engine.Hosting;

namespace Korvane.GameServer;

/// <summary>Steps a headless loop by the wall clock, at most 60 frames a second, until told to stop.</summary>
static class RealTimeLoop
{
    const double FrameSeconds = 1.0 / 60.0;
    // A stall (a debugger, a swapped-out process) is not made up in one giant frame.
    const double LongestFrame = 0.25;

    public static int Run(HeadlessHost host, Func<bool> stop)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!stop() && !host.Loop.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            host.FrameDelta = Math.Min(LongestFrame, Math.Max(now - last, 0));
            last = now;
            host.Step();
            double spare = FrameSeconds - (clock.Elapsed.TotalSeconds - now);
            if (spare > 0) Thread.Sleep(TimeSpan.FromSeconds(spare));
        }
        return 0;
    }
}

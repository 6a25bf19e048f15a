using Engine;

namespace Korvane.API;

/// <summary>Waits this many seconds of real time, whatever the time scale, counted from its construction.</summary>
public sealed class WaitForSecondsRealtime(float waitTime) : KorvaneYieldInstruction
{
    PausableCountdown countdown = new(waitTime, Time.realtimeSinceStartup);

    public override bool KeepWaiting => countdown.IsRunning(Time.realtimeSinceStartup);

    public override void Pause() => countdown.Pause(Time.realtimeSinceStartup);

    public override void Resume() => countdown.Resume(Time.realtimeSinceStartup);
}

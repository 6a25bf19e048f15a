using Engine;

namespace Korvane.API;

/// <summary>Waits this many seconds of scaled game time, counted from its construction.</summary>
public sealed class WaitForSeconds(float waitTime) : KorvaneYieldInstruction
{
    PausableCountdown countdown = new(waitTime, Time.time);

    public override bool KeepWaiting => countdown.IsRunning(Time.time);

    public override void Pause() => countdown.Pause(Time.time);

    public override void Resume() => countdown.Resume(Time.time);
}

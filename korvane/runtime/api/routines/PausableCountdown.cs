namespace Korvane.API;

/// <summary>
/// A wait of some seconds on one clock that keeps its remainder across a pause: resuming waits only for
/// what was left, counted from the resume.
/// </summary>
internal struct PausableCountdown(float waitTime, float start)
{
    float waitTime = waitTime;
    float start = start;
    float remaining;

    public readonly bool IsRunning(float now) => now - start < waitTime;

    public void Pause(float now) => remaining = waitTime - (now - start);

    public void Resume(float now)
    {
        if (remaining <= 0f) return;
        waitTime = remaining;
        start = now;
    }
}

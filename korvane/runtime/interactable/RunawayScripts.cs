using Engine;

namespace Korvane;

/// <summary>
/// Scripts that keep spending their interactable's time for a frame. Each such frame costs the app
/// the whole frame budget, so a script that does it again and again is stopped for good: its host is
/// disabled, with a line in the log and a notice on the interactable for its card.
/// </summary>
internal sealed class RunawayScripts(Interactable owner)
{
    /// <summary>Frames spent out of budget, within <see cref="WindowFrames"/>, that stop a script.</summary>
    public const int StrikesToStop = 3;
    const int WindowFrames = 120;

    readonly Dictionary<LuaBehaviour, List<int>> strikes = [];

    /// <summary>The participant's call ran out of the frame's budget.</summary>
    public void Strike(object participant)
    {
        if (participant is not LuaBehaviour host) return;
        int frame = Time.frameCount;
        if (!strikes.TryGetValue(host, out var frames)) strikes[host] = frames = [];
        frames.RemoveAll(f => frame - f >= WindowFrames);
        if (frames.Count > 0 && frames[^1] == frame) return;
        frames.Add(frame);
        if (frames.Count < StrikesToStop) return;
        strikes.Remove(host);
        owner.StopRunawayScript(host);
    }
}

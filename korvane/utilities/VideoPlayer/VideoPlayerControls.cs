using Engine;

namespace Korvane.Utilities.VideoPlayer;

/// <summary>
/// Turns finger 0's touches on the bus into a video overlay's requests: a single tap toggles play and
/// pause (once the tap window has passed, leaving room for a second tap), a double tap skips forward on
/// the right half of the screen and back on the left, and a held finger plays fast until it lifts.
/// Touches that began on a user-interface element arrive under other event names and are not seen.
/// </summary>
public sealed class VideoPlayerControls : ScriptBase
{
    /// <summary>One finished touch: when it began, when it ended, and where.</summary>
    public sealed record Input(int FingerIndex, float StartTime, float Time, Vector2 Position);

    public event Action? OnFastForwardRequest;
    public event Action? OnRewindRequest;
    public event Action? OnPlayPauseRequest;
    public event Action? OnFastForwardBegin;
    public event Action? OnFastForwardEnd;

    public float tapTimeThreshold = 0.3f;
    public float holdTimeThreshold = 0.5f;

    /// <summary>The last two finished touches, oldest first.</summary>
    [NotAuthored] public Queue<Input> concurrentInputs = new();
    [NotAuthored] public bool fastForwardBegin;

    public Input? LastInput => concurrentInputs.Count > 0 ? concurrentInputs.Last() : null;
    public Input? PreviousInput => concurrentInputs.Count > 0 ? concurrentInputs.Peek() : null;

    static float Now => Engine.Time.unscaledTime;

    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(EventName.TouchEnd, payload => { if (payload is Touch touch) TouchEnd(touch); });
        AddEvent(EventName.TouchHold, payload => { if (payload is Touch touch) TouchHold(touch); });
    }

    protected override void Update() => HandleTaps();

    public void TouchHold(Touch touch)
    {
        if (touch.fingerIndex != 0 || fastForwardBegin || Now - touch.beginTime <= holdTimeThreshold) return;
        fastForwardBegin = true;
        OnFastForwardBegin?.Invoke();
    }

    public void TouchEnd(Touch touch)
    {
        RegisterTouch(touch);
        HandleFastForwardRewind();
    }

    public void RegisterTouch(Touch touch)
    {
        if (touch.fingerIndex != 0 || fastForwardBegin) return;
        concurrentInputs.Enqueue(new Input(0, touch.beginTime, touch.time, touch.position));
        if (concurrentInputs.Count > 2) concurrentInputs.Dequeue();
    }

    /// <summary>A lifted hold ends fast playback and does not count as a tap.</summary>
    public void HandleFastForwardRewind()
    {
        if (!fastForwardBegin) return;
        fastForwardBegin = false;
        OnFastForwardEnd?.Invoke();
        concurrentInputs.Clear();
    }

    public void HandleTaps()
    {
        switch (concurrentInputs.Count)
        {
            case 1 when IsTap(concurrentInputs.Peek()):
                concurrentInputs.Clear();
                OnPlayPauseRequest?.Invoke();
                break;
            case 2 when IsDoubleTap(LastInput!, PreviousInput!):
                bool forward = LastInput!.Position.x > Screen.width / 2f;
                concurrentInputs.Clear();
                (forward ? OnFastForwardRequest : OnRewindRequest)?.Invoke();
                break;
            case 2:
                // The newer touch may still become a tap, or the first of a double tap.
                concurrentInputs.Dequeue();
                break;
        }
    }

    public bool IsTap(Input input)
    {
        float age = Now - input.StartTime;
        return age > tapTimeThreshold && age < holdTimeThreshold;
    }

    public bool IsDoubleTap(Input inputA, Input inputB)
    {
        if (inputA.Time == inputB.Time || inputA.FingerIndex != inputB.FingerIndex) return false;
        return Vector2.Distance(inputA.Position, inputB.Position) < 0.04f * Screen.height
            && MathF.Abs(inputA.Time - inputB.Time) < tapTimeThreshold;
    }
}

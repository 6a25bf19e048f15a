using Engine;

namespace Korvane.Utilities;

/// <summary>
/// The tap guard of the hub's buttons: a click counts only when a UI touch ended in this very frame and
/// barely moved, so a drag or swipe that happens to end over a button does not press it. At least one
/// enabled guard must be in the scene; without one every click is refused.
/// </summary>
public sealed class InvalidUIInputPreventer : ScriptBase
{
    const float MaxTravelShareOfHeight = 0.002f;

    // Only the current frame's entry is ever read, so only the last one is kept (shared by every guard);
    // its loop tells a frame of this run from the same frame number of an earlier one.
    static (FrameLoop? loop, int frame, float distance)? lastUITouchEnd;

    static InvalidUIInputPreventer() => ProcessState.Register(typeof(InvalidUIInputPreventer), () => lastUITouchEnd = null);

    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(EventName.UITouchEnd, OnUITouchEnd);
    }

    // An instance method: each guard's subscription is its own, so removing one leaves the others.
    void OnUITouchEnd(object? payload)
    {
        if (payload is Touch touch)
            lastUITouchEnd = (FrameLoop.Current, Time.frameCount, (touch.position - touch.beginPosition).magnitude);
    }

    /// <summary>True only when a UI touch ended this frame having moved at most max(0.2 % of the screen height, 1) pixels.</summary>
    public static bool ValidateInput() =>
        lastUITouchEnd is { } end && end.loop == FrameLoop.Current && end.frame == Time.frameCount
        && end.distance <= MathF.Max(Screen.height * MaxTravelShareOfHeight, 1f);
}

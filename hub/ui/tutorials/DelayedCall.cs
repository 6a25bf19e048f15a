using Engine;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>One of a component's own methods called a while later, and cancelled by name as it were: scheduling again replaces the call pending.</summary>
public sealed class DelayedCall(Behaviour owner, Action call)
{
    Coroutine? pending;

    public bool IsPending => pending is not null;

    public void Schedule(float seconds)
    {
        Cancel();
        pending = owner.StartCoroutine(Delay.Seconds(seconds, () =>
        {
            pending = null;
            call();
        }, ignoreTimescale: false));
    }

    public void Cancel()
    {
        // A routine stopped with its owner (disabled, destroyed) is gone already.
        if (pending is { } running && !owner.IsDestroyed) owner.StopCoroutine(running);
        pending = null;
    }
}

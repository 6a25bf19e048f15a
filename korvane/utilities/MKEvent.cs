using Engine;

namespace Korvane.Utilities;

/// <summary>
/// The listeners of one bus name, in subscription order. The list is copied on every change and never
/// in place, so a delivery walks the listeners as they were when it began without copying anything itself:
/// a listener removed during a delivery is still called in it, one added during it is not.
/// </summary>
public sealed class MKEvent
{
    Action<object?>[] listeners = [];

    public int ListenerCount => listeners.Length;

    internal void Add(Action<object?> listener) => listeners = [.. listeners, listener];

    // Delegate.Remove would drop only the last equal registration; the bus drops them all.
    internal void RemoveAll(Action<object?> listener)
    {
        if (Array.IndexOf(listeners, listener) >= 0)
            listeners = Array.FindAll(listeners, registered => !registered.Equals(listener));
    }

    /// <summary>
    /// Calls each listener with the payload. Nothing is caught: a listener that throws ends the delivery and
    /// the failure reaches the raiser. A listener whose component was destroyed is skipped but stays registered.
    /// </summary>
    public void Invoke(object? payload)
    {
        foreach (var listener in listeners)
        {
            if (listener.Target is Component { IsDestroyed: true })
                continue;
            listener(payload);
        }
    }
}

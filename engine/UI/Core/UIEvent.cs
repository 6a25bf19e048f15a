namespace Engine.UI;

/// <summary>
/// Listeners of one UI notice (a click, a value change). Listeners added or removed while the
/// notice is being sent take effect from the next one; a listener that throws is logged and the
/// others still run. Removing a listener removes every registration of it.
/// </summary>
public abstract class UIEventBase<TListener> where TListener : Delegate
{
    TListener[] listeners = [];

    public int listenerCount => listeners.Length;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(TListener listener) => listeners = Array.FindAll(listeners, l => !l.Equals(listener));

    public void RemoveAllListeners() => listeners = [];

    /// <summary>The listeners at the moment the notice starts; the array is never changed in place.</summary>
    protected TListener[] Current => listeners;

    protected static void Report(Exception error) => Log.Error($"A UI listener failed: {error}");
}

public class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Current)
        {
            try { listener(); }
            catch (Exception error) { Report(error); }
        }
    }
}

public class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Current)
        {
            try { listener(value); }
            catch (Exception error) { Report(error); }
        }
    }
}

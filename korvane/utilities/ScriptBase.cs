using Engine;

namespace Korvane.Utilities;

/// <summary>
/// The base of components that listen to the bus. It records every subscription made through it, so the
/// subscriptions end with the component: those marked auto-remove when it is disabled, all of them when it
/// is destroyed; its routines stop then too. Subclasses subscribe in <see cref="HandleEnable"/> after
/// calling the base, and override the Handle hooks instead of the engine's.
/// </summary>
public abstract partial class ScriptBase : Behaviour
{
    readonly List<EventRegistry> eventList = [];

    // Set once the disable clean-up has run, so it runs at most once between two enables.
    bool safeToGo;

    protected sealed override void OnEnable() => HandleEnable();

    protected sealed override void OnDisable() => HandleDisable();

    protected sealed override void OnDestroy() => HandleDestroy();

    protected virtual void HandleEnable() => safeToGo = false;

    protected virtual void HandleDisable()
    {
        if (safeToGo)
            return;
        RemoveAllEvents(autoRemoveOnly: true);
        StopAllCoroutines();
        safeToGo = true;
    }

    protected virtual void HandleDestroy()
    {
        RemoveAllEvents(autoRemoveOnly: false);
        if (safeToGo)
            return;
        StopAllCoroutines();
        safeToGo = true;
    }

    /// <summary>
    /// Subscribes the listener under the name once and records it. Subscribing the same name and listener
    /// again returns the first record unchanged (its auto-remove flag included) and leaves the bus alone.
    /// </summary>
    public EventRegistry AddEvent(string eventName, Action<object?>? action, bool autoRemove = true)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (action is null)
        {
            Log.Error("Action is null!", this);
            return default;
        }
        int existing = IndexOf(eventName, action);
        if (existing >= 0)
            return eventList[existing];

        var record = new EventRegistry(eventName, action, autoRemove);
        eventList.Add(record);
        Events.AddEvent(eventName, action);
        return record;
    }

    public EventRegistry AddEvent<TEnum>(TEnum eventName, Action<object?>? action, bool autoRemove = true) where TEnum : struct, Enum
        => AddEvent(Events.KeyOf(eventName), action, autoRemove);

    /// <summary>
    /// Ends one recorded subscription and returns its record; a subscription this component did not record
    /// gives the empty record and changes nothing. On the bus every registration of the listener under the
    /// name goes, including one made there directly.
    /// </summary>
    public EventRegistry RemoveEvent(string eventName, Action<object?> action)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        int existing = IndexOf(eventName, action);
        if (existing < 0)
            return default;
        var record = eventList[existing];
        eventList.RemoveAt(existing);
        Events.RemoveEvent(eventName, action);
        return record;
    }

    public EventRegistry RemoveEvent<TEnum>(TEnum eventName, Action<object?> action) where TEnum : struct, Enum
        => RemoveEvent(Events.KeyOf(eventName), action);

    /// <summary>Ends every recorded subscription of the name, whatever its listener or flag.</summary>
    public void RemoveRegisteredEvents(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        RemoveWhere(record => record.eventName == eventName);
    }

    public void RemoveRegisteredEvents<TEnum>(TEnum eventName) where TEnum : struct, Enum
        => RemoveRegisteredEvents(Events.KeyOf(eventName));

    /// <summary>Ends every recorded subscription, or only those marked auto-remove.</summary>
    public void RemoveAllEvents(bool autoRemoveOnly) => RemoveWhere(record => !autoRemoveOnly || record.autoRemove);

    /// <summary>Raises the event on the bus; the registry takes no part.</summary>
    public void InvokeEvent(string eventName, object? payload) => Events.InvokeEvent(eventName, payload);

    public void InvokeEvent<TEnum>(TEnum eventName, object? payload) where TEnum : struct, Enum
        => Events.InvokeEvent(eventName, payload);

    public void PrintAllRegisteredEvents()
    {
        foreach (var record in eventList)
            Log.Info($"Event name: {record.eventName}, action: {record.action?.Method.Name}", this);
    }

    int IndexOf(string eventName, Action<object?> action)
        => eventList.IndexOf(new EventRegistry(eventName, action, autoRemove: false));

    // From the last record to the first, so removing leaves the records still to visit in place.
    void RemoveWhere(Predicate<EventRegistry> ends)
    {
        for (int i = eventList.Count - 1; i >= 0; i--)
        {
            var record = eventList[i];
            if (!ends(record))
                continue;
            Events.RemoveEvent(record.eventName!, record.action!);
            eventList.RemoveAt(i);
        }
    }
}

using Engine.Lua;

namespace Korvane;

public sealed partial class LuaBehaviour
{
    /// <summary>User events are private to one interactable instance and shared by all its scripts.</summary>
    string UserEventKey(string eventName) => (Interactable?.GetIDWithInstanceID() ?? "") + eventName;

    /// <summary>Subscribes the script's function of that name to the user event; each call adds a further subscription.</summary>
    public void AddEventFromLua(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        luaEventList.Add(AddEvent(UserEventKey(eventName), payload => OnUserEvent(eventName, payload), autoRemove: false));
    }

    /// <summary>Raises the user event; the payload's elements become the functions' arguments.</summary>
    public void InvokeEventFromLua(string eventName, LuaTable? param)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        InvokeEvent(UserEventKey(eventName), param);
    }

    /// <summary>Ends every subscription of this host to the user event; the records stay until the events are dropped.</summary>
    public void RemoveEventFromLua(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        RemoveRegisteredEvents(UserEventKey(eventName));
    }

    void OnUserEvent(string eventName, object? payload)
    {
        // A payload that is not a table is the raiser's mistake, so it goes back to the raiser.
        if (payload is not LuaTable table)
            throw new ArgumentException($"the payload of the user event \"{eventName}\" must be a table, not {payload?.GetType().Name ?? "nil"}", nameof(payload));
        if (Lookup(eventName) is not { } function) return;
        try
        {
            function.CallWithResults(UnpackLuaTable(table));
        }
        catch (Exception e)
        {
            ScriptErrors.Report(Path, e, this);
        }
    }

    void DropUserEvents()
    {
        for (int i = luaEventList.Count - 1; i >= 0; i--)
        {
            var record = luaEventList[i];
            if (record.eventName is { } key && record.action is { } action) RemoveEvent(key, action);
        }
        luaEventList.Clear();
    }
}

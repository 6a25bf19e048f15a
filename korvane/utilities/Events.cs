using Engine;

namespace Korvane.Utilities;

/// <summary>
/// The program-wide publish and subscribe bus. Events are addressed by name text; an enumeration value
/// stands for the text of its name, so <c>EventName.FocusChanged</c> and "FocusChanged" are one event,
/// whichever enumeration the value comes from. Delivery is synchronous, in subscription order. Main thread only.
/// </summary>
public static class Events
{
    // Process-wide on purpose: every subsystem meets here. Entries are only ever added; a name keeps its
    // (possibly empty) event object until CleanAllEvents.
    static Dictionary<string, MKEvent>? _EventList;

    static Events() => ProcessState.Register(typeof(Events), () => _EventList = null);

    static bool _IsInitialized => _EventList is not null;

    /// <summary>Creates the empty map; later calls do nothing. Every other operation calls it first.</summary>
    public static void Initialize()
    {
        if (!_IsInitialized)
            _EventList = new Dictionary<string, MKEvent>(StringComparer.Ordinal);
    }

    public static string KeyOf<TEnum>(TEnum name) where TEnum : struct, Enum => EventKey<TEnum>.Of(name);

    public static void AddEvent(string name, Action<object?> listener)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(listener);
        var map = Map();
        if (!map.TryGetValue(name, out var @event))
            map.Add(name, @event = new MKEvent());
        @event.Add(listener);
    }

    public static void AddEvent<TEnum>(TEnum name, Action<object?> listener) where TEnum : struct, Enum
        => AddEvent(KeyOf(name), listener);

    /// <summary>Removes every registration of the listener under the name (a listener added twice goes at once).</summary>
    public static void RemoveEvent(string name, Action<object?> listener) => GetEvent(name)?.RemoveAll(listener);

    public static void RemoveEvent<TEnum>(TEnum name, Action<object?> listener) where TEnum : struct, Enum
        => RemoveEvent(KeyOf(name), listener);

    /// <summary>Delivers the payload to the name's listeners; a name nobody subscribed to does nothing.</summary>
    public static void InvokeEvent(string name, object? payload) => GetEvent(name)?.Invoke(payload);

    public static void InvokeEvent<TEnum>(TEnum name, object? payload) where TEnum : struct, Enum
        => InvokeEvent(KeyOf(name), payload);

    public static MKEvent? GetEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Map().GetValueOrDefault(name);
    }

    public static MKEvent? GetEvent<TEnum>(TEnum name) where TEnum : struct, Enum => GetEvent(KeyOf(name));

    /// <summary>Every name loses its event object and all its listeners.</summary>
    public static void CleanAllEvents() => Map().Clear();

    static Dictionary<string, MKEvent> Map()
    {
        Initialize();
        return _EventList!;
    }
}

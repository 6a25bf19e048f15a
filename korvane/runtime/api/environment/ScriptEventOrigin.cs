using Engine;
using Korvane.Utilities;

namespace Korvane.API;

/// <summary>
/// The interactable whose script is raising a bus event right now. The bus is shared by the hub and
/// every interactable, so while a script's event is delivered only the hub and that interactable's own
/// scripts hear it: one card cannot call into the scripts of another, which has a Lua state of its own.
/// </summary>
internal static class ScriptEventOrigin
{
    static Interactable? raising;

    static ScriptEventOrigin() => ProcessState.Register(typeof(ScriptEventOrigin), () => raising = null);

    public static void Raise(Interactable origin, string eventName, object? payload)
    {
        var outer = raising;
        raising = origin;
        try
        {
            Events.InvokeEvent(eventName, payload);
        }
        finally
        {
            raising = outer;
        }
    }

    /// <summary>Whether the scripts of <paramref name="listener"/> may hear the event being delivered.</summary>
    public static bool Reaches(Interactable? listener) => raising is null || ReferenceEquals(raising, listener);
}

using Engine;
using Engine.Lua;
using Engine.UI;

namespace Korvane;

/// <summary>
/// Binds pointer events of a UI object to its scripts: each configured kind calls the script function
/// of the kind's name ("PointerClick", "Drag"...), looked up once, when the host's script has run.
/// </summary>
public sealed class KorvaneEventTrigger : Component
{
    /// <summary>The kinds to bind, in order.</summary>
    public List<EventTriggerType> eventTriggerTypes = [];

    [NotAuthored] EventTrigger? _eventTrigger;

    EventTrigger Trigger => _eventTrigger ??= gameObject.AddComponent<EventTrigger>();

    /// <summary>Adds one entry per configured kind for this script; a script without that function gets an entry that does nothing.</summary>
    public void AddEvents(LuaTable scriptEnv)
    {
        ArgumentNullException.ThrowIfNull(scriptEnv);
        foreach (var kind in eventTriggerTypes)
        {
            var function = scriptEnv.GetFunction(kind.ToString());
            var entry = new EventTrigger.Entry { eventID = kind };
            entry.callback.AddListener(_ => function?.Call());
            Trigger.triggers.Add(entry);
        }
    }

    /// <summary>Removes every entry, those of the object's other scripts included.</summary>
    public void RemoveEvents() => _eventTrigger?.triggers.Clear();
}

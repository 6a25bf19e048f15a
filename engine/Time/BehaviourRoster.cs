namespace Engine;

/// <summary>
/// The enabled behaviours that receive one hook, in the order they were enabled. Safe to change while
/// it is being walked: a behaviour removed mid-walk is skipped, one added mid-walk waits for the
/// next walk. Holes left by removals are closed at the start of a walk, so no walk allocates.
/// </summary>
internal sealed class BehaviourRoster(int slot)
{
    Behaviour?[] items = new Behaviour?[16];
    int count;
    int holes;
    int walking;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.rosterSlots[slot] >= 0) return;
        if (count == items.Length)
        {
            if (holes > 0 && walking == 0) Compact();
            else Array.Resize(ref items, items.Length * 2);
        }
        items[count] = behaviour;
        behaviour.rosterSlots[slot] = count++;
    }

    public void Remove(Behaviour behaviour)
    {
        int index = behaviour.rosterSlots[slot];
        if (index < 0) return;
        items[index] = null;
        behaviour.rosterSlots[slot] = -1;
        holes++;
    }

    /// <summary>Calls <paramref name="hook"/> on each listed behaviour; with <paramref name="startedOnly"/>, on those whose Start has run.</summary>
    public void Invoke(BehaviourHook hook, bool startedOnly, bool paused = false)
    {
        if (walking == 0 && holes > 0) Compact();
        walking++;
        try
        {
            int end = count;
            for (int i = 0; i < end; i++)
                if (items[i] is { } behaviour && (behaviour.started || !startedOnly))
                    behaviour.Invoke(hook, paused);
        }
        finally
        {
            walking--;
        }
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            if (items[read] is not { } behaviour) continue;
            items[write] = behaviour;
            behaviour.rosterSlots[slot] = write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}

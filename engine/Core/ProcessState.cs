namespace Engine;

/// <summary>
/// The one list of state that lives for the whole process (pools, buffers, registries, the static
/// settings of the scripting API). Every owner of such a static registers, in its static constructor,
/// how to put it back as a fresh process has it; the headless host runs every reset when a run starts
/// and when it ends, so no run sees what an earlier one left behind. A type that was never touched
/// registers nothing, and needs nothing: its state is still the fresh one.
/// </summary>
public static class ProcessState
{
    static readonly Lock gate = new();
    static readonly List<(Type Owner, Action Reset)> resets = [];

    /// <summary>
    /// Records how <paramref name="owner"/> puts its process-wide state back. Call it once, from the
    /// owner's static constructor, so that the state cannot be touched before its reset is known.
    /// </summary>
    public static void Register(Type owner, Action reset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (gate)
        {
            if (resets.Exists(entry => entry.Owner == owner))
                throw new InvalidOperationException($"{owner} registered its process-wide state twice.");
            resets.Add((owner, reset));
        }
    }

    /// <summary>Whether <paramref name="owner"/> has registered a reset (its static constructor has run and registered one).</summary>
    public static bool IsRegistered(Type owner)
    {
        lock (gate) return resets.Exists(entry => entry.Owner == owner);
    }

    /// <summary>
    /// Runs every registered reset, in the order the owners registered. A reset may touch another
    /// owner for the first time, which registers it while the list is walked; it is fresh already.
    /// </summary>
    internal static void ResetAll()
    {
        Action[] toRun;
        lock (gate) toRun = [.. resets.Select(entry => entry.Reset)];
        foreach (var reset in toRun) reset();
    }
}

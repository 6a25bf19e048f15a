namespace Engine;

/// <summary>
/// The points of the frame where other areas plug in, in the order the loop reaches them (see
/// <see cref="FrameLoop"/> for the whole frame).
/// </summary>
public enum FrameHook
{
    /// <summary>Start of the frame, after queued main-thread work: input reads the host's snapshot.</summary>
    Input,
    /// <summary>After input, before the Start pass: the network managers apply what their peers sent, run their tick and send.</summary>
    Network,
    /// <summary>Each fixed step, after FixedUpdate: the physics world advances by the fixed delta.</summary>
    PhysicsStep,
    /// <summary>Each fixed step, after the physics step: contact and trigger callbacks.</summary>
    PhysicsCallbacks,
    /// <summary>After the fixed steps, before Update: the UI's pointer events (clicks, drags).</summary>
    UIEvents,
    /// <summary>After Update and the routine phase, before LateUpdate: animators and tweens.</summary>
    Animation,
    /// <summary>After LateUpdate: the cameras draw.</summary>
    Render,
    /// <summary>After the cameras: screen-space UI draws over them.</summary>
    RenderOverlay,
}

/// <summary>The actions at one hook point, lowest order first, ties in the order they were added.</summary>
internal sealed class HookList
{
    (int order, Action action)[] entries = [];

    public void Add(Action action, int order)
    {
        int at = 0;
        while (at < entries.Length && entries[at].order <= order) at++;
        entries = [.. entries[..at], (order, action), .. entries[at..]];
    }

    public bool Remove(Action action)
    {
        int index = Array.FindIndex(entries, e => e.action == action);
        if (index < 0) return false;
        entries = [.. entries[..index], .. entries[(index + 1)..]];
        return true;
    }

    /// <summary>Runs each action; changes made meanwhile apply from the next run. A failing action is logged and the rest still run.</summary>
    public void Run(FrameHook hook)
    {
        foreach (var (_, action) in entries)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"the {hook} hook {action.Method.DeclaringType?.Name}.{action.Method.Name} failed: {e}");
            }
        }
    }
}

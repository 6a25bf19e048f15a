namespace Engine;

/// <summary>
/// The loop's view of its enabled behaviours: one roster per per-frame or notice hook that a
/// behaviour's type overrides, and the queue of those still waiting for Start.
/// </summary>
internal sealed class BehaviourRegistry
{
    readonly BehaviourRoster update = new(0);
    readonly BehaviourRoster fixedUpdate = new(1);
    readonly BehaviourRoster lateUpdate = new(2);
    readonly BehaviourRoster pause = new(3);
    readonly BehaviourRoster quit = new(4);
    readonly List<Behaviour> startQueue = [];

    public void Add(Behaviour behaviour)
    {
        var hooks = behaviour.overridden;
        if (hooks.HasFlag(OverriddenHooks.Update)) update.Add(behaviour);
        if (hooks.HasFlag(OverriddenHooks.FixedUpdate)) fixedUpdate.Add(behaviour);
        if (hooks.HasFlag(OverriddenHooks.LateUpdate)) lateUpdate.Add(behaviour);
        if (hooks.HasFlag(OverriddenHooks.ApplicationPause)) pause.Add(behaviour);
        if (hooks.HasFlag(OverriddenHooks.ApplicationQuit)) quit.Add(behaviour);
        if (behaviour.started || behaviour.inStartQueue) return;
        if (hooks.HasFlag(OverriddenHooks.Start))
        {
            behaviour.inStartQueue = true;
            startQueue.Add(behaviour);
        }
        else
            behaviour.started = true;
    }

    public void Remove(Behaviour behaviour)
    {
        update.Remove(behaviour);
        fixedUpdate.Remove(behaviour);
        lateUpdate.Remove(behaviour);
        pause.Remove(behaviour);
        quit.Remove(behaviour);
    }

    /// <summary>
    /// Runs Start for every behaviour enabled since the last call, in the order they were enabled,
    /// including those enabled by another's Start. One that was disabled meanwhile waits for its next
    /// enable.
    /// </summary>
    public void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var behaviour = startQueue[i];
            behaviour.inStartQueue = false;
            if (!behaviour.hookEnabled || behaviour.started) continue;
            behaviour.started = true;
            behaviour.Invoke(BehaviourHook.Start);
        }
        startQueue.Clear();
    }

    public void RunFixedUpdate()
    {
        RunStarts();
        fixedUpdate.Invoke(BehaviourHook.FixedUpdate, startedOnly: true);
    }

    public void RunUpdate()
    {
        RunStarts();
        update.Invoke(BehaviourHook.Update, startedOnly: true);
    }

    public void RunLateUpdate()
    {
        RunStarts();
        lateUpdate.Invoke(BehaviourHook.LateUpdate, startedOnly: true);
    }

    public void NotifyPause(bool paused) => pause.Invoke(BehaviourHook.OnApplicationPause, startedOnly: false, paused);

    public void NotifyQuit() => quit.Invoke(BehaviourHook.OnApplicationQuit, startedOnly: false);
}

/*
 * Passes the engine's frame, physics and late callbacks on to participants, which the Add and
 * Remove methods fill and empty. LateUpdate does its own upkeep first, then walks.
 */
using Engine;

namespace Korvane;

public sealed partial class Interactable
{
    // The bridge's housekeeping tick runs once per late step at most, and only this long after the last.
    const float HousekeepingInterval = 0.1f;

    protected override void Update() => participants.WalkUpdate();

    protected override void FixedUpdate() => participants.WalkFixedUpdate();

    protected override void LateUpdate()
    {
        // With the last tick at 5.00, a step at 5.08 skips and one at 5.12 runs, restarting the
        // interval even without an open state.
        if (Time.time - lastGarbageCollection > HousekeepingInterval)
        {
            if (LuaState is { IsClosed: false } state) state.ReleaseQueuedReferences();
            lastGarbageCollection = Time.time;
        }
        // Zeroed before the walk, so anything counted during it lasts until the next late step.
        instantiateCount = 0;
        participants.WalkLateUpdate();
    }

    public void AddUpdatable(IKorvaneUpdatable updatable) => participants.Add(updatable);
    public void RemoveUpdatable(IKorvaneUpdatable updatable) => participants.Remove(updatable);
    public void AddFixedUpdatable(IKorvaneFixedUpdatable updatable) => participants.Add(updatable);
    public void RemoveFixedUpdatable(IKorvaneFixedUpdatable updatable) => participants.Remove(updatable);
    public void AddLateUpdatable(IKorvaneLateUpdatable updatable) => participants.Add(updatable);
    public void RemoveLateUpdatable(IKorvaneLateUpdatable updatable) => participants.Remove(updatable);
}

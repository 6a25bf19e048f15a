using Engine;

namespace Korvane;

public sealed partial class Interactable
{
    // The bridge's housekeeping tick runs once per late step at most, and only this long after the last.
    const float HousekeepingInterval = 0.1f;

    protected override void Update() => Walk(korvaneUpdatableList, static participant => participant.OnUpdate());

    protected override void FixedUpdate() => Walk(korvaneFixedUpdatableList, static participant => participant.OnFixedUpdate());

    protected override void LateUpdate()
    {
        if (Time.time - lastGarbageCollection > HousekeepingInterval)
        {
            if (LuaState is { IsClosed: false } state) state.ReleaseQueuedReferences();
            lastGarbageCollection = Time.time;
        }
        instantiateCount = 0;
        Walk(korvaneLateUpdatableList, static participant => participant.OnLateUpdate());
    }

    /// <summary>
    /// Calls every participant, by position over the live list: one that joins during the walk is
    /// called in it; when one leaves, the one after it moves into its place and waits for the next
    /// walk. A participant's error ends its own call only; the walk goes on with the next.
    /// </summary>
    void Walk<T>(List<T> participants, Action<T> call) where T : class
    {
        for (int i = 0; i < participants.Count; i++)
        {
            var participant = participants[i];
            try
            {
                call(participant);
            }
            catch (Exception e)
            {
                ScriptErrors.Report(InteractableNameWithID, e, participant);
            }
        }
    }
}

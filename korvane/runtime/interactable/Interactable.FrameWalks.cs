using Engine;

namespace Korvane;

public sealed partial class Interactable
{
    // The bridge's housekeeping tick runs once per late step at most, and only this long after the last.
    const float HousekeepingInterval = 0.1f;

    protected override void Update() => Walk<IKorvaneUpdatable, UpdateCall>(korvaneUpdatableList);

    protected override void FixedUpdate() => Walk<IKorvaneFixedUpdatable, FixedUpdateCall>(korvaneFixedUpdatableList);

    protected override void LateUpdate()
    {
        if (Time.time - lastGarbageCollection > HousekeepingInterval)
        {
            if (LuaState is { IsClosed: false } state) state.ReleaseQueuedReferences();
            lastGarbageCollection = Time.time;
        }
        instantiateCount = 0;
        Walk<IKorvaneLateUpdatable, LateUpdateCall>(korvaneLateUpdatableList);
    }

    /// <summary>
    /// Calls every participant, by position over the live list: one that joins during the walk is
    /// called in it; when one leaves, the one after it moves into its place and waits for the next
    /// walk. A participant's error ends its own call only; the walk goes on with the next.
    /// </summary>
    void Walk<T, TCall>(List<T> participants) where T : class where TCall : struct, IParticipantCall<T>
    {
        for (int i = 0; i < participants.Count; i++)
        {
            var participant = participants[i];
            try
            {
                TCall.Call(participant);
            }
            catch (Exception e)
            {
                ScriptErrors.Report(InteractableNameWithID, e, participant);
            }
        }
    }

    // One struct per walk, so each walk is compiled with its call inlined: these run for every script every frame.
    interface IParticipantCall<in T>
    {
        static abstract void Call(T participant);
    }

    readonly struct UpdateCall : IParticipantCall<IKorvaneUpdatable>
    {
        public static void Call(IKorvaneUpdatable participant) => participant.OnUpdate();
    }

    readonly struct FixedUpdateCall : IParticipantCall<IKorvaneFixedUpdatable>
    {
        public static void Call(IKorvaneFixedUpdatable participant) => participant.OnFixedUpdate();
    }

    readonly struct LateUpdateCall : IParticipantCall<IKorvaneLateUpdatable>
    {
        public static void Call(IKorvaneLateUpdatable participant) => participant.OnLateUpdate();
    }
}

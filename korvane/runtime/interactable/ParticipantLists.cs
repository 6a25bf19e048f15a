using Engine;

namespace Korvane;

/// <summary>
/// The interactable's three per-frame lists and their walks. A participant joins each list at most once.
/// </summary>
internal sealed class ParticipantLists(Interactable owner)
{
    readonly List<IKorvaneFixedUpdatable> fixedUpdatables = [];
    readonly List<IKorvaneUpdatable> updatables = [];
    readonly List<IKorvaneLateUpdatable> lateUpdatables = [];
    readonly RunawayScripts runaways = new(owner);

    public void Add(IKorvaneUpdatable participant) => AddOnce(updatables, participant);
    public void Remove(IKorvaneUpdatable participant) => updatables.Remove(participant);
    public void Add(IKorvaneFixedUpdatable participant) => AddOnce(fixedUpdatables, participant);
    public void Remove(IKorvaneFixedUpdatable participant) => fixedUpdatables.Remove(participant);
    public void Add(IKorvaneLateUpdatable participant) => AddOnce(lateUpdatables, participant);
    public void Remove(IKorvaneLateUpdatable participant) => lateUpdatables.Remove(participant);

    public void WalkUpdate() => Walk<IKorvaneUpdatable, UpdateCall>(updatables);
    public void WalkFixedUpdate() => Walk<IKorvaneFixedUpdatable, FixedUpdateCall>(fixedUpdatables);
    public void WalkLateUpdate() => Walk<IKorvaneLateUpdatable, LateUpdateCall>(lateUpdatables);

    static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>
    /// Calls every participant, by position over the live list: one that joins during the walk is
    /// called in it; when one leaves, the one after it moves into its place and waits for the next
    /// walk. A participant's error ends its own call only; the walk goes on with the next. The one
    /// whose call spent the frame's budget is counted towards stopping it.
    /// </summary>
    void Walk<T, TCall>(List<T> participants) where T : class where TCall : struct, IParticipantCall<T>
    {
        for (int i = 0; i < participants.Count; i++)
        {
            var participant = participants[i];
            bool inTime = !OutOfTime;
            try
            {
                TCall.Call(participant);
            }
            catch (Exception e)
            {
                ScriptErrors.Report(owner.InteractableNameWithID, e, participant);
                if (inTime && OutOfTime) runaways.Strike(participant);
            }
        }
    }

    bool OutOfTime => owner.LuaState is { FrameBudgetSpent: true };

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

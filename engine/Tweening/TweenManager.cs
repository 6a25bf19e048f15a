using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>
/// Plays the tweens of one frame loop in the loop's phases: normal tweens at the animation hook (after
/// Update and the routines), late ones first thing at the render hook (after LateUpdate, before the
/// cameras draw), fixed ones first thing in each fixed step's physics hook (after FixedUpdate, before the
/// physics step). Tweens inside sequences are not listed here: their sequence plays them.
/// </summary>
internal sealed class TweenManager
{
    // One manager per loop, made when the loop's first tween is; it goes when the loop does.
    static readonly ConditionalWeakTable<FrameLoop, TweenManager> managers = new();

    readonly FrameLoop loop;
    readonly List<Tween> tweens = [];
    // Killed and nested tweens leave the list only between passes, so a pass never sees it shift under it.
    bool removalsPending;
    int passDepth;

    TweenManager(FrameLoop loop)
    {
        this.loop = loop;
        loop.AddHook(FrameHook.Animation, PlayNormal);
        loop.AddHook(FrameHook.Render, PlayLate, int.MinValue);
        loop.AddHook(FrameHook.PhysicsStep, PlayFixed, int.MinValue);
    }

    public static TweenManager For(FrameLoop loop) => managers.GetValue(loop, static l => new TweenManager(l));

    public static TweenManager? Existing(FrameLoop loop) => managers.TryGetValue(loop, out var manager) ? manager : null;

    public void Add(Tween tween)
    {
        tween.manager = this;
        tween.bornFrame = loop.IsRunningFrame ? loop.Clock.FrameCount : -1;
        tweens.Add(tween);
    }

    public void NoteRemoval() => removalsPending = true;

    public void PlayManual(double delta, double unscaledDelta) => Play(UpdateType.Manual, delta, unscaledDelta);

    void PlayNormal() => Play(UpdateType.Normal, loop.Clock.Delta, loop.Clock.UnscaledDelta);

    void PlayLate() => Play(UpdateType.Late, loop.Clock.Delta, loop.Clock.UnscaledDelta);

    void PlayFixed() => Play(UpdateType.Fixed, loop.Clock.FixedDelta, loop.Clock.FixedUnscaledDelta);

    void Play(UpdateType kind, double delta, double unscaledDelta)
    {
        long frame = loop.Clock.FrameCount;
        passDepth++;
        try
        {
            // Tweens made by callbacks during the pass join it at once (with no time yet, see Add).
            for (int i = 0; i < tweens.Count; i++)
            {
                var tween = tweens[i];
                if (tween.UpdateType != kind || tween.parent is not null) continue;
                double step = tween.IsIndependentUpdate ? unscaledDelta : delta;
                if (kind != UpdateType.Manual && tween.bornFrame == frame) step = 0;
                tween.Advance(step);
            }
        }
        finally
        {
            passDepth--;
            RemoveEnded();
        }
    }

    /// <summary>Kills, or completes and kills, every listed tween whose target is <paramref name="targetOrId"/> or whose id equals it.</summary>
    public int Kill(object targetOrId, bool complete) => ForEachMatch(targetOrId, complete, killAfter: true);

    /// <summary>Completes every listed tween whose target is <paramref name="targetOrId"/> or whose id equals it.</summary>
    public int Complete(object targetOrId) => ForEachMatch(targetOrId, complete: true, killAfter: false);

    int ForEachMatch(object key, bool complete, bool killAfter)
    {
        int count = 0;
        passDepth++;
        try
        {
            // Tweens that the callbacks of these make are not matched: they did not exist when asked.
            int listed = tweens.Count;
            for (int i = 0; i < listed; i++)
            {
                var tween = tweens[i];
                if (!tween.IsActive || tween.parent is not null) continue;
                if (!ReferenceEquals(tween.Target, key) && !Equals(tween.Id, key)) continue;
                if (killAfter)
                    tween.Kill(complete);
                else
                    tween.Complete();
                count++;
            }
        }
        finally
        {
            passDepth--;
            RemoveEnded();
        }
        return count;
    }

    void RemoveEnded()
    {
        if (passDepth > 0 || !removalsPending) return;
        removalsPending = false;
        tweens.RemoveAll(static tween => !tween.IsActive || tween.parent is not null);
    }
}

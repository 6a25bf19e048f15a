using Engine;
using Engine.Lua;
using Engine.Tweening;

namespace Korvane.API;

/// <summary>
/// A registry of the tweens and sequences a script took charge of: each object handle has one, the
/// environment has one, and scripts may build their own. The object's tree pauses, resumes and cleans
/// an object's registry with the object. The registry only remembers tweens; the tweening library owns
/// them. Operations given nothing, or a handle without a tween, do nothing and answer nil.
/// </summary>
public class CommonKorvaneTween
{
    List<Tween> registered = [];

    /// <summary>Every sequence registered here, in registration order.</summary>
    protected readonly List<Tween> sequences = [];

    /// <summary>
    /// Every tween registered here, in registration order. Scripts may replace the list; nil reads as an
    /// empty list, so the tree's pause, resume and clean never fail on what a script put here.
    /// </summary>
    public List<Tween> tweeners
    {
        get => registered;
        set => registered = value ?? [];
    }

    /// <summary>Registers <paramref name="tweener"/>, playing it or pausing it at once.</summary>
    public KorvaneAnimated? Animated_CreateAnimated(Tween? tweener, bool autoPlay = true)
    {
        if (tweener is null) return null;
        if (autoPlay) tweener.Play();
        else tweener.Pause();
        registered.Add(tweener);
        return new KorvaneAnimated(tweener);
    }

    public Tween? Animated_Play(object? animated) => Apply(animated, static t => t.Play());

    /// <summary>Pauses where it is.</summary>
    public Tween? Animated_Stop(object? animated) => Apply(animated, static t => t.Pause());

    /// <summary>Kills without completing: its completion callback does not run.</summary>
    public Tween? Animated_Kill(object? animated) => Apply(animated, static t => t.Kill());

    public Tween? Animated_Delay(object? animated, float time) => Apply(animated, t => t.SetDelay(time));

    public Tween? Animated_Goto(object? animated, float time, bool andPlay) => Apply(animated, t => t.Goto(time, andPlay));

    /// <summary>0 every frame, 1 in the late step, 2 in the fixed step, 3 only by hand.</summary>
    public Tween? Animated_SetUpdate(object? animated, int updateType) => Apply(animated, t =>
    {
        if (updateType is >= (int)UpdateType.Normal and <= (int)UpdateType.Manual)
            t.SetUpdate((UpdateType)updateType);
        else
            Log.Warning($"{updateType} is not an update kind (0 every frame, 1 late, 2 fixed step, 3 by hand); the tween keeps its own");
    });

    /// <summary>Starts the handle's tween from <paramref name="any"/> (a number, vector3, quaternion or colour) when it animates that kind of value.</summary>
    public Tween? Animated_From(KorvaneAnimated? animated, object? any) => Apply(animated, t => TweenValues.From(t, any));

    public Tween? Animated_Ease(object? animated, int easeIndex) =>
        Apply(animated, t => t.SetEase(KorvaneEnvironment.ConvertToEase(easeIndex)));

    public Tween? Animated_Loop(object? animated, int loop, int loopType) =>
        Apply(animated, t => t.SetLoops(loop, KorvaneEnvironment.CovnertToLoopType(loopType)));

    public Tween? Animated_OnComplete(object? animated, LuaFunction? action, params object?[] values) =>
        Apply(animated, t => t.OnComplete(TweenCallback.Of(action, values)));

    public Tween? Animated_OnStart(object? animated, LuaFunction? action, params object?[] values) =>
        Apply(animated, t => t.OnStart(TweenCallback.Of(action, values)));

    /// <summary>Called on every step of the tween; a later call replaces the callback.</summary>
    public Tween? Animated_OnUpdate(object? animated, LuaFunction? action, params object?[] values) =>
        Apply(animated, t => t.OnUpdate(TweenCallback.Of(action, values)));

    /// <summary>A handle's kill callback is called with no arguments.</summary>
    public Tween? Animated_OnKill(KorvaneAnimated? animated, LuaFunction? action) =>
        Apply(animated, t => t.OnKill(TweenCallback.Of(action, null)));

    public Tween? Animated_OnKill(Sequence? sequence, LuaFunction? action, params object?[] values) =>
        Apply(sequence, t => t.OnKill(TweenCallback.Of(action, values)));

    /// <summary>Takes the handle's duration as a speed, in units (degrees for rotations) per second.</summary>
    public Tween? Animated_SpeedBased(KorvaneAnimated? animated) => Apply(animated, TweenValues.SpeedBased);

    /// <summary>
    /// Registers <paramref name="sequence"/>, playing or pausing it as <paramref name="autoPlay"/> says, or,
    /// without one, a new empty sequence, which starts as the library starts every sequence.
    /// </summary>
    public Sequence Animated_CreateSequence(bool autoPlay = false, Sequence? sequence = null)
    {
        if (sequence is not null)
        {
            if (autoPlay) sequence.Play();
            else sequence.Pause();
        }
        sequence ??= Tweens.Sequence();
        sequences.Add(sequence);
        return sequence;
    }

    /// <summary>Appends the tween of the handle in <paramref name="table"/>'s field "animated"; the sequence drives it from then on.</summary>
    public Sequence? Animated_Append(Sequence? sequence, LuaTable? table)
    {
        if (sequence is null) return null;
        if (table?.Get("animated") is not KorvaneAnimated animated)
            throw new ArgumentException("the table needs a tween handle in its field 'animated'");
        var tween = animated.GetTweener();
        tween.Pause();
        return sequence.Append(tween);
    }

    public Sequence? Animated_AppendInterval(Sequence? sequence, float interval) => sequence?.AppendInterval(interval);

    public Sequence? Animated_AppendCallback(Sequence? sequence, LuaFunction? action, params object?[] values) =>
        sequence?.AppendCallback(TweenCallback.Of(action, values));

    public void Animated_CleanTweens()
    {
        KillAll(registered);
        registered.Clear();
    }

    public void Animated_PauseTweens() => ForEach(registered, static t => t.Pause());

    /// <summary>Plays every registered tween, also those a script had paused; killed and completed ones stay as they are.</summary>
    public void Animated_ResumeTweens() => ForEach(registered, static t => t.Play());

    public void Animated_CleanSequences()
    {
        KillAll(sequences);
        sequences.Clear();
    }

    public void Animated_PauseSequences() => ForEach(sequences, static t => t.Pause());

    public void Animated_ResumeSequences() => ForEach(sequences, static t => t.Play());

    /// <summary>Kills every tween and sequence: what the tree does when the registry's object is destroyed.</summary>
    internal void CleanAll()
    {
        Animated_CleanTweens();
        Animated_CleanSequences();
    }

    internal void PauseAll()
    {
        Animated_PauseTweens();
        Animated_PauseSequences();
    }

    internal void ResumeAll()
    {
        Animated_ResumeTweens();
        Animated_ResumeSequences();
    }

    static Tween? Apply(object? animated, Action<Tween> change)
    {
        var tween = animated switch
        {
            null => null,
            KorvaneAnimated handle => handle.GetTweener(),
            Tween raw => raw,
            _ => throw new ArgumentException($"expected a tween handle, a tween or a sequence, got {KorvaneLogger.TextOf(animated)}"),
        };
        if (tween is not null) change(tween);
        return tween;
    }

    static void ForEach(List<Tween> list, Action<Tween> change)
    {
        // By index over a snapshot's length: a callback fired by the change may register more.
        for (int i = 0, count = list.Count; i < count && i < list.Count; i++)
            if (list[i] is { } tween) change(tween);
    }

    static void KillAll(List<Tween> list) => ForEach(list, static t => t.Kill());
}

namespace Engine.Tweening;

/// <summary>
/// The fluent settings and callbacks of every tween; each returns the tween itself, so calls chain:
/// <c>transform.DOMove(end, 1f).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(Done)</c>.
/// Each callback setter replaces the previous callback of its kind; null removes it.
/// </summary>
public static class TweenSettings
{
    /// <summary>Seconds to wait before the first loop. Not for a tween already in a sequence.</summary>
    public static TTween SetDelay<TTween>(this TTween tween, float seconds) where TTween : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary><paramref name="count"/> loops of the given kind; -1 (any negative) loops for ever. Not for a tween already in a sequence.</summary>
    public static TTween SetLoops<TTween>(this TTween tween, int count, LoopType type = LoopType.Restart) where TTween : Tween
    {
        tween.ApplyLoops(count, type);
        return tween;
    }

    public static TTween SetEase<TTween>(this TTween tween, Ease ease) where TTween : Tween
    {
        tween.ApplyEase(ease, float.NaN, float.NaN);
        return tween;
    }

    /// <summary>An ease with its overshoot (Back) or amplitude (Elastic).</summary>
    public static TTween SetEase<TTween>(this TTween tween, Ease ease, float overshootOrAmplitude) where TTween : Tween
    {
        tween.ApplyEase(ease, overshootOrAmplitude, float.NaN);
        return tween;
    }

    /// <summary>An Elastic ease with its amplitude and period.</summary>
    public static TTween SetEase<TTween>(this TTween tween, Ease ease, float amplitude, float period) where TTween : Tween
    {
        tween.ApplyEase(ease, amplitude, period);
        return tween;
    }

    /// <summary>A curve of one's own: normalised time (0..1) in, progress out (0 at the start, 1 at the end).</summary>
    public static TTween SetEase<TTween>(this TTween tween, Func<float, float> curve) where TTween : Tween
    {
        tween.ApplyEase(curve);
        return tween;
    }

    /// <summary>When the tween advances, and whether by real time regardless of the time scale.</summary>
    public static TTween SetUpdate<TTween>(this TTween tween, UpdateType type, bool isIndependentUpdate = false) where TTween : Tween
    {
        tween.ApplyUpdate(type, isIndependentUpdate);
        return tween;
    }

    /// <summary>Keeps the update kind; only chooses real or scaled time.</summary>
    public static TTween SetUpdate<TTween>(this TTween tween, bool isIndependentUpdate) where TTween : Tween
    {
        tween.ApplyUpdate(tween.UpdateType, isIndependentUpdate);
        return tween;
    }

    public static TTween SetTarget<TTween>(this TTween tween, object? target) where TTween : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static TTween SetId<TTween>(this TTween tween, object? id) where TTween : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Whether the tween is killed when it completes (the default); one kept alive can be restarted or rewound.</summary>
    public static TTween SetAutoKill<TTween>(this TTween tween, bool autoKill = true) where TTween : Tween
    {
        tween.ApplyAutoKill(autoKill);
        return tween;
    }

    /// <summary>Once, when the first loop begins after the delay (again after a restart or rewind).</summary>
    public static TTween OnStart<TTween>(this TTween tween, Action? callback) where TTween : Tween
    {
        tween.onStart = callback;
        return tween;
    }

    /// <summary>On the first step after the tween is started or resumed, once its delay has passed.</summary>
    public static TTween OnPlay<TTween>(this TTween tween, Action? callback) where TTween : Tween
    {
        tween.onPlay = callback;
        return tween;
    }

    /// <summary>After every step that moved the tween (and after a Goto).</summary>
    public static TTween OnUpdate<TTween>(this TTween tween, Action? callback) where TTween : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>At the end of every loop.</summary>
    public static TTween OnStepComplete<TTween>(this TTween tween, Action? callback) where TTween : Tween
    {
        tween.onStepComplete = callback;
        return tween;
    }

    /// <summary>When the last loop ends, or the tween is completed; never when it is killed without completing.</summary>
    public static TTween OnComplete<TTween>(this TTween tween, Action? callback) where TTween : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>When the tween is killed, by a call, after completing, or because its target was destroyed.</summary>
    public static TTween OnKill<TTween>(this TTween tween, Action? callback) where TTween : Tween
    {
        tween.onKill = callback;
        return tween;
    }

    /// <summary>When a playing tween is paused (or rewound).</summary>
    public static TTween OnPause<TTween>(this TTween tween, Action? callback) where TTween : Tween
    {
        tween.onPause = callback;
        return tween;
    }
}

namespace Engine.Tweening;

/// <summary>The settings of a tween and their checks; <see cref="TweenSettings"/> offers them fluently.</summary>
public abstract partial class Tween
{
    float delay;
    int loops = 1;
    LoopType loopType;
    UpdateType updateType;
    bool independentUpdate;
    bool autoKill = true;
    Ease ease;
    float easeOvershoot = float.NaN;
    float easePeriod = float.NaN;
    Func<float, float>? easeCurve;

    internal Action? onStart, onPlay, onUpdate, onStepComplete, onComplete, onKill, onPause;

    /// <summary>Seconds waited before the first loop (not before later ones).</summary>
    public float Delay => delay;

    /// <summary>How many times the tween plays; -1 for ever.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;

    public UpdateType UpdateType => updateType;

    /// <summary>Whether the tween advances by real time, unaffected by <see cref="Time.timeScale"/>.</summary>
    public bool IsIndependentUpdate => independentUpdate;

    public Ease Ease => ease;

    /// <summary>The ease a tween of this kind takes for <see cref="Ease.Unset"/>.</summary>
    private protected abstract Ease DefaultEase { get; }

    internal void ApplyDelay(float seconds)
    {
        RequireNonNegative(seconds, nameof(seconds), "a delay");
        RequireOutsideSequence("a delay");
        delay = seconds;
    }

    internal void ApplyLoops(int count, LoopType type)
    {
        RequireOutsideSequence("the loops");
        if (!Enum.IsDefined(type))
        {
            Log.Warning($"{type} is not a loop type; the tween restarts its loops", Target);
            type = LoopType.Restart;
        }
        // Any negative count loops for ever; 0 still plays once.
        loops = count < 0 ? -1 : Math.Max(count, 1);
        loopType = type;
    }

    internal void ApplyEase(Ease value, float overshootOrAmplitude, float period)
    {
        if (!EaseCurves.IsDefined(value))
        {
            Log.Warning($"{value} is not an ease; the tween takes its default ease", Target);
            value = Ease.Unset;
        }
        ease = value == Ease.Unset ? DefaultEase : value;
        easeOvershoot = overshootOrAmplitude;
        easePeriod = period;
        easeCurve = null;
    }

    internal void ApplyEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        easeCurve = curve;
    }

    internal void ApplyUpdate(UpdateType type, bool isIndependentUpdate)
    {
        if (!Enum.IsDefined(type))
        {
            // Scripts pass these as numbers; an unknown one is refused without throwing into the script's frame.
            Log.Warning($"{type} is not an update type; the tween keeps {updateType}", Target);
            type = updateType;
        }
        updateType = type;
        independentUpdate = isIndependentUpdate;
    }

    internal void ApplyAutoKill(bool value) => autoKill = value;

    private protected void RequireOutsideSequence(string what)
    {
        if (parent is not null) throw new InvalidOperationException($"{what} of a tween cannot change once it is in a sequence");
    }

    private protected static void RequireNonNegative(float value, string name, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(name, value, $"{what} is a finite number of seconds, 0 or more");
    }
}

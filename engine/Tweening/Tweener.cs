namespace Engine.Tweening;

/// <summary>
/// A tween of one value, read through a getter when it starts and written through a setter on every
/// step. Made by <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/> and its overloads and
/// by the shortcuts (<see cref="TransformTweens"/>).
/// </summary>
public class Tweener<T> : Tween where T : struct
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly ValueTrack<T> track;
    readonly T endValue;
    T from;
    T to;
    T change;
    bool hasFrom;
    T fromValue;
    bool relative;
    bool snapping;
    bool speedBased;

    /// <summary>For tweens whose end depends on where they start (look-at): given the start, the end.</summary>
    internal Func<T, T>? endFromStart;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, ValueTrack<T> track)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        RequireNonNegative(duration, nameof(duration), "a tween's duration");
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.track = track;
        this.duration = duration;
    }

    public override Type? ValueType => typeof(T);

    private protected override Ease DefaultEase => Tweens.DefaultEase;

    /// <summary>
    /// Starts from <paramref name="value"/> (or the current value moved on by it, when relative) instead of
    /// the current value: the value jumps there at once and the tween runs from there to its end. A
    /// relative end (<see cref="SetRelative"/>) is then taken from this start. Only before the tween starts.
    /// </summary>
    public Tweener<T> From(T value, bool isRelative = false)
    {
        if (RefuseAfterStart(nameof(From))) return this;
        fromValue = isRelative ? track.Add(getter(), value) : value;
        hasFrom = true;
        if (!TargetDestroyed) Write(fromValue);
        return this;
    }

    /// <summary>Takes the end value as an offset from the start value. Only before the tween starts.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        if (!RefuseAfterStart(nameof(SetRelative))) relative = isRelative;
        return this;
    }

    /// <summary>Rounds the written values to whole numbers.</summary>
    public Tweener<T> SetSnapping(bool snap = true)
    {
        snapping = snap;
        return this;
    }

    /// <summary>
    /// Takes the duration given at creation as a speed (units per second; degrees per second for
    /// rotations): the duration follows from the distance when the tween starts. Not for a tween in a sequence.
    /// </summary>
    public Tweener<T> SetSpeedBased(bool isSpeedBased = true)
    {
        RequireOutsideSequence("the speed basis");
        if (!RefuseAfterStart(nameof(SetSpeedBased))) speedBased = isSpeedBased;
        return this;
    }

    internal override bool IsSpeedBased => speedBased;

    private protected override void Prepare()
    {
        T current = getter();
        from = hasFrom ? fromValue : current;
        to = endFromStart is not null ? endFromStart(from) : relative ? track.Add(from, endValue) : endValue;
        track.Prepare(ref from, ref to);
        change = track.Difference(from, to);
        if (speedBased) duration = SpeedBasedDuration();
    }

    private protected override void ApplyAt(long loop, double position, MoveMode mode)
    {
        if (TargetDestroyed)
        {
            KillNow();
            return;
        }
        float eased;
        T value;
        try
        {
            eased = EasedProgress(loop, position);
            value = ValueAt(IncrementsAt(loop), eased);
        }
        catch (Exception e)
        {
            Fail("ease", e);
            return;
        }
        Write(value);
        if (IsActive) AfterApply(eased, mode);
    }

    /// <summary>Called after each value written, with the eased progress that gave it.</summary>
    private protected virtual void AfterApply(float eased, MoveMode mode) { }

    T ValueAt(long increments, float eased)
    {
        if (increments == 0) return track.Lerp(from, to, eased);
        T shift = track.Repeat(change, increments);
        return track.Lerp(track.Add(from, shift), track.Add(to, shift), eased);
    }

    void Write(T value)
    {
        if (snapping) value = track.Snap(value);
        try
        {
            setter(value);
        }
        catch (Exception e)
        {
            Fail("setter", e);
        }
    }

    double SpeedBasedDuration()
    {
        double speed = duration;
        if (speed > 0) return track.Distance(from, to) / speed;
        Log.Warning("a speed-based tween needs a speed above 0; it ends at once", Target);
        return 0;
    }

    bool RefuseAfterStart(string what)
    {
        if (!HasStarted) return false;
        Log.Warning($"{what} changes nothing on a tween that has already started", Target);
        return true;
    }
}

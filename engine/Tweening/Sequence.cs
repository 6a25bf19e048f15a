namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween. A tween put in a sequence is
/// driven by it from then on (its own controls do nothing); its delay and loops count as part of its place
/// on the timeline. The layout is fixed once the sequence starts playing. The ease of a sequence (linear
/// unless set) shapes its whole timeline.
/// </summary>
public sealed class Sequence : Tween
{
    readonly struct Entry(double at, Tween? tween, Action? callback)
    {
        public readonly double at = at;
        public readonly Tween? tween = tween;
        public readonly Action? callback = callback;
    }

    // Ordered by time, ties in the order they were added, so a tween that follows another on the same
    // value reads its start value after the earlier one has finished.
    readonly List<Entry> entries = [];
    double lastPlacedAt;
    // Where the timeline stands; below 0 when the current loop has not begun, so that what sits at 0 runs.
    double timelineAt = NotBegun;

    const double NotBegun = -1;

    internal Sequence() { }

    public override Type? ValueType => null;

    private protected override Ease DefaultEase => Ease.Linear;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => InsertAt(duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the time of what was added last, so they play together.</summary>
    public Sequence Join(Tween tween) => InsertAt(lastPlacedAt, tween);

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything already there later by its span.</summary>
    public Sequence Prepend(Tween tween)
    {
        CheckCanAdd(tween);
        double span = tween.Span;
        for (int i = 0; i < entries.Count; i++)
            entries[i] = new Entry(entries[i].at + span, entries[i].tween, entries[i].callback);
        entries.Insert(0, new Entry(0, tween, null));
        Adopt(tween);
        duration += span;
        lastPlacedAt = 0;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atPosition"/> seconds; the timeline grows to hold it.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        RequireNonNegative(atPosition, nameof(atPosition), "a place in a sequence");
        return InsertAt(atPosition, tween);
    }

    /// <summary>Lengthens the timeline by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        RequireNonNegative(seconds, nameof(seconds), "an interval");
        RequireLayoutOpen();
        duration += seconds;
        return this;
    }

    /// <summary>Adds <paramref name="callback"/> at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallbackAt(duration, callback);

    /// <summary>Adds <paramref name="callback"/> at <paramref name="atPosition"/> seconds; it runs whenever play passes that time.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        RequireNonNegative(atPosition, nameof(atPosition), "a place in a sequence");
        return InsertCallbackAt(atPosition, callback);
    }

    // Places are kept in double precision: rounding each appended end to a float would drift the timeline.
    Sequence InsertAt(double at, Tween tween)
    {
        CheckCanAdd(tween);
        Place(new Entry(at, tween, null));
        Adopt(tween);
        duration = Math.Max(duration, at + tween.Span);
        return this;
    }

    Sequence InsertCallbackAt(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequireLayoutOpen();
        Place(new Entry(at, null, callback));
        duration = Math.Max(duration, at);
        return this;
    }

    void Place(Entry entry)
    {
        int index = entries.Count;
        while (index > 0 && entries[index - 1].at > entry.at) index--;
        entries.Insert(index, entry);
        lastPlacedAt = entry.at;
    }

    void Adopt(Tween tween)
    {
        tween.parent = this;
        tween.manager?.NoteRemoval();
        tween.manager = null;
    }

    void CheckCanAdd(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireLayoutOpen();
        if (!tween.IsActive) throw new ArgumentException("a killed tween cannot be put in a sequence", nameof(tween));
        if (tween.parent is not null) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        for (Tween? outer = this; outer is not null; outer = outer.parent)
            if (outer == tween) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("a tween that loops for ever cannot be put in a sequence", nameof(tween));
        if (tween.IsSpeedBased)
            throw new ArgumentException("a speed-based tween cannot be put in a sequence: its duration is not known until it starts", nameof(tween));
    }

    void RequireLayoutOpen()
    {
        if (!IsActive) throw new InvalidOperationException("the sequence has been killed");
        if (HasStarted) throw new InvalidOperationException("a sequence cannot change once it has started playing");
    }

    private protected override void Prepare() { }

    private protected override void ApplyAt(long loop, double position, MoveMode mode)
    {
        double t = TimelineTime(loop, position);
        MoveContents(timelineAt, t, mode, IncrementsAt(loop));
    }

    private protected override void EnterLoop(long loop, MoveMode mode)
    {
        // A yoyo's timeline turns round where it stands; the other kinds begin the loop from its start: the
        // contents go back there (an incremental sequence's contents to where the last loop left them).
        if (LoopType == LoopType.Yoyo) return;
        MoveContents(timelineAt, 0, MoveMode.Silent, IncrementsAt(loop));
        ResetContents();
    }

    private protected override void ResetRun()
    {
        base.ResetRun();
        ResetContents();
    }

    private protected override void OnKilled()
    {
        foreach (var entry in entries) entry.tween?.KillNow();
    }

    void ResetContents()
    {
        foreach (var entry in entries) entry.tween?.ResetNestedRun();
        timelineAt = NotBegun;
    }

    double TimelineTime(long loop, double position)
    {
        if (duration <= 0) return 0;
        return Math.Clamp(EasedProgress(loop, position) * duration, 0, duration);
    }

    /// <summary>
    /// Moves the timeline from <paramref name="from"/> to <paramref name="to"/>: forward in timeline order,
    /// backward in reverse order (so the earliest tween on a value has the last word), running the callbacks
    /// passed when playing.
    /// </summary>
    void MoveContents(double from, double to, MoveMode mode, long runs)
    {
        var contentMode = mode == MoveMode.Play ? MoveMode.Play : MoveMode.Silent;
        int v = Version;
        if (to >= from)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                MoveEntry(entries[i], from, to, contentMode, runs, forward: true);
                if (Version != v || !IsActive) return;
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                MoveEntry(entries[i], from, to, contentMode, runs, forward: false);
                if (Version != v || !IsActive) return;
            }
        }
        timelineAt = to;
    }

    void MoveEntry(in Entry entry, double from, double to, MoveMode mode, long runs, bool forward)
    {
        if (entry.callback is not null)
        {
            bool passed = forward
                ? from + TimeTolerance < entry.at && entry.at <= to + TimeTolerance
                : to - TimeTolerance <= entry.at && entry.at < from - TimeTolerance;
            if (passed && mode == MoveMode.Play) Fire(entry.callback, "sequence");
            return;
        }
        var tween = entry.tween!;
        double end = entry.at + tween.Span;
        bool touched = forward
            ? entry.at <= to + TimeTolerance && end >= from
            : entry.at <= from + TimeTolerance && end >= to;
        if (touched && tween.IsActive) tween.DriveTo(Math.Clamp(to - entry.at, 0, tween.Span), mode, runs);
    }
}

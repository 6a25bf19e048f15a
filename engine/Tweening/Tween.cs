namespace Engine.Tweening;

/// <summary>
/// Something that plays over time: a <see cref="Tweener{T}"/> moving one value, or a <see cref="Sequence"/>
/// of them. A tween starts playing by itself; it waits out its delay, reads its start values on its first
/// step, plays its loops and completes; completed, it is killed unless told otherwise (SetAutoKill).
/// A killed tween stays killed: every control on it does nothing. A tween inside a sequence is driven by
/// the sequence alone, so its own controls do nothing either.
/// <para>Settings and callbacks are set with the fluent methods of <see cref="TweenSettings"/>.</para>
/// </summary>
public abstract partial class Tween
{
    internal enum MoveMode
    {
        /// <summary>Playing on: every callback fires and each loop crossed is finished in turn.</summary>
        Play,
        /// <summary>A jump (Goto): only this tween's update and completion callbacks fire.</summary>
        Jump,
        /// <summary>Putting values back (Rewind): no callback fires.</summary>
        Silent,
    }

    bool playing = true;
    // OnPlay fires on the first step after the tween is started or resumed, once its delay has passed.
    bool playAnnounced;
    bool killed;
    bool completed;
    bool prepared;
    bool runStarted;
    double delayElapsed;
    double elapsed;
    double loopPosition;
    long loopIndex;
    // Bumped by every move and control; a move stops when a callback it fired changed the tween.
    int version;

    /// <summary>Seconds one loop lasts; a speed-based tweener learns it when it starts.</summary>
    private protected double duration;

    /// <summary>
    /// Times closer than this count as the same. Durations and delays come as floats and frame times add
    /// up as doubles, so a 0.55 s mark would otherwise be missed by a hair and reached a frame late.
    /// </summary>
    internal const double TimeTolerance = 1e-6;

    internal TweenManager? manager;
    internal Sequence? parent;

    /// <summary>The frame the tween was made in, when made during a frame: that frame's time passed before it existed.</summary>
    internal long bornFrame = -1;

    /// <summary>Whole runs of this tween an incremental parent has already played; its values go on from there.</summary>
    internal long inheritedRuns;

    private protected Tween() => ease = DefaultEase;

    /// <summary>The object the tween animates (a transform for the shortcuts): kill by target finds it, and when
    /// the object is destroyed the tween ends with it.</summary>
    public object? Target { get; internal set; }

    /// <summary>Any key to kill or complete tweens by (<see cref="Tweens.Kill"/>), compared by equality.</summary>
    public object? Id { get; internal set; }

    /// <summary>The kind of value a tweener animates; null for a sequence.</summary>
    public abstract Type? ValueType { get; }

    public bool IsActive => !killed;

    public bool IsPlaying => !killed && !completed && (parent?.IsPlaying ?? playing);

    public bool IsComplete => completed;

    public bool IsInSequence => parent is not null;

    public int CompletedLoops => (int)Math.Min(int.MaxValue, completed ? (loops < 0 ? loopIndex + 1 : loops) : loopIndex);

    /// <summary>Seconds of play, without the delay: all loops (infinity for endless loops) or one.</summary>
    public float Duration(bool includeLoops = true) => (float)(includeLoops ? FullDuration : duration);

    /// <summary>Seconds played, without the delay: in all loops so far or in the current one.</summary>
    public float Elapsed(bool includeLoops = true) => (float)(includeLoops ? elapsed : loopPosition);

    double FullDuration => loops < 0 ? double.PositiveInfinity : duration * loops;

    /// <summary>The time the tween takes inside a sequence: its delay and all its loops.</summary>
    internal double Span => delay + FullDuration;

    internal bool HasStarted => prepared;

    internal virtual bool IsSpeedBased => false;

    private protected int Version => version;

    internal bool TargetDestroyed => Target is EngineObject { IsDestroyed: true };

    /// <summary>Starts or resumes playing. The OnPlay callback fires on the next step.</summary>
    public void Play()
    {
        if (killed || completed || parent is not null || playing) return;
        version++;
        playing = true;
        playAnnounced = false;
    }

    public void Pause()
    {
        if (killed || parent is not null || !playing) return;
        version++;
        playing = false;
        Fire(onPause, "OnPause");
    }

    /// <summary>Back to the start values and playing from there, waiting out the delay again unless told not to.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (killed || parent is not null) return;
        ResetToStart(includeDelay);
        playing = true;
        playAnnounced = false;
    }

    /// <summary>Back to the start values, paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (killed || parent is not null) return;
        ResetToStart(includeDelay);
        if (!playing) return;
        playing = false;
        Fire(onPause, "OnPause");
    }

    /// <summary>
    /// Jumps to <paramref name="to"/> seconds of play (loops included, delay skipped), then plays on from there
    /// or pauses. Only the start (the first time), update and, on reaching the end, completion callbacks fire.
    /// </summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (!float.IsFinite(to)) throw new ArgumentOutOfRangeException(nameof(to), to, "a tween position is a finite number of seconds");
        if (killed || parent is not null) return;
        delayElapsed = delay;
        if (!BeginRun(fireStart: true)) return;
        MoveTo(Math.Clamp(to, 0.0, FullDuration), MoveMode.Jump);
        if (killed) return;
        if (andPlay && !completed)
        {
            if (playing) return;
            playing = true;
            playAnnounced = false;
        }
        else if (playing)
        {
            playing = false;
            Fire(onPause, "OnPause");
        }
    }

    /// <summary>Jumps to the end, firing the callbacks on the way; endless loops end at the end of the current loop.</summary>
    public void Complete()
    {
        if (killed || completed || parent is not null) return;
        delayElapsed = delay;
        if (!BeginRun(fireStart: true)) return;
        if (loops < 0)
            MoveTo((loopIndex + 1) * duration, MoveMode.Play, endOfCurrentLoop: true);
        else
            MoveTo(FullDuration, MoveMode.Play);
    }

    /// <summary>Ends the tween for good, first completing it when <paramref name="complete"/> (so its completion callbacks run only then).</summary>
    public void Kill(bool complete = false)
    {
        if (killed || parent is not null) return;
        if (complete)
        {
            Complete();
            if (killed) return;
        }
        KillNow();
    }

    /// <summary>One step of a tween the manager plays: the delay, then the start, then the move.</summary>
    internal void Advance(double delta)
    {
        if (killed || !playing || completed) return;
        if (TargetDestroyed)
        {
            KillNow();
            return;
        }
        if (delayElapsed < delay)
        {
            delayElapsed += delta;
            if (delayElapsed < delay - TimeTolerance) return;
            delta = Math.Max(0, delayElapsed - delay);
            delayElapsed = delay;
        }
        int v = version;
        if (!playAnnounced)
        {
            playAnnounced = true;
            Fire(onPlay, "OnPlay");
            if (Interrupted(v)) return;
        }
        if (!BeginRun(fireStart: true) || Interrupted(v)) return;
        MoveTo(elapsed + delta, MoveMode.Play);
    }

    /// <summary>Puts a tween inside a sequence at <paramref name="local"/> seconds of its span (delay included).</summary>
    internal void DriveTo(double local, MoveMode mode, long runs)
    {
        if (killed) return;
        if (TargetDestroyed)
        {
            KillNow();
            return;
        }
        bool runsChanged = runs != inheritedRuns;
        inheritedRuns = runs;
        double t = local - delay;
        if (t < -TimeTolerance)
        {
            // Back inside its delay: it shows its start values and starts afresh when reached again.
            if (!runStarted) return;
            MoveTo(0, MoveMode.Silent);
            ResetRun();
            return;
        }
        t = Math.Max(t, 0);
        bool fresh = !runStarted || runsChanged;
        if (!BeginRun(fireStart: mode == MoveMode.Play)) return;
        if (!fresh && t == elapsed) return;
        MoveTo(t, mode);
    }

    internal void KillNow()
    {
        if (killed) return;
        killed = true;
        playing = false;
        version++;
        manager?.NoteRemoval();
        OnKilled();
        Fire(onKill, "OnKill");
    }

    /// <summary>Reads the start values (tweeners) or fixes the layout (sequences); runs once, on the first step.</summary>
    private protected abstract void Prepare();

    /// <summary>Shows the tween at <paramref name="position"/> seconds into loop <paramref name="loop"/>.</summary>
    private protected abstract void ApplyAt(long loop, double position, MoveMode mode);

    /// <summary>Called when play passes into loop <paramref name="loop"/> (or jumps there).</summary>
    private protected virtual void EnterLoop(long loop, MoveMode mode) { }

    private protected virtual void OnKilled() { }

    internal void ResetNestedRun() => ResetRun();

    /// <summary>Forgets that the current run started, so the next one starts (and fires OnStart) afresh.</summary>
    private protected virtual void ResetRun()
    {
        runStarted = false;
        completed = false;
        loopIndex = 0;
        elapsed = 0;
        loopPosition = 0;
    }

    /// <summary>How many whole changes one complete run leaves behind: where an incremental parent's next loop goes on from.</summary>
    internal long RunIncrements => loopType switch
    {
        LoopType.Incremental => loops,
        LoopType.Yoyo => loops % 2,
        _ => 1,
    };

    /// <summary>The whole changes the values have moved on by in loop <paramref name="loop"/>.</summary>
    private protected long IncrementsAt(long loop) =>
        inheritedRuns * RunIncrements + (loopType == LoopType.Incremental ? loop : 0);

    /// <summary>Progress through loop <paramref name="loop"/>, 0..1 (backwards on a yoyo's odd loops), then eased.</summary>
    private protected float EasedProgress(long loop, double position)
    {
        float t = duration > 0 ? (float)(position / duration) : 1f;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return easeCurve is not null ? easeCurve(t) : EaseCurves.Evaluate(ease, t, easeOvershoot, easePeriod);
    }

    bool Interrupted(int v) => killed || version != v;

    bool BeginRun(bool fireStart)
    {
        int v = version;
        if (!prepared)
        {
            prepared = true;
            try
            {
                Prepare();
            }
            catch (Exception e)
            {
                Fail("start", e);
                return false;
            }
        }
        if (!runStarted)
        {
            runStarted = true;
            if (fireStart) Fire(onStart, "OnStart");
        }
        return !Interrupted(v);
    }

    void ResetToStart(bool includeDelay)
    {
        version++;
        if (prepared) MoveTo(0, MoveMode.Silent);
        ResetRun();
        delayElapsed = includeDelay ? 0 : delay;
    }

    /// <summary>
    /// Moves to <paramref name="total"/> seconds of play. In play mode each loop passed on the way is
    /// finished first, so step-completion callbacks and sequence contents see every loop end.
    /// </summary>
    private void MoveTo(double total, MoveMode mode, bool endOfCurrentLoop = false)
    {
        int v = ++version;
        bool atEnd = endOfCurrentLoop || duration <= 0 || total >= FullDuration - TimeTolerance;
        long loop;
        double position;
        if (atEnd)
        {
            loop = endOfCurrentLoop ? loopIndex : Math.Max(loops, 1) - 1;
            position = duration;
        }
        else
        {
            loop = (long)Math.Floor((total + TimeTolerance) / duration);
            position = Math.Max(0, total - loop * duration);
        }

        if (mode == MoveMode.Play)
        {
            while (loopIndex < loop)
            {
                ApplyAt(loopIndex, duration, mode);
                if (Interrupted(v)) return;
                Fire(onStepComplete, "OnStepComplete");
                if (Interrupted(v)) return;
                loopIndex++;
                EnterLoop(loopIndex, mode);
                if (Interrupted(v)) return;
            }
        }
        if (loopIndex != loop)
        {
            loopIndex = loop;
            EnterLoop(loop, mode);
            if (Interrupted(v)) return;
        }

        elapsed = Math.Min(total, FullDuration);
        loopPosition = position;
        // Set before the callbacks run, so one that completes the tween again finds it complete already.
        completed = atEnd;
        ApplyAt(loop, position, mode);
        if (Interrupted(v)) return;
        if (mode != MoveMode.Silent)
        {
            Fire(onUpdate, "OnUpdate");
            if (Interrupted(v)) return;
        }
        if (!atEnd) return;

        if (parent is null) playing = false;
        if (mode == MoveMode.Play)
        {
            Fire(onStepComplete, "OnStepComplete");
            if (Interrupted(v)) return;
        }
        if (mode == MoveMode.Silent) return;
        Fire(onComplete, "OnComplete");
        if (Interrupted(v)) return;
        if (autoKill && parent is null) KillNow();
    }

    private protected void Fire(Action? callback, string name)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"a tween's {name} callback failed: {e}", Target);
        }
    }

    /// <summary>A getter, setter or curve of the caller's failed: logged once, and the tween ends rather than fail every frame.</summary>
    private protected void Fail(string what, Exception e)
    {
        Log.Error($"a tween was killed because its {what} failed: {e}", Target);
        KillNow();
    }
}

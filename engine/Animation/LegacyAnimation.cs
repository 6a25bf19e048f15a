namespace Engine.Animation;

/// <summary>
/// Plays named clips on its object's tree without a state machine: one at a time by <see cref="Play(string)"/>,
/// or several blended by weight with <see cref="Blend"/>. A clip that does not loop stops at its end. The
/// first clip added is the default one, played by <see cref="Play()"/> and, with <see cref="playAutomatically"/>,
/// when the component is enabled.
/// </summary>
public sealed class LegacyAnimation : Behaviour, IAnimationPlayer
{
    sealed class State(BoundClip bound)
    {
        public BoundClip Bound = bound;
        public float Time, Weight, TargetWeight, FadeSpeed;
        public bool Playing, FromStart;
    }

    [Authored, TemplateName("clips")]
    List<AnimationClip> clips = [];
    readonly Dictionary<string, State> states = new(StringComparer.Ordinal);
    PoseChannels? channels;

    public bool playAutomatically = true;

    public AnimationClip? clip => clips.Count > 0 ? clips[0] : null;

    public AnimatorUpdateMode UpdateMode => AnimatorUpdateMode.Normal;

    public IReadOnlyList<AnimationClip> Clips => clips;

    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int at = clips.FindIndex(c => c.name == clip.name);
        if (at >= 0) clips[at] = clip; else clips.Add(clip);
        states.Remove(clip.name);
    }

    public void Play() { if (clip is { } c) Play(c.name); }

    /// <summary>Plays the named clip from its start at full weight and stops every other; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (StateOf(name) is not { } state) return false;
        foreach (var other in states.Values)
            if (other != state) other.Playing = false;
        Restart(state);
        state.Weight = state.TargetWeight = 1f;
        return true;
    }

    /// <summary>Moves the named clip's weight to <paramref name="targetWeight"/> over <paramref name="fadeLength"/> seconds, playing it.</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        if (StateOf(name) is not { } state) return;
        if (!state.Playing) { Restart(state); state.Weight = 0f; }
        state.TargetWeight = Math.Clamp(float.IsFinite(targetWeight) ? targetWeight : 0f, 0f, 1f);
        state.FadeSpeed = fadeLength > 0f && float.IsFinite(fadeLength) ? Math.Abs(state.TargetWeight - state.Weight) / fadeLength : float.PositiveInfinity;
    }

    public void Stop()
    {
        foreach (var state in states.Values) state.Playing = false;
    }

    public void Stop(string name)
    {
        if (states.TryGetValue(name, out var state)) state.Playing = false;
    }

    public bool isPlaying => states.Values.Any(s => s.Playing);

    public bool IsPlaying(string name) => states.TryGetValue(name, out var state) && state.Playing;

    /// <summary>Playback seconds of the named clip (past its length for looping clips), 0 when it has not played.</summary>
    public float TimeOf(string name) => states.TryGetValue(name, out var state) ? state.Time : 0f;

    protected override void OnEnable()
    {
        GetComponent<Rendering.ModelInstance>()?.Build();
        AnimationSystem.Current?.Add(this);
        if (playAutomatically && !isPlaying) Play();
    }

    protected override void OnDisable() => AnimationSystem.Current?.Remove(this);

    public void Advance(float delta)
    {
        if (channels is null || !states.Values.Any(s => s.Playing)) return;
        channels.BeginLayer();
        float total = states.Values.Where(s => s.Playing).Sum(s => s.Weight);
        foreach (var state in states.Values.ToArray())
        {
            if (!state.Playing) continue;
            if (state.Bound.IsStale) state.Bound = new BoundClip(state.Bound.Clip, channels);
            var c = state.Bound.Clip;
            float from = state.Time;
            state.Time += delta;
            state.Weight = MoveTowards(state.Weight, state.TargetWeight, state.FadeSpeed * delta);
            state.Bound.Sample(c.WrapTime(state.Time), total > 1f ? state.Weight / total : state.Weight);
            AnimationEvents.Fire(c, from, state.Time, state.FromStart, gameObject);
            state.FromStart = false;
            if (c.wrapMode == WrapMode.Once && state.Time >= c.length) state.Playing = false;
            if (state.Weight <= 0f && state.TargetWeight <= 0f) state.Playing = false;
        }
        channels.EndLayer(1f, first: true);
        channels.Apply(rootMotion: false);
    }

    State? StateOf(string name)
    {
        if (states.TryGetValue(name, out var state)) return state;
        var found = clips.Find(c => c.name == name);
        if (found is null) return null;
        channels ??= new PoseChannels(transform);
        states.Add(name, state = new State(new BoundClip(found, channels)));
        return state;
    }

    static void Restart(State state)
    {
        state.Playing = true;
        state.Time = 0f;
        state.FromStart = true;
        state.FadeSpeed = float.PositiveInfinity;
    }

    static float MoveTowards(float value, float target, float step) =>
        Math.Abs(target - value) <= step ? target : value + Math.Sign(target - value) * step;
}

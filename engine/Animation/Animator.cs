namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's tree: per layer one state at a time, moving
/// between states by the controller's transitions (or by <see cref="Play"/> and the cross-fades), blending
/// the layers by weight. After the pose it works out root motion and runs the IK pass (see the partial
/// files). It advances in the frame loop's animation phase, or in the fixed steps in physics mode.
/// </summary>
public sealed partial class Animator : Behaviour, IAnimationPlayer
{
    sealed class StatePlay(AnimatorState state, BoundClip? bound, float time)
    {
        public readonly AnimatorState State = state;
        public BoundClip? Bound = bound;
        /// <summary>Clip seconds played (past the length for looping clips).</summary>
        public float Time = time, PreviousTime = time;
        public bool FromStart = true;
    }

    sealed class LayerRun(AnimatorControllerLayer layer)
    {
        public readonly AnimatorControllerLayer Layer = layer;
        public float Weight = layer.defaultWeight;
        public StatePlay? Current, Next;
        public float FadeDuration, FadeTime;
    }

    [Authored, TemplateName("controller", "runtimeAnimatorController")]
    AnimatorController? controllerField;
    readonly List<LayerRun> layers = [];
    PoseChannels? channels;
    HumanoidMap? humanoid;
    // One binding per clip, shared by every play of it, so moving between states makes nothing new.
    readonly Dictionary<AnimationClip, BoundClip> bindings = [];
    // This animator's own copies of its states' behaviours: a controller shared by many animators must not
    // share one behaviour's state among them.
    readonly Dictionary<AnimatorState, IAnimatorStateCallbacks[]> behaviours = [];

    /// <summary>Playback rate of every layer; 1 is normal.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    AnimatorUpdateMode IAnimationPlayer.UpdateMode => updateMode;

    /// <summary>Setting a controller starts it over: parameters at their defaults, each layer in its default state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controllerField;
        set
        {
            controllerField = value;
            Rebind();
        }
    }

    AnimatorController? controller => controllerField;

    public int layerCount => layers.Count;

    /// <summary>This animator's copies of the behaviours of its controller's states that are a <typeparamref name="T"/>.</summary>
    public T[] GetBehaviours<T>() where T : class =>
        [.. controller?.layers.SelectMany(l => l.states).SelectMany(BehavioursOf).OfType<T>() ?? []];

    IAnimatorStateCallbacks[] BehavioursOf(AnimatorState state)
    {
        if (state.behaviours.Count == 0) return [];
        if (!behaviours.TryGetValue(state, out var own))
            behaviours[state] = own = [.. state.behaviours.Select(Instantiator.CopyRecord)];
        return own;
    }

    public bool isInitialized => channels is not null;

    /// <summary>Binds the clips to the tree as it now is (its current pose becomes the rest pose) and restarts every layer.</summary>
    public void Rebind()
    {
        ResetParameters();
        layers.Clear();
        bindings.Clear();
        behaviours.Clear();
        channels = null;
        humanoid = null;
        if (controller is null || !HasObject) return;
        channels = new PoseChannels(transform);
        // Every clip binds before anything moves, so no clip takes a posed value as its rest.
        foreach (var clip in controller.animationClips) BindingOf(clip);
        foreach (var layer in controller.layers)
        {
            var run = new LayerRun(layer);
            var start = layer.FindState(layer.defaultState) ?? (layer.states.Count > 0 ? layer.states[0] : null);
            if (start is not null) run.Current = NewPlay(start, 0f);
            layers.Add(run);
        }
    }

    bool HasObject
    {
        get
        {
            try { return gameObject is not null; }
            catch (InvalidOperationException) { return false; }
        }
    }

    public float GetLayerWeight(int layerIndex) => layerIndex >= 0 && layerIndex < layers.Count ? layers[layerIndex].Weight : 0f;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (layerIndex >= 0 && layerIndex < layers.Count) layers[layerIndex].Weight = Math.Clamp(float.IsFinite(weight) ? weight : 0f, 0f, 1f);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => InfoOf(LayerAt(layerIndex)?.Current);

    /// <summary>The state being faded to; empty outside a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => InfoOf(LayerAt(layerIndex)?.Next);

    public bool IsInTransition(int layerIndex) => LayerAt(layerIndex)?.Next is not null;

    /// <summary>How far the layer's cross-fade has gone, 0 to 1; 0 outside a transition.</summary>
    public float GetTransitionProgress(int layerIndex) =>
        LayerAt(layerIndex) is { Next: not null } run ? Math.Clamp(run.FadeDuration > 0 ? run.FadeTime / run.FadeDuration : 1f, 0f, 1f) : 0f;

    /// <summary>
    /// Jumps to a state at a normalised time (negative: from the start), ending any cross-fade; layer -1 means
    /// the first layer holding a state of that name. A state that does not exist is a warning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (FindStateRun(stateName, layer) is not var (run, state)) return;
        FinishFade(run, exitOld: true);
        var old = run.Current;
        run.Current = NewPlay(state, Math.Max(float.IsFinite(normalizedTime) ? normalizedTime : 0f, 0f) * state.length);
        if (old is not null) Notify(old, run, StateCallback.Exit);
        Notify(run.Current, run, StateCallback.Enter);
    }

    /// <summary>Cross-fades to a state over <paramref name="normalizedDuration"/> of that state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (FindStateRun(stateName, layer) is var (run, state))
            StartFade(run, state, Math.Max(0f, normalizedDuration) * state.length, normalizedTimeOffset);
    }

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (FindStateRun(stateName, layer) is var (run, state))
            StartFade(run, state, Math.Max(0f, seconds), normalizedTimeOffset);
    }

    protected override void OnEnable()
    {
        // A model placed beside the animator builds its bones first, whatever order the two were added in;
        // bones that appear only now need binding again.
        bool bonesBuilt = GetComponent<Rendering.ModelInstance>()?.Build() == true;
        if ((channels is null || bonesBuilt) && controller is not null) Rebind();
        AnimationSystem.Current?.Add(this);
    }

    protected override void OnDisable() => AnimationSystem.Current?.Remove(this);

    /// <summary>Advances by <paramref name="delta"/> seconds: states, transitions, pose, root motion, IK.</summary>
    public void Advance(float delta)
    {
        if (controller is null || channels is null || IsDestroyed) return;
        delta *= float.IsFinite(speed) ? speed : 0f;
        foreach (var run in layers) AdvanceLayer(run, delta);
        Handlers(moveHandlers);
        WritePose();
        RootMotionPass();
        IKPass();
    }

    void AdvanceLayer(LayerRun run, float delta)
    {
        if (run.Current is null) return;
        Step(run.Current, delta);
        if (run.Next is not null)
        {
            Step(run.Next, delta);
            run.FadeTime += Math.Abs(delta);
            if (run.FadeTime >= run.FadeDuration) FinishFade(run, exitOld: true);
        }
        else if (ChooseTransition(run) is { } transition)
        {
            ConsumeTriggers(transition);
            var state = run.Layer.FindState(transition.destination)!;
            float duration = transition.fixedDuration ? transition.duration : transition.duration * run.Current.State.length;
            StartFade(run, state, Math.Max(0f, duration), transition.offset);
        }
        Notify(run.Current, run, StateCallback.Update);
    }

    void Step(StatePlay play, float delta)
    {
        float rate = play.State.speed * (play.State.speedParameter is { } p && parameters.TryGetValue(p, out var sp) ? sp.Float : 1f);
        play.PreviousTime = play.Time;
        play.Time += delta * rate;
        if (play.Bound is { IsStale: true } stale) play.Bound = BindingOf(stale.Clip);
        if (play.State.motion is { } clip)
            AnimationEvents.Fire(clip, Math.Min(play.PreviousTime, play.Time), Math.Max(play.PreviousTime, play.Time), play.FromStart, gameObject);
        play.FromStart = false;
    }

    AnimatorTransition? ChooseTransition(LayerRun run)
    {
        var current = run.Current!;
        foreach (var t in run.Layer.anyStateTransitions)
            if ((t.canTransitionToSelf || t.destination != current.State.name) && Passes(t, current, run)) return t;
        foreach (var t in current.State.transitions)
            if (Passes(t, current, run)) return t;
        return null;
    }

    bool Passes(AnimatorTransition t, StatePlay from, LayerRun run)
    {
        if (!t.hasExitTime && t.conditions.Count == 0) return false;
        if (run.Layer.FindState(t.destination) is null) return false;
        if (t.hasExitTime && !CrossedExitTime(t.exitTime, from)) return false;
        foreach (var condition in t.conditions)
            if (!Holds(condition)) return false;
        return true;
    }

    /// <summary>An exit time below 1 is reached on every pass of a looping state; 1 or more once.</summary>
    static bool CrossedExitTime(float exitTime, StatePlay play)
    {
        float length = play.State.length;
        float before = play.PreviousTime / length, now = play.Time / length;
        if (play.FromStart && before == 0f && exitTime <= 0f) return true;
        if (exitTime >= 1f || !(play.State.motion?.isLooping ?? false)) return before < exitTime && now >= exitTime;
        float next = MathF.Floor(before) + exitTime;
        if (next <= before) next += 1f;
        return now >= next;
    }

    void StartFade(LayerRun run, AnimatorState state, float duration, float normalizedOffset)
    {
        FinishFade(run, exitOld: true);
        var next = NewPlay(state, Math.Max(0f, float.IsFinite(normalizedOffset) ? normalizedOffset : 0f) * state.length);
        if (duration <= 0f || run.Current is null)
        {
            var old = run.Current;
            run.Current = next;
            if (old is not null) Notify(old, run, StateCallback.Exit);
        }
        else
        {
            run.Next = next;
            run.FadeDuration = duration;
            run.FadeTime = 0f;
        }
        Notify(next, run, StateCallback.Enter);
    }

    void FinishFade(LayerRun run, bool exitOld)
    {
        if (run.Next is null) return;
        var old = run.Current;
        run.Current = run.Next;
        run.Next = null;
        if (exitOld && old is not null) Notify(old, run, StateCallback.Exit);
    }

    void WritePose()
    {
        for (int i = 0; i < layers.Count; i++)
        {
            var run = layers[i];
            channels!.BeginLayer();
            float fade = GetTransitionProgress(i);
            Sample(run.Current, run.Next is null ? 1f : 1f - fade);
            Sample(run.Next, fade);
            channels.EndLayer(run.Weight, first: i == 0);
        }
        channels!.Apply(rootMotion: TakesRootMotion);
    }

    static void Sample(StatePlay? play, float weight)
    {
        if (play?.Bound is { } bound) bound.Sample(bound.Clip.WrapTime(play.Time), weight);
    }

    // The object's components that implement a handler kind, into a list kept between frames.
    void Handlers<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var component in gameObject.components)
            if (component is T handler && (handler is not IAnimatorMoveHandler move || move.HandlesAnimatorMove)) into.Add(handler);
    }

    StatePlay NewPlay(AnimatorState state, float time) =>
        new(state, state.motion is { } clip && channels is not null ? BindingOf(clip) : null, time);

    BoundClip BindingOf(AnimationClip clip)
    {
        if (bindings.TryGetValue(clip, out var known) && !known.IsStale) return known;
        return Rebound(clip);
    }

    BoundClip Rebound(AnimationClip clip) => bindings[clip] = new BoundClip(clip, channels!);

    LayerRun? LayerAt(int index) => index >= 0 && index < layers.Count ? layers[index] : null;

    (LayerRun run, AnimatorState state)? FindStateRun(string stateName, int layer)
    {
        for (int i = 0; i < layers.Count; i++)
            if ((layer < 0 || layer == i) && layers[i].Layer.FindState(stateName) is { } state) return (layers[i], state);
        Log.Warning($"Animator on '{(HasObject ? gameObject.name : "")}' has no state '{stateName}'" + (layer >= 0 ? $" on layer {layer}." : "."), this);
        return null;
    }

    static AnimatorStateInfo InfoOf(StatePlay? play) => play is null
        ? default
        : new AnimatorStateInfo(play.State.name, play.Time / play.State.length, play.State.length, play.State.speed, play.State.motion?.isLooping ?? false);

    enum StateCallback { Enter, Update, Exit, Move, IK }

    // Most states have no behaviours: nothing is made for them, so a frame of many animators allocates nothing here.
    void Notify(StatePlay play, LayerRun run, StateCallback callback)
    {
        if (play.State.behaviours.Count == 0) return;
        int index = layers.IndexOf(run);
        object info = InfoOf(play);
        foreach (var behaviour in BehavioursOf(play.State))
        {
            try
            {
                switch (callback)
                {
                    case StateCallback.Enter: behaviour.OnStateEnter(this, info, index); break;
                    case StateCallback.Update: behaviour.OnStateUpdate(this, info, index); break;
                    case StateCallback.Exit: behaviour.OnStateExit(this, info, index); break;
                    case StateCallback.Move: behaviour.OnStateMove(this, info, index); break;
                    default: behaviour.OnStateIK(this, info, index); break;
                }
            }
            catch (Exception error) { Log.Error($"State behaviour of '{play.State.name}' failed: {error.Message}", this); }
        }
    }
}

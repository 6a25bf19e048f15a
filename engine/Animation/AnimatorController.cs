namespace Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed record AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat = 0f, int defaultInt = 0, bool defaultBool = false);

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test on a parameter: a bool or trigger is set (If) or not (IfNot); a number compares to the threshold.</summary>
public sealed record AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f);

/// <summary>
/// A way out of a state (or, on the layer's any-state list, out of whichever state plays): taken when every
/// condition holds and, with an exit time, once the state's normalised time reaches it. The cross-fade lasts
/// <see cref="duration"/>, in seconds when <see cref="fixedDuration"/> and otherwise as a fraction of the
/// source state's length; the destination starts at <see cref="offset"/> (normalised).
/// </summary>
public sealed class AnimatorTransition
{
    public string destination = "";
    public List<AnimatorCondition> conditions = [];
    public bool hasExitTime;
    public float exitTime = 1f;
    public float duration = 0.25f;
    public bool fixedDuration = true;
    public float offset;
    /// <summary>On any-state transitions: whether the destination may fade into itself.</summary>
    public bool canTransitionToSelf = true;
}

/// <summary>Receives the passes of a state it is attached to: enter, each update, exit, root motion and IK.</summary>
public interface IAnimatorStateCallbacks
{
    void OnStateEnter(Component animator, object stateInfo, int layerIndex);
    void OnStateUpdate(Component animator, object stateInfo, int layerIndex);
    void OnStateExit(Component animator, object stateInfo, int layerIndex);
    void OnStateMove(Component animator, object stateInfo, int layerIndex);
    void OnStateIK(Component animator, object stateInfo, int layerIndex);
}

public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? motion;
    public float speed = 1f;
    /// <summary>A float parameter that multiplies the speed, or null.</summary>
    public string? speedParameter;
    public List<AnimatorTransition> transitions = [];
    public List<IAnimatorStateCallbacks> behaviours = [];

    /// <summary>The clip's length, or 1 second for a state without a clip (so exit times still pass).</summary>
    public float length => motion is { } m && m.length > 0f ? m.length : 1f;
}

public sealed class AnimatorControllerLayer
{
    public string name = "";
    /// <summary>How much this layer overrides those below it; the first layer always counts fully.</summary>
    public float defaultWeight = 1f;
    public List<AnimatorState> states = [];
    public List<AnimatorTransition> anyStateTransitions = [];
    /// <summary>The state the layer starts in; the first state when empty.</summary>
    public string defaultState = "";

    // A plain loop: the animator asks for every transition it tests, each frame.
    public AnimatorState? FindState(string name)
    {
        foreach (var state in states)
            if (state.name == name) return state;
        return null;
    }
}

/// <summary>
/// The asset an animator plays: its parameters and layers of states with transitions. A controller can drive
/// many animators; each keeps its own parameter values and playing states.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    public List<AnimatorParameter> parameters = [];
    public List<AnimatorControllerLayer> layers = [];
    /// <summary>Humanoid bone to path under the animated root; bones not listed are found by name.</summary>
    public Dictionary<HumanBodyBones, string> humanBones = [];

    public AnimatorController() { }

    public AnimatorController(string name) => this.name = name;

    public IEnumerable<AnimationClip> animationClips =>
        layers.SelectMany(l => l.states).Select(s => s.motion).OfType<AnimationClip>().Distinct();
}

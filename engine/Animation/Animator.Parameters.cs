namespace Engine.Animation;

public sealed partial class Animator
{
    sealed class Parameter(AnimatorParameter definition)
    {
        public readonly AnimatorParameterType Type = definition.type;
        public float Float = definition.defaultFloat;
        public int Int = definition.defaultInt;
        public bool Bool = definition.defaultBool;
    }

    readonly Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);

    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float) is { } p ? p.Float : 0f;

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorParameterType.Float) is { } p) p.Float = float.IsFinite(value) ? value : 0f;
    }

    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int) is { } p ? p.Int : 0;

    public void SetInteger(string name, int value)
    {
        if (Find(name, AnimatorParameterType.Int) is { } p) p.Int = value;
    }

    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool) is { } p && p.Bool;

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorParameterType.Bool) is { } p) p.Bool = value;
    }

    /// <summary>Sets a trigger: it stays set until a transition uses it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger) is { } p) p.Bool = true;
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger) is { } p) p.Bool = false;
    }

    public bool HasParameter(string name) => parameters.ContainsKey(name);

    /// <summary>The controller's parameters in their authored order; empty without a controller.</summary>
    public IReadOnlyList<AnimatorParameter> parameterList => controller?.parameters ?? [];

    /// <summary>
    /// A number for a state or parameter name that is the same in every process (FNV-1a over its UTF-16
    /// units), so peers can name states to each other; 0 is never given, so it can stand for "none".
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        foreach (char c in name) hash = (hash ^ c) * 16777619;
        return hash == 0 ? 1 : unchecked((int)hash);
    }

    /// <summary>The name of the state on a layer whose <see cref="StringToHash"/> is <paramref name="hash"/>, or null.</summary>
    public string? StateNameOf(int layerIndex, int hash) =>
        LayerAt(layerIndex)?.Layer.states.Find(s => StringToHash(s.name) == hash)?.name;

    void ResetParameters()
    {
        parameters.Clear();
        if (controller is null) return;
        foreach (var definition in controller.parameters)
            parameters[definition.name] = new Parameter(definition);
    }

    Parameter? Find(string name, AnimatorParameterType type)
    {
        if (name is not null && parameters.TryGetValue(name, out var p))
        {
            if (p.Type == type) return p;
            Log.Warning($"Parameter '{name}' is a {p.Type}, not a {type}.", this);
            return null;
        }
        Log.Warning($"Parameter '{name}' does not exist.", this);
        return null;
    }

    bool Holds(AnimatorCondition condition)
    {
        if (!parameters.TryGetValue(condition.parameter, out var p)) return false;
        float number = p.Type == AnimatorParameterType.Int ? p.Int : p.Float;
        return condition.mode switch
        {
            AnimatorConditionMode.If => p.Bool,
            AnimatorConditionMode.IfNot => !p.Bool,
            AnimatorConditionMode.Greater => number > condition.threshold,
            AnimatorConditionMode.Less => number < condition.threshold,
            AnimatorConditionMode.Equals => number == condition.threshold,
            _ => number != condition.threshold,
        };
    }

    /// <summary>Clears the triggers a taken transition tested, so one trigger fires one transition.</summary>
    void ConsumeTriggers(AnimatorTransition transition)
    {
        foreach (var condition in transition.conditions)
            if (parameters.TryGetValue(condition.parameter, out var p) && p.Type == AnimatorParameterType.Trigger) p.Bool = false;
    }
}

/*
 * Turns a controller's JSON text into an AnimatorController and checks the names in it while
 * building. Read parses the text, fills the parameters first, then the layers, then the humanoid
 * bone paths. The half-built controller is handed down so that Layer, Transition and Condition can
 * look names up in its parameter list. Clips and state behaviours come from callbacks the caller
 * supplies, and nothing is kept between calls. A fault throws at once, so the caller gets a
 * finished controller or none.
 */
using Engine.Content.Templates;

namespace Engine.Animation;

/// <summary>
/// Reads a controller written by hand as JSON:
/// <code>
/// { "parameters": [ { "name": "Walking", "type": "Bool" } ],
///   "layers": [ { "name": "Base", "defaultState": "Idle",
///     "states": [ { "name": "Idle", "motion": { "$asset": "Hero" }, "clip": "Idle",
///                   "transitions": [ { "to": "Walk", "conditions": [ { "parameter": "Walking", "mode": "If" } ], "duration": 0.2 } ] } ],
///     "anyState": [ ... ] } ],
///   "humanBones": { "Head": "Hips/Spine/Head" } }
/// </code>
/// "motion" names a clip file or a model; "clip" names the model's clip; "behaviours" lists records of the
/// kinds that follow a state (each with its "$type"). A transition with "exitTime" waits for it; one needs a condition or an exit time. Names are checked across
/// the file (parameters, states, transition targets, condition kinds against parameter kinds), and every
/// fault is refused with its line and reason. <paramref name="clips"/> finds a motion by asset and clip name.
/// </summary>
public static class AnimatorControllerReader
{
    /// <summary>Finds the clip a state plays: an asset name and, for a model, the clip's name inside it.</summary>
    public delegate AnimationClip? ClipFinder(string asset, string? clip);

    /// <exception cref="SourceFormatException">The text is not a controller, or names something that is not there.</exception>
    public static AnimatorController Read(ReadOnlySpan<byte> utf8, string name, string file, ClipFinder clips,
        Func<SourceValue, IAnimatorStateCallbacks>? behaviours = null)
    {
        var root = new SourceFields(SourceJson.Parse(utf8, file), "a controller", "parameters", "layers", "humanBones");
        var controller = new AnimatorController(name);
        // Parameters must be complete before any layer is read: conditions and speed parameters
        // are looked up in this list, and a layer read earlier would have its valid names refused.
        // Adding each one before reading the next also lets Parameter see duplicates.
        foreach (var item in root.List("parameters")) controller.parameters.Add(Parameter(item, controller));
        foreach (var item in root.List("layers")) controller.layers.Add(Layer(item, controller, clips, behaviours));
        if (controller.layers.Count == 0) throw new SourceFormatException(root.Location, "a controller needs at least one layer");
        if (root["humanBones"] is { } bones) ReadBones(bones, controller);
        return controller;
    }

    static AnimatorParameter Parameter(SourceValue item, AnimatorController controller)
    {
        var p = new SourceFields(item, "a parameter", "name", "type", "default");
        string name = p.Text("name");
        // Names compare exactly, so "Walking" and "walking" are two parameters.
        if (controller.parameters.Exists(x => x.name == name)) throw SourceFields.Fault(item, $"the parameter \"{name}\" is given twice");
        var type = p.Choice("type", AnimatorParameterType.Float);
        var fallback = p["default"];
        // Only the default that matches the type is set. The cast cuts an Int default toward zero,
        // so 2.7 becomes 2; Bool and Trigger share the last arm and start false when no default is
        // given.
        return type switch
        {
            AnimatorParameterType.Float => new(name, type, defaultFloat: p.Number("default", 0f)),
            AnimatorParameterType.Int => new(name, type, defaultInt: (int)p.Number("default", 0f, int.MinValue, int.MaxValue)),
            _ => new(name, type, defaultBool: fallback is not null && p.Flag("default", false)),
        };
    }

    static AnimatorControllerLayer Layer(SourceValue item, AnimatorController controller, ClipFinder clips, Func<SourceValue, IAnimatorStateCallbacks>? behaviours)
    {
        var l = new SourceFields(item, "a layer", "name", "weight", "defaultState", "states", "anyState");
        var layer = new AnimatorControllerLayer { name = l.Text("name"), defaultWeight = l.Number("weight", 1f, 0f, 1f) };
        // Holds each transition with its place in the source until the layer's states are all
        // read, because a state may lead to one listed after it, as "Idle" to "Walk". The place
        // lets a late fault still point at the transition.
        var pending = new List<(AnimatorTransition transition, SourceValue at)>();
        foreach (var stateItem in l.List("states"))
        {
            var s = new SourceFields(stateItem, "a state", "name", "motion", "clip", "speed", "speedParameter", "transitions", "behaviours");
            var state = new AnimatorState { name = s.Text("name"), speed = s.Number("speed", 1f, -100f, 100f) };
            // Tested before the state is added, so a match can only be an earlier state. FindState
            // returns the first match, so a second state of the same name could never be reached
            // by name.
            if (layer.FindState(state.name) is not null) throw SourceFields.Fault(stateItem, $"the state \"{state.name}\" is given twice in layer \"{layer.name}\"");
            state.speedParameter = s.OptionalText("speedParameter");
            // The type counts as well as the name: an Int parameter is refused here.
            if (state.speedParameter is { } sp && !controller.parameters.Exists(p => p.name == sp && p.type == AnimatorParameterType.Float))
                throw SourceFields.Fault(s["speedParameter"]!, $"the speed parameter \"{sp}\" is not a Float parameter of this controller");
            // A state may have no motion; it then plays no clip and its length counts as 1 second.
            if (s["motion"] is { } motion) state.motion = Motion(motion, s.OptionalText("clip"), clips);
            else if (s["clip"] is { } orphan) throw SourceFields.Fault(orphan, "\"clip\" names a clip of the state's \"motion\", which is missing");
            foreach (var t in s.List("transitions")) { var tr = Transition(t, controller); state.transitions.Add(tr); pending.Add((tr, t)); }
            // Without a behaviour reader, a controller still loads as long as no state lists a
            // behaviour.
            foreach (var b in s.List("behaviours"))
                state.behaviours.Add(behaviours is null ? throw SourceFields.Fault(b, "state behaviours cannot be read here") : behaviours(b));
            layer.states.Add(state);
        }
        // Must come before the default state is chosen, which takes the first state by index.
        if (layer.states.Count == 0) throw SourceFields.Fault(item, $"the layer \"{layer.name}\" has no states");
        foreach (var t in l.List("anyState")) { var tr = Transition(t, controller); layer.anyStateTransitions.Add(tr); pending.Add((tr, t)); }
        // Targets are looked up in this layer only, so a transition cannot lead into another
        // layer.
        foreach (var (transition, at) in pending)
            if (layer.FindState(transition.destination) is null)
                throw SourceFields.Fault(at, $"the transition goes to \"{transition.destination}\", which is not a state of layer \"{layer.name}\"");
        // With no "defaultState" the first state's name is used, and that is sure to be found. The
        // check below can thus fail only on a name the file gave, which is why it can point at
        // that field.
        layer.defaultState = l.Text("defaultState", layer.states[0].name);
        if (layer.FindState(layer.defaultState) is null)
            throw SourceFields.Fault(l["defaultState"]!, $"the default state \"{layer.defaultState}\" is not a state of layer \"{layer.name}\"");
        return layer;
    }

    /// <summary>
    /// Both names go to the finder as given, with a null clip when the state names none. A null
    /// result becomes a fault, worded by whether a clip was named.
    /// </summary>
    static AnimationClip Motion(SourceValue motion, string? clip, ClipFinder clips)
    {
        var m = new SourceFields(motion, "a motion ({ \"$asset\": \"Name\" })", "$asset");
        string asset = m.Text("$asset");
        return clips(asset, clip) ?? throw SourceFields.Fault(motion, clip is null
            ? $"there is no clip asset named \"{asset}\""
            : $"the model \"{asset}\" has no clip named \"{clip}\"");
    }

    static AnimatorTransition Transition(SourceValue item, AnimatorController controller)
    {
        var t = new SourceFields(item, "a transition", "to", "conditions", "exitTime", "duration", "fixedDuration", "offset", "canTransitionToSelf");
        // The presence of "exitTime" turns the exit time on, not its value, so 0 still counts as
        // one. It has no upper limit: 2.5 means halfway through the third pass of the clip. The
        // destination is stored unchecked; Layer tests it later.
        var transition = new AnimatorTransition
        {
            destination = t.Text("to"),
            hasExitTime = t["exitTime"] is not null,
            exitTime = t.Number("exitTime", 1f, 0f),
            duration = t.Number("duration", 0.25f, 0f),
            fixedDuration = t.Flag("fixedDuration", true),
            offset = t.Number("offset", 0f, 0f, 1f),
            canTransitionToSelf = t.Flag("canTransitionToSelf", true),
        };
        foreach (var c in t.List("conditions")) transition.conditions.Add(Condition(c, controller));
        if (!transition.hasExitTime && transition.conditions.Count == 0)
            throw SourceFields.Fault(item, "a transition needs a condition or an exit time, or it would never be taken");
        return transition;
    }

    static AnimatorCondition Condition(SourceValue item, AnimatorController controller)
    {
        var c = new SourceFields(item, "a condition", "parameter", "mode", "threshold");
        string name = c.Text("parameter");
        var parameter = controller.parameters.Find(p => p.name == name)
            ?? throw SourceFields.Fault(item, $"the condition tests \"{name}\", which is not a parameter of this controller");
        // The default mode follows the parameter's type, so a condition on a Float with only
        // "threshold": 0.5 is read as Greater than 0.5, and one on a Bool as If.
        var mode = c.Choice("mode", parameter.type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger ? AnimatorConditionMode.If : AnimatorConditionMode.Greater);
        // Equals and NotEqual fit Int alone, which is the last arm; a Trigger can only be tested
        // as set.
        bool fits = parameter.type switch
        {
            AnimatorParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
            AnimatorParameterType.Trigger => mode == AnimatorConditionMode.If,
            AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
        };
        if (!fits) throw SourceFields.Fault(item, $"a {parameter.type} parameter cannot be tested with \"{mode}\"");
        return new AnimatorCondition(name, mode, c.Number("threshold", 0f));
    }

    static void ReadBones(SourceValue bones, AnimatorController controller)
    {
        if (bones.Kind != System.Text.Json.JsonValueKind.Object) throw SourceFields.Fault(bones, "\"humanBones\" maps bone names to paths");
        foreach (var (key, path) in bones.Properties)
        {
            // Bone names are case-sensitive here: "Head" is accepted, "head" is not. LastBone is
            // the end marker that sizes HumanoidMap's array, so an entry for it would have no
            // slot.
            if (!Enum.TryParse<HumanBodyBones>(key, out var bone) || bone == HumanBodyBones.LastBone)
                throw SourceFields.Fault(path, $"\"{key}\" is not a humanoid bone");
            if (path.Kind != System.Text.Json.JsonValueKind.String) throw SourceFields.Fault(path, $"the path of \"{key}\" is a text");
            // The path is not looked up here, as no rig is at hand; HumanoidMap resolves it under
            // the animated root and takes an empty path as the root itself.
            controller.humanBones[bone] = path.Text!;
        }
    }
}

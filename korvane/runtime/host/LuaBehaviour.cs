using Engine;
using Engine.Content;
using Engine.Lua;
using Korvane.API;
using Korvane.Runtime;
using Korvane.Utilities;

namespace Korvane;

/// <summary>
/// Hosts one Lua script on one object of an interactable's tree: the script gets an environment of its
/// own in the interactable's Lua state, holding "self", "linker" and its authored variables, and from
/// then on what happens to the object reaches the script as calls of functions with fixed names. An
/// object may carry several hosts, each with its own environment, routines and linker.
/// </summary>
public sealed partial class LuaBehaviour : ScriptBase, IScriptHost, IKorvaneFixedUpdatable, IKorvaneUpdatable, IKorvaneLateUpdatable
{
    public bool isReadyToPublish;
    public bool isActive;
    public TextAsset? luaScript;
    public List<InspectorVariable> scriptVariables = [];

    /// <summary>Order among the hosts of one object, higher first.</summary>
    public int streamPriority;

    LuaTable? scriptEnv;
    readonly List<EventRegistry> luaEventList = [];
    bool luaInitializeCompleted;
    bool isFocused;
    bool isFocusWaiting;
    bool isNetworkStarted;
    HostPhase phase;
    readonly ScriptCallbacks callbacks = new();
    readonly ScriptVariables variables;
    KorvaneEventTrigger? _korvaneEventTrigger;
    KorvaneMonoChild? monoChild;
    KorvaneScriptLinker? korvaneScriptLinker;
    KorvaneCoroutineManager? coroutineManager;
    readonly Action<object?> focusHandler;

    public LuaBehaviour()
    {
        focusHandler = OnFocusChanged;
        variables = new ScriptVariables(this);
    }

    public string ScriptName => luaScript?.name ?? "";

    public Interactable? Interactable => MonoChild?.Interactable;

    public KorvaneMonoChild? MonoChild => monoChild ??= GetComponent<KorvaneMonoChild>();

    public KorvaneScriptLinker KorvaneScriptLinker => korvaneScriptLinker ??= new KorvaneScriptLinker(this);

    public KorvaneCoroutineManager? CoroutineManager => coroutineManager;

    public int StreamPriority => streamPriority;

    public bool HasEnvironment => scriptEnv is { IsAlive: true };

    /// <summary>The script's environment; none before initialization and after its release.</summary>
    public LuaTable? GetScriptEnv() => scriptEnv;

    /// <summary>The host's teardown has run (the component itself may live on).</summary>
    internal bool IsTornDown => Has(HostPhase.TornDown);

    void Reach(HostPhase reached)
    {
        if (phase < reached) phase = reached;
    }

    bool Has(HostPhase reached) => phase >= reached;

    string Path => KorvaneMonoChild.GetPath(transform);

    /// <summary>Gives a state-machine host its script and variables before it is initialized; the list is shared.</summary>
    public void RegisterStateBehaviour(TextAsset? script, List<InspectorVariable> variables)
    {
        luaScript = script;
        scriptVariables = variables;
    }

    /// <summary>
    /// Builds the environment, puts "self", "linker" and the variables in, then runs the shared script
    /// base (with the clean-up of the variables appended) and the script in it. An error of either chunk
    /// reaches the caller and leaves the host uninitialized.
    /// </summary>
    public void LuaInitialize(KorvaneMonoChild monoChild)
    {
        if (luaInitializeCompleted) return;
        if (monoChild is null) Log.Error(Path + " -> MONOCHILD IS NULL", this);
        // Not recorded by the base class, so it survives disabling; the teardown removes it.
        Events.AddEvent(EventName.FocusChanged, focusHandler);
        this.monoChild = monoChild;
        coroutineManager = new KorvaneCoroutineManager(this);
        if (Interactable?.LuaState is not { IsClosed: false } state)
        {
            Log.Error(Path + " -> the interactable has no Lua state; the script is not run", this);
            return;
        }
        scriptEnv = state.NewEnvironment();
        variables.Inject(scriptEnv, onlyDirty: false);
        if (Korvane.Interactable.korvaneScriptBase is { } scriptBase)
        {
            state.DoString(scriptBase.text, scriptBase.name, scriptEnv);
            // Defined after the script base and before the script, so a script may wrap or replace it.
            using var cleanUp = state.NewFunction(CleanUserVariables);
            scriptEnv.RawSet("CleanUserVariables", cleanUp);
        }
        if (luaScript is not null) state.DoString(luaScript.text, luaScript.name, scriptEnv);
        _korvaneEventTrigger = GetComponent<KorvaneEventTrigger>();
        _korvaneEventTrigger?.AddEvents(scriptEnv);
        luaInitializeCompleted = true;
    }

    /// <summary>Injects the variables again, only those changed since; the clean-up function is not rebuilt.</summary>
    public void ReInjectDirtyVariables() => variables.Inject(scriptEnv, onlyDirty: true);

    void CleanUserVariables()
    {
        if (scriptEnv is { IsAlive: true } env) variables.Clean(env);
    }

    public object? GetCommonVariable(string variable, object? defaultValue) => Interactable is { } owner ? owner.GetValue(variable, defaultValue) : defaultValue;

    public void SetCommonVariable(string variable, object? value) => Interactable?.SetValue(variable, value);

    /// <summary>Calls a function of the script's environment; its results, or null when it has none.</summary>
    public object?[]? CallFunction(string functionName, params object?[] parameters)
    {
        if (!luaInitializeCompleted)
        {
            Log.Error(Path + " -> CallFunction call before initialization!", this);
            return null;
        }
        return Lookup(functionName)?.CallWithResults(parameters);
    }

    /// <summary>A function of the script's environment, or null with a log line.</summary>
    public LuaFunction? GetFunction(string functionName)
    {
        if (Lookup(functionName) is { } function) return function;
        Log.Error(Path + " -> No function found with this name: " + functionName, this);
        return null;
    }

    /// <summary>The function a script would find under the name: its own, else a global one.</summary>
    LuaFunction? Lookup(string functionName) => HasEnvironment ? scriptEnv!.GetFunction(functionName) : null;

    /// <summary>The values at 1, 2, ... up to the first nil, as an argument list.</summary>
    public static object?[] UnpackLuaTable(LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var values = new List<object?>();
        for (long i = 1; table.RawGet(i) is { } value; i++) values.Add(value);
        return [.. values];
    }
}

using Engine;

namespace Korvane.Tests.Runtime;

/// <summary>Stands in for a script host: it records each call the tree makes, as "label:Callback".</summary>
public sealed class RecordingHost : Behaviour, IScriptHost
{
    [NotAuthored] public string label = "";
    [NotAuthored] public int streamPriority;
    [NotAuthored] public List<string>? trace;

    /// <summary>A callback whose call fails, to show the tree goes on.</summary>
    [NotAuthored] public string? failIn;

    /// <summary>Runs inside the named callback, after it was recorded.</summary>
    [NotAuthored] public (string Callback, Action Action)? during;

    bool initialized;

    public int StreamPriority => streamPriority;
    public bool HasEnvironment => initialized;
    public KorvaneMonoChild? Node { get; private set; }

    public void LuaInitialize(KorvaneMonoChild monoChild)
    {
        Node = monoChild;
        initialized = true;
        Record("Initialize");
    }

    public void LuaAwake() => Record("Awake");
    public void LuaOnEnable() => Record("OnEnable");
    public void LuaOnDisable() => Record("OnDisable");
    public void LuaStart() => Record("Start");
    public void StreamCompleted() => Record("StreamCompleted");
    public void LuaDestroy() => Record("Destroy");

    public object?[]? CallFunction(string functionName, params object?[] parameters)
    {
        Record($"{functionName}({string.Join("|", parameters.Select(p => $"{p?.GetType().Name} {p}"))})");
        return null;
    }

    void Record(string callback)
    {
        trace?.Add($"{label}:{callback}");
        if (during is { } hook && hook.Callback == callback) hook.Action();
        if (failIn == callback) throw new InvalidOperationException($"{label} fails in {callback}");
    }
}

namespace Korvane;

/// <summary>
/// A script host as the object tree drives it: the tree initializes every host of a subtree before any
/// callback, then delivers the lifecycle callbacks in its fixed order. Hosts of one object run in
/// <see cref="StreamPriority"/> order, higher first.
/// </summary>
public interface IScriptHost
{
    int StreamPriority { get; }

    /// <summary>Whether the host's script environment exists (it is built by <see cref="LuaInitialize"/>).</summary>
    bool HasEnvironment { get; }

    void LuaInitialize(KorvaneMonoChild monoChild);
    void LuaAwake();
    void LuaOnEnable();
    void LuaOnDisable();
    void LuaStart();
    void StreamCompleted();
    void LuaDestroy();

    /// <summary>Calls the script function of that name, when the script defines one; the results, or null.</summary>
    object?[]? CallFunction(string functionName, params object?[] parameters);
}

using System.Collections;
using Engine.Lua;

namespace Korvane.API;

/// <summary>
/// A script's handle on its own host, found in its environment as "linker": its user events, its
/// routines, its own functions, its delayed calls, its enabled state, and the downloadable assets of its
/// interactable.
/// </summary>
public sealed partial class KorvaneScriptLinker(LuaBehaviour luaBehaviour)
{
    readonly LuaBehaviour luaBehaviour = luaBehaviour ?? throw new ArgumentNullException(nameof(luaBehaviour));
    readonly HashSet<DelayedOperation> delayedOperations = [];
    readonly Queue<DelayedOperation> delayedOpDestroyQueue = new();

    public string scriptName => luaBehaviour.ScriptName;

    /// <summary>Subscribes the script's function of that name to the interactable's user event.</summary>
    public void AddEvent(string eventName) => luaBehaviour.AddEventFromLua(eventName);

    /// <summary>Raises the user event; the table's values become the listening functions' arguments.</summary>
    public void InvokeEvent(string eventName, LuaTable? param) => luaBehaviour.InvokeEventFromLua(eventName, param);

    public void RemoveEvent(string eventName) => luaBehaviour.RemoveEventFromLua(eventName);

    /// <summary>Starts a routine on the host's scheduler; a Lua function passed here runs as a routine.</summary>
    public KorvaneCoroutine? StartCoroutine(IEnumerator iterator) => luaBehaviour.CoroutineManager?.StartCoroutine(iterator);

    public void StopCoroutine(KorvaneCoroutine? routine) => luaBehaviour.CoroutineManager?.StopCoroutine(routine);

    public void StopAllCoroutines() => luaBehaviour.CoroutineManager?.StopAllCoroutines();

    /// <summary>Calls a function of the script's own environment; its results, or nil when it has none.</summary>
    public object?[]? CallFunction(string funcName, params object?[] parameters) => luaBehaviour.CallFunction(funcName, parameters);

    public LuaFunction? GetFunction(string funcName) => luaBehaviour.GetFunction(funcName);

    /// <summary>Enables or disables the host, which runs its enable or disable handling.</summary>
    public void SetEnabled(bool enabled) => luaBehaviour.enabled = enabled;

    /// <summary>Calls <paramref name="luaFunction"/> with <paramref name="parameters"/> after <paramref name="time"/> seconds of game time; nil, and nothing scheduled, while the object is inactive.</summary>
    public DelayedOperation? Delay(LuaFunction? luaFunction, float time, params object?[] parameters)
    {
        if (!luaBehaviour.gameObject.activeInHierarchy) return null;
        // Finished calls are let go here too, so a script that delays often does not pile them up.
        Purge();
        var operation = new DelayedOperation(luaBehaviour, luaFunction, time, parameters);
        delayedOperations.Add(operation);
        operation.OnComplete += () => delayedOpDestroyQueue.Enqueue(operation);
        return operation;
    }

    /// <summary>Pauses every delayed call; the host calls it when it is disabled.</summary>
    internal void PauseAllDelayedOperations()
    {
        Purge();
        foreach (var operation in delayedOperations.ToArray())
            if (operation.Coroutine is not null) operation.Pause();
    }

    /// <summary>
    /// Resumes every paused delayed call with time left; the host calls it when it is enabled. A call still
    /// waiting is left alone: a second wait beside it would call its function twice.
    /// </summary>
    internal void ResumeAllDelayedOperations()
    {
        Purge();
        foreach (var operation in delayedOperations.ToArray())
            if (operation.Remaining > 0 && operation.Coroutine is null) operation.Resume();
    }

    /// <summary>Cancels every delayed call; the host calls it at its teardown.</summary>
    internal void KillAllDelayedOperations()
    {
        Purge();
        foreach (var operation in delayedOperations.ToArray()) operation.Cancel();
        Purge();
    }

    void Purge()
    {
        while (delayedOpDestroyQueue.TryDequeue(out var finished)) delayedOperations.Remove(finished);
    }
}

using System.Collections;
using Engine.Lua;

namespace Korvane.API;

/// <summary>A script's handle on its own host, found in its environment as "linker": its routines, its user events and its own functions.</summary>
public sealed class KorvaneScriptLinker(LuaBehaviour luaBehaviour)
{
    public string scriptName => luaBehaviour.ScriptName;

    /// <summary>Starts a routine on the host's scheduler; a Lua function passed here runs as a routine.</summary>
    public KorvaneCoroutine? StartCoroutine(IEnumerator iterator) => luaBehaviour.CoroutineManager?.StartCoroutine(iterator);

    public void StopCoroutine(KorvaneCoroutine? routine) => luaBehaviour.CoroutineManager?.StopCoroutine(routine);

    public void StopAllCoroutines() => luaBehaviour.CoroutineManager?.StopAllCoroutines();

    public void AddEvent(string eventName) => luaBehaviour.AddEventFromLua(eventName);

    public void InvokeEvent(string eventName, LuaTable? param) => luaBehaviour.InvokeEventFromLua(eventName, param);

    public void RemoveEvent(string eventName) => luaBehaviour.RemoveEventFromLua(eventName);

    public object?[]? CallFunction(string funcName, params object?[] parameters) => luaBehaviour.CallFunction(funcName, parameters);

    public LuaFunction? GetFunction(string funcName) => luaBehaviour.GetFunction(funcName);

    public void SetEnabled(bool enabled) => luaBehaviour.enabled = enabled;
}

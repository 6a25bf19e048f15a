using Engine;
using Engine.Lua;

namespace Korvane.API;

// The scripts on the object, in their order on the object, and the objects under it.
public sealed partial class KorvaneObject
{
    IEnumerable<LuaBehaviour> Scripts => Node.LuaBehaviours.OfType<LuaBehaviour>();

    public bool HasScript(string scriptName) => Scripts.Any(s => s.ScriptName == scriptName);

    /// <summary>The linker of the first script of that name on the object, or nil.</summary>
    public KorvaneScriptLinker? GetScript(string scriptName) =>
        Scripts.FirstOrDefault(s => s.ScriptName == scriptName)?.KorvaneScriptLinker;

    /// <summary>
    /// Asks each script in turn to call <paramref name="funcName"/>: the first call that returns a value
    /// ends the walk and its values come back; a script without the function is passed over, and one whose
    /// function returns nothing has been called and the walk goes on. Nil when no call returned a value.
    /// </summary>
    public object?[]? CallAnyFunction(string funcName, params object?[] args)
    {
        foreach (var script in Scripts.ToArray())
            if (script.CallFunction(funcName, args) is { Length: > 0 } results)
                return results;
        return null;
    }

    /// <summary>Calls <paramref name="funcName"/> in every script; the values each returned, under the script's name (the later of two namesakes wins).</summary>
    public LuaTable CallFunctions(string funcName, params object?[] args)
    {
        var table = StateOf().NewTable();
        foreach (var script in Scripts.ToArray())
            if (script.CallFunction(funcName, args) is { Length: > 0 } results)
                table.RawSet(script.ScriptName, results);
        return table;
    }

    /// <summary>The function from the first script that defines it, or nil.</summary>
    public LuaFunction? GetAnyFunction(string funcName)
    {
        foreach (var script in Scripts)
            if (script.GetFunction(funcName) is { } function)
                return function;
        return null;
    }

    /// <summary>
    /// The handles of the object and everything under it, depth first, each node activated at once: the
    /// object itself first unless <paramref name="includeSelf"/> is false, inactive objects only with
    /// <paramref name="includeInactive"/>.
    /// </summary>
    public LuaTable GetChildren(bool includeSelf = true, bool includeInactive = false)
    {
        var self = Activated;
        var table = StateOf().NewTable();
        long index = 1;
        foreach (var obj in Subtree(self.transform, includeInactive))
        {
            if (!includeSelf && obj == self.gameObject) continue;
            if (GetKorvaneObject(obj.transform) is { } handle) table.RawSet(index++, handle);
        }
        return table;
    }

    static IEnumerable<SceneObject> Subtree(Transform root, bool includeInactive)
    {
        var pending = new Stack<Transform>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var transform = pending.Pop();
            if (!includeInactive && !transform.gameObject.activeInHierarchy) continue;
            yield return transform.gameObject;
            for (int i = transform.childCount - 1; i >= 0; i--)
                pending.Push(transform.GetChild(i));
        }
    }

    internal LuaState StateOf() => Interactable?.LuaState is { IsClosed: false } state
        ? state
        : throw new InvalidOperationException("the object's interactable has no Lua state");
}

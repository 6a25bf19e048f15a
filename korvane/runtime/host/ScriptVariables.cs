using Engine;
using Engine.Lua;
using Korvane.Runtime;

namespace Korvane;

/// <summary>
/// Puts a script host's "self", "linker" and inspector variables into its environment, and remembers
/// what the first injection put there, which "CleanUserVariables" clears again.
/// </summary>
internal sealed class ScriptVariables(LuaBehaviour host)
{
    // Each injected key, with the table positions its list filled; cleared in this order.
    readonly List<(string Key, int[] Positions)> injected = [];

    /// <summary>Injects the variables; with <paramref name="onlyDirty"/>, only those changed since, and the clean-up stays as the full injection left it.</summary>
    public void Inject(LuaTable? env, bool onlyDirty)
    {
        var monoChild = host.MonoChild;
        if (env is null) Log.Error(host.name + " -> scriptenv is null", host);
        if (monoChild is null) Log.Error(host.name + " -> mono is null", host);
        if (env is null || monoChild is null || host.Interactable is not { LuaState: { } state } owner) return;
        bool record = !onlyDirty;
        if (record) injected.Clear();
        env.RawSet("self", monoChild.KorvaneObject);
        env.RawSet("linker", host.KorvaneScriptLinker);
        foreach (var variable in host.scriptVariables)
        {
            if (variable.variable is not { } holder) continue;
            string key = variable.key;
            if (variable.isArray)
            {
                if (holder.GetValue() is not List<ICommonVariable> elements) continue;
                var positions = new List<int>();
                using (var table = state.NewTable())
                {
                    for (int i = 0; i < elements.Count; i++)
                    {
                        var element = elements[i];
                        if (onlyDirty && !holder.IsDirty && !element.IsDirty) continue;
                        element.IsDirty = false;
                        if (!owner.TryConfirmScriptValue(element.GetValue(), out var value)) continue;
                        table.RawSet(i + 1, value);
                        positions.Add(i + 1);
                    }
                    env.RawSet(key, table);
                }
                if (record) injected.Add((key, [.. positions]));
                continue;
            }
            if (onlyDirty && !holder.IsDirty) continue;
            holder.IsDirty = false;
            if (!owner.TryConfirmScriptValue(holder.GetValue(), out var single)) continue;
            env.RawSet(key, single);
            if (record) injected.Add((key, []));
        }
    }

    /// <summary>
    /// Clears what the first injection put in: the filled positions of each list (of the table the name
    /// holds now; a name that no longer holds a table has none to clear), then the name itself.
    /// </summary>
    public void Clean(LuaTable env)
    {
        foreach (var (key, positions) in injected)
        {
            if (positions.Length > 0 && env.Get(key) is LuaTable table)
                using (table)
                    foreach (int position in positions) table.RawSet(position, null);
            env.RawSet(key, null);
        }
    }
}

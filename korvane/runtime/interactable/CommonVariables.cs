using Engine.Lua;
using Korvane.Runtime;

namespace Korvane;

/// <summary>The values every script of one interactable shares by name, filled from the authored ones.</summary>
internal sealed class CommonVariables
{
    readonly Dictionary<string, object?> values = new(StringComparer.Ordinal);

    public object? Get(string name, object? defaultValue) => values.TryGetValue(name, out var value) ? value : defaultValue;

    public void Set(string name, object? value) => values[name] = value;

    /// <summary>
    /// Takes the authored values through <paramref name="confirm"/>; with <paramref name="injectIfDirty"/>,
    /// only those changed since. A list becomes a new table of <paramref name="state"/> (no state, no list).
    /// </summary>
    public void Fill(List<InspectorVariable> authored, bool injectIfDirty, LuaState? state, ScriptValueConfirmation confirm)
    {
        foreach (var variable in authored)
        {
            if (variable.variable is not { } holder) continue;
            if (variable.isArray)
            {
                if (state is null || holder.GetValue() is not List<ICommonVariable> elements) continue;
                var table = state.NewTable();
                for (int i = 0; i < elements.Count; i++)
                {
                    var element = elements[i];
                    if (injectIfDirty && !holder.IsDirty && !element.IsDirty) continue;
                    element.IsDirty = false;
                    if (confirm(element.GetValue(), out var value)) table.RawSet(i + 1, value);
                }
                Set(variable.key, table);
                continue;
            }
            if (injectIfDirty && !holder.IsDirty) continue;
            holder.IsDirty = false;
            if (confirm(holder.GetValue(), out var single)) Set(variable.key, single);
        }
    }
}

/// <summary>What a script receives for an authored value, or false when the value is refused.</summary>
internal delegate bool ScriptValueConfirmation(object? inValue, out object? outVal);

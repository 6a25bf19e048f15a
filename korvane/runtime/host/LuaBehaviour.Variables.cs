using System.Globalization;
using System.Text;
using Engine;
using Korvane.Runtime;

namespace Korvane;

public sealed partial class LuaBehaviour
{
    static readonly string LineSeparator = System.Environment.NewLine;

    /// <summary>
    /// Puts "self", "linker" and the inspector variables into the environment (with
    /// <paramref name="onlyDirty"/>, only the variables changed since) and answers the lines that clear
    /// them again, the body of "CleanUserVariables".
    /// </summary>
    /// <remarks>
    /// The lines become Lua source, so a key that is not a plain Lua name is refused: it would break the
    /// script base's chunk, or be code of its own.
    /// </remarks>
    string InjectVariables(bool onlyDirty)
    {
        if (scriptEnv is null) Log.Error(name + " -> scriptenv is null", this);
        if (monoChild is null) Log.Error(name + " -> mono is null", this);
        if (scriptEnv is null || monoChild is null || Interactable is not { LuaState: { } state } owner) return "";
        scriptEnv.RawSet("self", monoChild.KorvaneObject);
        scriptEnv.RawSet("linker", KorvaneScriptLinker);
        var body = new StringBuilder();
        foreach (var variable in scriptVariables)
        {
            if (variable.variable is not { } holder) continue;
            string key = variable.key;
            if (!LuaNames.IsIdentifier(key))
            {
                Log.Error(Path + " -> the variable key \"" + key + "\" is not a Lua name; the variable is left out", this);
                continue;
            }
            if (variable.isArray)
            {
                if (holder.GetValue() is not List<ICommonVariable> elements) continue;
                var table = state.NewTable();
                for (int i = 0; i < elements.Count; i++)
                {
                    var element = elements[i];
                    if (onlyDirty && !holder.IsDirty && !element.IsDirty) continue;
                    element.IsDirty = false;
                    if (!owner.TryConfirmScriptValue(element.GetValue(), out var value)) continue;
                    table.RawSet(i + 1, value);
                    body.Append(CultureInfo.InvariantCulture, $"{key}[{i + 1}] = nil{LineSeparator}");
                }
                scriptEnv.RawSet(key, table);
                table.Dispose();
                body.Append(key).Append(" = nil").Append(LineSeparator);
                continue;
            }
            if (onlyDirty && !holder.IsDirty) continue;
            holder.IsDirty = false;
            if (!owner.TryConfirmScriptValue(holder.GetValue(), out var single)) continue;
            scriptEnv.RawSet(key, single);
            body.Append(key).Append(" = nil").Append(LineSeparator);
        }
        return body.ToString();
    }
}

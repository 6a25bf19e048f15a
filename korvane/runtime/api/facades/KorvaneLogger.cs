using System.Globalization;
using System.Text;
using Engine;
using Engine.Lua;

namespace Korvane.API;

/// <summary>
/// Scripts' way to the app's log: each line is a level prefix and the arguments joined by tabs.
/// </summary>
public static class KorvaneLogger
{
    public const string InfoPrefix = "Lua:\t";
    public const string WarningPrefix = "Lua Warning:\t";
    public const string ErrorPrefix = "Lua Error:\t";

    public static void Log(params object?[] args) => Engine.Log.Info(Line(InfoPrefix, args));

    public static void LogWarning(params object?[] args) => Engine.Log.Warning(Line(WarningPrefix, args));

    public static void LogError(params object?[] args) => Engine.Log.Error(Line(ErrorPrefix, args));

    /// <summary>
    /// Each call builds its own line: an argument's text form may run script code that logs in turn, and
    /// a buffer shared between calls would then be cleared halfway through the outer line.
    /// </summary>
    internal static string Line(string prefix, object?[]? args)
    {
        var line = new StringBuilder(prefix);
        if (args is null) return line.ToString();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) line.Append('\t');
            line.Append(TextOf(args[i]));
        }
        return line.ToString();
    }

    /// <summary>An argument's text: the invariant text form of its value, "table" or "function" for those, empty for nil.</summary>
    internal static string TextOf(object? value) => value switch
    {
        null => "",
        LuaTable => "table",
        LuaFunction => "function",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}

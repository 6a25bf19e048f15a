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

    /// <summary>The text a script author expects from Lua: lower-case booleans, invariant numbers, empty for nil.</summary>
    internal static string TextOf(object? value) => value switch
    {
        null => "",
        bool flag => flag ? "true" : "false",
        double number => LuaNumberText(number),
        float number => LuaNumberText(number),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        LuaTable => "table",
        LuaFunction => "function",
        _ => value.ToString() ?? "",
    };

    // Lua writes a float that holds a whole number with ".0", so 3.0 and 3 stay told apart.
    static string LuaNumberText(double number)
    {
        string text = number.ToString("R", CultureInfo.InvariantCulture);
        return double.IsFinite(number) && Math.Floor(number) == number && !text.Contains('E') ? text + ".0" : text;
    }
}

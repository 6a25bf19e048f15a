using System.Globalization;
using System.Text;
using Engine;

namespace Korvane.API;

/// <summary>Scripts' way into the app's log: each call writes its level's prefix and the arguments, joined by tabs.</summary>
public static class KorvaneLogger
{
    // One buffer for every call; main thread only, like the scripts that call it.
    static readonly StringBuilder buffer = new();

    public static void Log(params object?[] args) => Write(LogLevel.Info, "Lua:\t", args);

    public static void LogWarning(params object?[] args) => Write(LogLevel.Warning, "Lua Warning:\t", args);

    public static void LogError(params object?[] args) => Write(LogLevel.Error, "Lua Error:\t", args);

    static void Write(LogLevel level, string prefix, object?[]? args)
    {
        buffer.Clear().Append(prefix);
        for (int i = 0; i < (args?.Length ?? 0); i++)
        {
            if (i > 0) buffer.Append('\t');
            buffer.Append(Convert.ToString(args![i], CultureInfo.InvariantCulture));
        }
        Engine.Log.Write(level, buffer.ToString());
    }
}

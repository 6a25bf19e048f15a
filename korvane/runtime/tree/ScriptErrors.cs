using Engine;
using Engine.Lua;

namespace Korvane;

/// <summary>
/// How the callers of script hosts report an error that a host let through. Each caller reports it and
/// goes on with the next host, so one script's error never keeps the other scripts from their calls.
/// </summary>
internal static class ScriptErrors
{
    public static void Report(string prefix, Exception error, object? context) => Log.Error(prefix + " -> " + Describe(error), context);

    /// <summary>A script's error with its Lua traceback; any other failure in full, as it is the program's own.</summary>
    static string Describe(Exception error) => error is LuaScriptException script
        ? script.LuaStackTrace is { } trace ? script.Message + "\n" + trace : script.Message
        : error.ToString();
}

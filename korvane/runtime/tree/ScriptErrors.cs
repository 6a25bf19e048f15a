using Engine;

namespace Korvane;

/// <summary>
/// How the callers of script hosts report an error that a host let through. Each caller reports it and
/// goes on with the next host, so one script's error never keeps the other scripts from their calls.
/// </summary>
internal static class ScriptErrors
{
    public static void Report(string prefix, Exception error, object? context) =>
        Log.Error(prefix + " -> " + error, context);
}

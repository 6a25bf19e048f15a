namespace Engine.Lua;

/// <summary>The bridge's own log lines.</summary>
internal static class LuaLog
{
    public static void SkippedDeadCall() =>
        Log.Warning("A Lua function or routine was called after it or its state was released; the call was skipped.");
}

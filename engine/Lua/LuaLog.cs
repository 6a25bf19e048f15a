namespace Engine.Lua;

/// <summary>The bridge's own log lines.</summary>
internal static class LuaLog
{
    public static void SkippedDeadCall() =>
        System.Diagnostics.Trace.TraceWarning("A Lua function was called after it or its state was released; the call was skipped.");
}

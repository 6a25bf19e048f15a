namespace Engine.Lua;

/// <summary>A script failed: a Lua error, a syntax error, its memory cap or its instruction budget.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message, string? luaStackTrace = null) : base(message)
    {
        LuaStackTrace = luaStackTrace;
    }

    /// <summary>The Lua traceback where the error was raised ("stack traceback:" and its lines), when known.</summary>
    public string? LuaStackTrace { get; }

    public override string ToString() => LuaStackTrace is null ? base.ToString() : $"{Message}\n{LuaStackTrace}\n{base.ToString()}";
}

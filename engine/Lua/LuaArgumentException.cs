namespace Engine.Lua;

/// <summary>A script passed a value a member cannot take; reported to the script as a "bad argument" error.</summary>
internal sealed class LuaArgumentException(int luaIndex, string expected, string got) : Exception($"{expected} expected, got {got}")
{
    /// <summary>The argument's place on the Lua stack of the call.</summary>
    public int LuaIndex { get; } = luaIndex;
    public string Expected { get; } = expected;
    public string Got { get; } = got;
}

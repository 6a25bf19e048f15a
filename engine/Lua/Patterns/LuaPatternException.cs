namespace Engine.Lua.Patterns;

/// <summary>A malformed pattern or replacement, with Lua's own message.</summary>
internal sealed class LuaPatternException(string message) : Exception(message);

/// <summary>Matching spent the call's instruction budget.</summary>
internal sealed class LuaPatternBudgetException() : Exception("instruction budget spent");

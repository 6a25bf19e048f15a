namespace Engine.Lua;

/// <summary>
/// A component at the root of a tree whose scripts run in one Lua state: what the tree's components
/// allocate for it on their own (a video that plays as it wakes) counts against that state's memory.
/// </summary>
public interface IScriptStateOwner
{
    /// <summary>The state, or null while there is none.</summary>
    LuaState? LuaState { get; }
}

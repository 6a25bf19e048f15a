using Engine.Lua;

namespace Korvane.API;

/// <summary>
/// What scripts may use: the types of <see cref="LuaCallHost"/> are reachable as globals of their own
/// names; a value of any other type reaches scripts as an opaque handle with no members.
/// </summary>
public static class LuaConfig
{
    public static readonly Type[] LuaCallHost =
    [
        typeof(KorvaneLogger),
        typeof(KorvaneScriptLinker),
        typeof(KorvaneCoroutine),
        typeof(WaitForSeconds),
        typeof(WaitForSecondsRealtime),
        typeof(WaitForEndOfFrame),
        typeof(WaitForFixedUpdate),
        typeof(WaitUntil),
    ];

    static readonly Lazy<LuaTypeRegistry> registry = new(() => new LuaTypeRegistry(LuaCallHost));

    /// <summary>The registrations every interactable's Lua state is made with, built once.</summary>
    public static LuaTypeRegistry Registry => registry.Value;
}

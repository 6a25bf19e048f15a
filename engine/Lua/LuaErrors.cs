/*
 * Words failures for scripts in the style of Lua's own messages. Describe turns an exception from
 * a member call into text, while DescribeValue and TypeName supply the "got" part for argument
 * errors.
 */
using System.Reflection;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>The texts of the errors the bridge reports to scripts.</summary>
internal static class LuaErrors
{
    public static string Describe(LuaMember? member, Exception error)
    {
        // Reflection may wrap an exception more than once, so the loop unwraps until it reaches
        // the real cause.
        while (error is TargetInvocationException { InnerException: { } inner })
            error = inner;
        if (member is null)
            return error.Message;
        // The self case must precede the general argument case. Stack indexes become script
        // positions by subtracting FirstArgument: with FirstArgument 2, index 3 is argument #2.
        return error switch
        {
            LuaArgumentException bad when member.HasSelf && bad.LuaIndex == 1 =>
                $"calling '{member.Name}' on bad self ({bad.Expected} expected, got {bad.Got})",
            LuaArgumentException bad =>
                $"bad argument #{bad.LuaIndex - member.FirstArgument + 1} to '{member.Name}' ({bad.Expected} expected, got {bad.Got})",
            LuaScriptException script => script.Message,
            _ => $"{member.Name}: {error.Message}",
        };
    }

    public static string NonStringErrorObject(IntPtr L, int index) =>
        $"(error object is a {TypeName(LuaApi.lua_type(L, index))} value)";

    /// <summary>How a value is named in an error: a bridged value by its type's script name.</summary>
    public static unsafe string DescribeValue(LuaState state, IntPtr L, int index)
    {
        var type = LuaApi.lua_type(L, index);
        if (type != LuaType.UserData)
            return TypeName(type);
        var header = (LuaUserdataHeader*)LuaApi.lua_touserdata(L, index);
        // A type id of zero or more indexes the registry's types; otherwise the name comes from
        // the object behind the handle, if it is still there.
        if (header->TypeId >= 0)
            return state.Registry.Types[header->TypeId].ScriptName;
        var value = state.Handles[header->Handle];
        return value is null ? "released object" : state.Registry.FindFor(value.GetType())?.ScriptName ?? "object";
    }

    /// <summary>
    /// None and nil stay distinct, so a script can tell a missing argument from an explicit nil.
    /// </summary>
    public static string TypeName(LuaType type) => type switch
    {
        LuaType.None => "no value",
        LuaType.Nil => "nil",
        LuaType.Boolean => "boolean",
        LuaType.LightUserData or LuaType.UserData => "userdata",
        LuaType.Number => "number",
        LuaType.String => "string",
        LuaType.Table => "table",
        LuaType.Function => "function",
        LuaType.Thread => "thread",
        _ => "value",
    };
}

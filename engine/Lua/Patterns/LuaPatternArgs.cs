using System.Runtime.InteropServices;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua.Patterns;

/// <summary>Arguments read as the stock library reads them, with its messages.</summary>
internal static unsafe class LuaPatternArgs
{
    /// <summary>A string, or a number converted in place as Lua's own library does.</summary>
    public static LuaPatternText CheckString(IntPtr L, int arg, string function)
    {
        var type = LuaApi.lua_type(L, arg);
        if (type is not (LuaType.String or LuaType.Number))
            throw TypeError(L, arg, function, "string");
        return ReadString(L, arg);
    }

    public static LuaPatternText ReadString(IntPtr L, int index)
    {
        byte* bytes = LuaApi.lua_tolstring(L, index, out nuint length);
        if (length > int.MaxValue)
            throw new LuaPatternException("string too long for pattern matching");
        return new LuaPatternText(bytes, (int)length);
    }

    public static long OptInteger(IntPtr L, int arg, string function, long fallback)
    {
        var type = LuaApi.lua_type(L, arg);
        if (type is LuaType.None or LuaType.Nil)
            return fallback;
        int isInteger;
        long value = LuaApi.lua_tointegerx(L, arg, &isInteger);
        if (isInteger != 0)
            return value;
        int isNumber;
        LuaApi.lua_tonumberx(L, arg, &isNumber);
        if (isNumber != 0)
            throw ArgumentError(L, arg, function, "number has no integer representation");
        throw TypeError(L, arg, function, "number");
    }

    /// <summary>A 1-based, possibly negative position made a 0-based offset, as string functions count them.</summary>
    public static long StartOffset(long position, int length)
    {
        if (position > 0)
            return position - 1;
        if (position == 0 || position < -(long)length)
            return 0;
        return length + position;
    }

    public static LuaPatternException TypeError(IntPtr L, int arg, string function, string expected) =>
        ArgumentError(L, arg, function, $"{expected} expected, got {TypeName(L, arg)}");

    /// <summary>
    /// The stock message: the function named as its caller called it, and a method call's arguments
    /// counted without the string it was called on. The script called the prelude's wrapper, one
    /// level up. A wrapper called by a C function (pcall) goes by its library name, as the stock
    /// functions then do; one reached by a tail call no longer knows how it was called (the stock C
    /// functions, never tail-called, do) and goes by its own name.
    /// </summary>
    static LuaPatternException ArgumentError(IntPtr L, int arg, string function, string message)
    {
        LuaDebugRecord call = default;
        string? name = null;
        bool method = false, tail = false;
        if (LuaApi.lua_getstack(L, 1, &call) != 0)
        {
            fixed (byte* what = "nt\0"u8) LuaApi.lua_getinfo(L, what, &call);
            name = call.Name is null ? null : Marshal.PtrToStringUTF8((IntPtr)call.Name);
            method = call.NameWhat is not null && Marshal.PtrToStringUTF8((IntPtr)call.NameWhat) == "method";
            tail = call.IsTailCall != 0;
        }
        name ??= tail ? function : "string." + function;
        if (method && --arg == 0)
            return new($"calling '{name}' on bad self ({message})");
        return new($"bad argument #{arg} to '{name}' ({message})");
    }

    static string TypeName(IntPtr L, int arg) => LuaApi.lua_type(L, arg) switch
    {
        LuaType.None => "no value",
        LuaType.Nil => "nil",
        LuaType.Boolean => "boolean",
        LuaType.LightUserData => "light userdata",
        LuaType.Number => "number",
        LuaType.String => "string",
        LuaType.Table => "table",
        LuaType.Function => "function",
        LuaType.UserData => "userdata",
        _ => "thread",
    };
}

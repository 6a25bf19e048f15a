/*
 * Compares the operands at stack indexes 1 and 2 for values stored inline, boxed structs and class
 * objects. Each comparison checks both operands before it calls the equality delegate, then pushes
 * one boolean and returns 1, the number of results for Lua.
 */
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>Equality of bridged values: a value of another type is not equal, never an error.</summary>
internal static unsafe class LuaBuiltins
{
    public static int EqualInline<T>(LuaState state, IntPtr L, int typeId, Func<T, T, bool> equals) where T : unmanaged
    {
        // ReadInline throws on a mismatch, so both type ids are tested first to turn that case
        // into false.
        bool equal = IsInline(L, 1, typeId) && IsInline(L, 2, typeId)
            && equals(LuaArgs.ReadInline<T>(state, L, 1, typeId), LuaArgs.ReadInline<T>(state, L, 2, typeId));
        LuaApi.lua_pushboolean(L, equal ? 1 : 0);
        return 1;
    }

    public static int EqualBoxed<T>(LuaState state, IntPtr L, int typeId, Func<T, T, bool> equals) where T : struct
    {
        bool equal = LuaArgs.HandleTarget(state, L, 1) is T a && LuaArgs.HandleTarget(state, L, 2) is T b && equals(a, b);
        LuaApi.lua_pushboolean(L, equal ? 1 : 0);
        return 1;
    }

    public static int EqualObjects<T>(LuaState state, IntPtr L, int typeId, Func<T, T, bool> equals) where T : class
    {
        // A null target fails the type pattern, so equals receives two non-null objects.
        bool equal = LuaArgs.HandleTarget(state, L, 1) is T a && LuaArgs.HandleTarget(state, L, 2) is T b && equals(a, b);
        LuaApi.lua_pushboolean(L, equal ? 1 : 0);
        return 1;
    }

    /// <summary>
    /// The type test comes first so that the header is read from full userdata only.
    /// </summary>
    static bool IsInline(IntPtr L, int index, int typeId) =>
        LuaApi.lua_type(L, index) == LuaType.UserData && ((LuaUserdataHeader*)LuaApi.lua_touserdata(L, index))->TypeId == typeId;
}

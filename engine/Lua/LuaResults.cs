using System.Runtime.CompilerServices;
using Engine.Lua.Native;

namespace Engine.Lua;

/// <summary>Pushes one value of a known type.</summary>
internal delegate void LuaPusher<T>(LuaState state, IntPtr L, T value);

/// <summary>Pushes results for the compiled invokers, each typed so that nothing is boxed.</summary>
internal static unsafe class LuaResults
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBoolean(IntPtr L, bool value) => LuaApi.lua_pushboolean(L, value ? 1 : 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushInteger(IntPtr L, long value) => LuaApi.lua_pushinteger(L, value);

    public static void PushUInt64(IntPtr L, ulong value) => LuaApi.lua_pushinteger(L, unchecked((long)value));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNumber(IntPtr L, double value) => LuaApi.lua_pushnumber(L, value);

    public static void PushString(IntPtr L, string? value)
    {
        if (value is null)
            LuaApi.lua_pushnil(L);
        else
            LuaStrings.Push(L, value);
    }

    public static void PushInline<T>(LuaState state, IntPtr L, T value, int typeId) where T : unmanaged
    {
        int metatable = state.Types.InstanceMetatable(typeId);
        var header = (LuaUserdataHeader*)LuaApi.lua_newuserdatauv(L, (nuint)(LuaUserdataHeader.PayloadOffset + sizeof(T)), 0);
        header->TypeId = typeId;
        header->Handle = 0;
        *(T*)((byte*)header + LuaUserdataHeader.PayloadOffset) = value;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, metatable);
        LuaApi.lua_setmetatable(L, -2);
    }

    /// <summary>Pushes a boxed inline value (a value read without a known type).</summary>
    public static void PushBoxedInline<T>(LuaState state, IntPtr L, object value, int typeId) where T : unmanaged =>
        PushInline(state, L, (T)value, typeId);

    public static void PushObject(LuaState state, IntPtr L, object? value) => LuaValues.PushObject(state, L, value);

    public static void PushNullable<T>(LuaState state, IntPtr L, T? value, LuaPusher<T> push) where T : struct
    {
        if (value.HasValue)
            push(state, L, value.GetValueOrDefault());
        else
            LuaApi.lua_pushnil(L);
    }

    /// <summary>A list crosses as a new 1-based table.</summary>
    public static void PushSequence<T>(LuaState state, IntPtr L, IEnumerable<T>? items, LuaPusher<T> push)
    {
        if (items is null)
        {
            LuaApi.lua_pushnil(L);
            return;
        }
        int count = items is ICollection<T> c ? c.Count : 0;
        // Pushing is never refused by the allocator, so a long list checks the cap itself as it grows.
        CheckRoom(state, 16L * count);
        LuaApi.lua_createtable(L, count, 0);
        long i = 0;
        foreach (var item in items)
        {
            push(state, L, item);
            LuaApi.lua_rawseti(L, -2, ++i);
            if ((i & 1023) == 0) CheckRoom(state, 0);
        }
    }

    /// <summary>A dictionary crosses as a new table; entries whose key is nil in Lua are left out.</summary>
    public static void PushMap<TKey, TValue>(LuaState state, IntPtr L, IEnumerable<KeyValuePair<TKey, TValue>>? entries, LuaPusher<TKey> pushKey, LuaPusher<TValue> pushValue)
    {
        if (entries is null)
        {
            LuaApi.lua_pushnil(L);
            return;
        }
        LuaApi.lua_createtable(L, 0, entries is ICollection<KeyValuePair<TKey, TValue>> c ? c.Count : 0);
        foreach (var (key, value) in entries)
        {
            pushKey(state, L, key);
            if (LuaValues.IsInvalidKey(L, -1))
            {
                LuaApi.Pop(L, 1);
                continue;
            }
            pushValue(state, L, value);
            LuaApi.lua_rawset(L, -3);
        }
    }

    static void CheckRoom(LuaState state, long more)
    {
        long limit = state.MemoryLimit;
        if (limit > 0 && state.MemoryInUse + more > limit)
            throw new InsufficientMemoryException($"not enough memory: the result does not fit in the script's limit of {limit} bytes");
    }
}

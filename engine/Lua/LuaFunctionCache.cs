using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// Gives the host one <see cref="LuaFunction"/> per Lua function while the host holds it: a
/// weak-keyed Lua table maps each function to its reference number, and the C# side maps that
/// number weakly to the wrapper.
/// </summary>
internal sealed unsafe class LuaFunctionCache(LuaState state)
{
    readonly Dictionary<int, WeakReference<LuaFunction>> byReference = [];
    int idsReference;

    public void Open(int weakKeyedTable) => idsReference = weakKeyedTable;

    /// <summary>The wrapper of the function at <paramref name="index"/> (the value stays on the stack).</summary>
    public LuaFunction Get(IntPtr L, int index)
    {
        index = LuaApi.lua_absindex(L, index);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, idsReference);
        LuaApi.lua_pushvalue(L, index);
        if (LuaApi.lua_rawget(L, -2) == LuaType.Number
            && byReference.TryGetValue((int)LuaApi.lua_tointegerx(L, -1, null), out var weak)
            && weak.TryGetTarget(out var known))
        {
            LuaApi.Pop(L, 2);
            return known;
        }
        LuaApi.Pop(L, 1);
        LuaApi.lua_pushvalue(L, index);
        var created = new LuaFunction(state, L);
        LuaApi.lua_pushvalue(L, index);
        LuaApi.lua_pushinteger(L, created.Reference);
        LuaApi.lua_rawset(L, -3);
        LuaApi.Pop(L, 1);
        byReference[created.Reference] = new WeakReference<LuaFunction>(created);
        return created;
    }

    /// <summary>Drops what the cache knows of a reference that is about to be released.</summary>
    public void Forget(IntPtr L, int reference)
    {
        if (!byReference.Remove(reference))
            return;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, reference);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, idsReference);
        LuaApi.lua_pushvalue(L, -2);
        // A newer wrapper of the same function may have taken its place.
        if (LuaApi.lua_rawget(L, -2) == LuaType.Number && LuaApi.lua_tointegerx(L, -1, null) == reference)
        {
            LuaApi.lua_pushvalue(L, -3);
            LuaApi.lua_pushnil(L);
            LuaApi.lua_rawset(L, -4);
        }
        LuaApi.Pop(L, 3);
    }
}

using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>A Lua table held by the host: read and written raw, or looked up through its metatable.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, IntPtr L) : base(state, L) { }

    /// <summary>The value at <paramref name="key"/> without metamethods; Lua integers come back as long, floats as double.</summary>
    public object? RawGet(object key)
    {
        var (L, top) = Begin();
        try
        {
            LuaValues.PushObject(State, L, key);
            LuaApi.lua_rawget(L, -2);
            return LuaValues.Read(State, L, -1);
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    public void RawSet(object key, object? value)
    {
        var (L, top) = Begin();
        try
        {
            LuaValues.PushObject(State, L, key);
            if (LuaValues.IsInvalidKey(L, -1))
                throw new ArgumentException("A Lua table key cannot be nil or NaN.", nameof(key));
            LuaValues.PushObject(State, L, value);
            LuaApi.lua_rawset(L, -3);
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    /// <summary>The value at <paramref name="key"/> as a script would read it: an environment falls back to the globals.</summary>
    public object? Get(object key)
    {
        var (L, top) = Begin();
        try
        {
            PushLookup(L, key);
            return LuaValues.Read(State, L, -1);
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    /// <summary>The function a script would find under <paramref name="name"/>, or null when there is none.</summary>
    public LuaFunction? GetFunction(string name)
    {
        var (L, top) = Begin();
        try
        {
            PushLookup(L, name);
            return LuaApi.lua_type(L, -1) == LuaType.Function ? State.Functions.Get(L, -1) : null;
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    /// <summary>The raw length (the border of the sequence part).</summary>
    public long Length
    {
        get
        {
            var (L, top) = Begin();
            long length = (long)LuaApi.lua_rawlen(L, -1);
            LuaApi.lua_settop(L, top);
            return length;
        }
    }

    /// <summary>The values at 1 to <see cref="Length"/>.</summary>
    public List<object?> ToList()
    {
        var (L, top) = Begin();
        try
        {
            long length = (long)LuaApi.lua_rawlen(L, -1);
            var items = new List<object?>((int)Math.Min(length, 1 << 20));
            for (long i = 1; i <= length; i++)
            {
                LuaApi.lua_rawgeti(L, -1, i);
                items.Add(LuaValues.Read(State, L, -1));
                LuaApi.Pop(L, 1);
            }
            return items;
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    /// <summary>Every key and value, in Lua's traversal order.</summary>
    public Dictionary<object, object?> ToDictionary()
    {
        var (L, top) = Begin();
        try
        {
            var entries = new Dictionary<object, object?>();
            LuaApi.lua_pushnil(L);
            while (LuaApi.lua_next(L, -2) != 0)
            {
                entries[LuaValues.Read(State, L, -2)!] = LuaValues.Read(State, L, -1);
                LuaApi.Pop(L, 1);
            }
            return entries;
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    /// <summary>Pushes the table; answers the stack top to restore when done.</summary>
    (IntPtr L, int Top) Begin()
    {
        ObjectDisposedException.ThrowIf(!IsAlive, this);
        State.CheckUsable();
        var L = State.Current;
        State.EnsureStack(L, 6);
        int top = LuaApi.lua_gettop(L);
        Push(L);
        return (L, top);
    }

    /// <summary>Runs <c>table[key]</c> in protected mode, since a metamethod may run (and fail). Leaves the table and the value.</summary>
    void PushLookup(IntPtr L, object key)
    {
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, State.GetHelperReference);
        LuaApi.lua_pushvalue(L, -2);
        LuaValues.PushObject(State, L, key);
        State.CallProtected(L, 2, 1);
    }
}

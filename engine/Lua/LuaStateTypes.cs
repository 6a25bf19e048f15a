using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// A state's metatables and type tables, built the first time a script meets each type: a state
/// pays only for the types its scripts use, however long the list of exposed types is.
/// </summary>
internal sealed unsafe class LuaStateTypes(LuaState state)
{
    readonly int[] instanceMetatables = new int[state.Registry.Types.Count];
    readonly int[] typeTables = new int[state.Registry.Types.Count];
    int opaqueMetatable;
    int eventAccessMetatable;

    public int InstanceMetatable(int typeId)
    {
        int reference = instanceMetatables[typeId];
        if (reference == 0)
            instanceMetatables[typeId] = reference = BuildInstanceMetatable(state.Registry.Types[typeId]);
        return reference;
    }

    /// <summary>Pushes the userdata of an object held by handle: the live one when the object already has one.</summary>
    public void PushHandle(IntPtr L, object value, LuaExposedType? type, bool shareIdentity)
    {
        if (shareIdentity && state.Handles.TryGetNewest(value, out int known))
        {
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, state.HandleCacheReference);
            if (LuaApi.lua_rawgeti(L, -1, known) == LuaType.UserData)
            {
                LuaApi.lua_rotate(L, -2, 1);
                LuaApi.Pop(L, 1);
                return;
            }
            LuaApi.Pop(L, 2);
        }
        int metatable = value is LuaEventAccess ? EventAccessMetatable()
            : type is null ? OpaqueMetatable()
            : InstanceMetatable(type.Id);
        int handle = state.Handles.Add(value, shareIdentity);
        var header = (LuaUserdataHeader*)LuaApi.lua_newuserdatauv(L, (nuint)sizeof(LuaUserdataHeader), 0);
        header->TypeId = LuaUserdataHeader.ByHandle;
        header->Handle = handle;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, metatable);
        LuaApi.lua_setmetatable(L, -2);
        if (shareIdentity)
        {
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, state.HandleCacheReference);
            LuaApi.lua_pushvalue(L, -2);
            LuaApi.lua_rawseti(L, -2, handle);
            LuaApi.Pop(L, 1);
        }
    }

    /// <summary>The globals' fallback (key at 1): pushes the type table of the exposed type of that name, or nil.</summary>
    public int ResolveGlobal(IntPtr L)
    {
        var type = LuaApi.lua_type(L, 1) == LuaType.String ? state.Registry.FindByName(LuaStrings.Read(L, 1)) : null;
        if (type is null)
        {
            LuaApi.lua_pushnil(L);
            return 1;
        }
        PushTypeTable(L, type);
        // Later lookups find it without the fallback.
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, LuaApi.GlobalsSlot);
        LuaApi.lua_pushvalue(L, 1);
        LuaApi.lua_pushvalue(L, -3);
        LuaApi.lua_rawset(L, -3);
        LuaApi.Pop(L, 1);
        return 1;
    }

    public void PushTypeTable(IntPtr L, LuaExposedType type)
    {
        if (typeTables[type.Id] == 0)
        {
            BuildTypeTable(L, type);
            typeTables[type.Id] = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        }
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, typeTables[type.Id]);
    }

    int BuildInstanceMetatable(LuaExposedType type)
    {
        var L = state.Current;
        NewLockedMetatable(L, type.ScriptName);
        PushWrapped(L, type.Methods);
        // Without getters the methods table itself is the fastest __index.
        if (type.Getters.Count > 0)
            PushIndex(L, type.Getters);
        SetField(L, "__index");
        SetNewIndex(L, "newindex"u8, type.Setters, type.ScriptName);
        SetWrapped(L, type.Metamethods);
        if (type.HoldsByHandle)
            SetCollector(L);
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    void BuildTypeTable(IntPtr L, LuaExposedType type)
    {
        PushWrapped(L, type.StaticMethods);
        foreach (var (name, value) in type.EnumValues)
        {
            LuaApi.lua_pushinteger(L, value);
            SetField(L, name);
        }
        NewLockedMetatable(L, type.ScriptName);
        if (type.StaticGetters.Count > 0)
        {
            LuaApi.lua_pushnil(L);
            PushIndex(L, type.StaticGetters);
            SetField(L, "__index");
        }
        SetNewIndex(L, "staticNewindex"u8, type.StaticSetters, type.ScriptName);
        if (type.Constructor is { } constructor)
            SetWrapped(L, new() { ["__call"] = constructor });
        LuaApi.lua_setmetatable(L, -2);
    }

    int OpaqueMetatable()
    {
        if (opaqueMetatable == 0)
        {
            var L = state.Current;
            NewLockedMetatable(L, "object");
            SetCollector(L);
            opaqueMetatable = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        }
        return opaqueMetatable;
    }

    int EventAccessMetatable()
    {
        if (eventAccessMetatable == 0)
        {
            var L = state.Current;
            NewLockedMetatable(L, "event");
            SetWrapped(L, new() { ["__call"] = state.Registry.EventCall });
            SetCollector(L);
            eventAccessMetatable = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        }
        return eventAccessMetatable;
    }

    static void NewLockedMetatable(IntPtr L, string name)
    {
        LuaApi.lua_createtable(L, 0, 8);
        LuaStrings.Push(L, "locked");
        SetField(L, "__metatable");
        LuaStrings.Push(L, name);
        SetField(L, "__name");
    }

    static void SetCollector(IntPtr L)
    {
        LuaApi.lua_pushcclosure(L, LuaCallbacks.CollectHandlePointer, 0);
        SetField(L, "__gc");
    }

    /// <summary>Replaces the methods table (or nil) on top with the C <c>__index</c> over it and the getters.</summary>
    static void PushIndex(IntPtr L, Dictionary<string, LuaMember> getters)
    {
        LuaApi.lua_createtable(L, 0, getters.Count);
        foreach (var (name, getter) in getters)
        {
            LuaApi.lua_pushinteger(L, getter.Id);
            SetField(L, name);
        }
        LuaApi.lua_pushcclosure(L, LuaCallbacks.IndexPointer, 2);
    }

    /// <summary>Sets <c>__newindex</c> to the prelude's closure over the setters, which raises for names that cannot be set.</summary>
    void SetNewIndex(IntPtr L, ReadOnlySpan<byte> factory, Dictionary<string, LuaMember> setters, string typeName)
    {
        LuaSandbox.PushBridgeFunction(state, L, factory);
        PushClosures(L, setters);
        LuaStrings.Push(L, typeName);
        state.CallProtected(L, 2, 1);
        SetField(L, "__newindex");
    }

    /// <summary>Pushes a table of the members' bare C closures by name, which the setter functions call.</summary>
    static void PushClosures(IntPtr L, Dictionary<string, LuaMember> members)
    {
        LuaApi.lua_createtable(L, 0, members.Count);
        foreach (var (name, member) in members)
        {
            PushClosure(L, member);
            SetField(L, name);
        }
    }

    /// <summary>
    /// Pushes a table of the members by name, each as the fixed-arity Lua function that calls it
    /// and raises the error it reports; all made in one call into Lua.
    /// </summary>
    void PushWrapped(IntPtr L, Dictionary<string, LuaMember> members)
    {
        LuaSandbox.PushBridgeFunction(state, L, "wrapAll"u8);
        PushClosures(L, members);
        LuaApi.lua_createtable(L, 0, members.Count);
        foreach (var (name, member) in members)
        {
            LuaApi.lua_pushinteger(L, member.Variadic || member.Arity > LuaPrelude.MaxFixedArity ? -1 : member.Arity);
            SetField(L, name);
        }
        state.CallProtected(L, 2, 1);
    }

    /// <summary>Sets the wrapped members as fields of the table on top.</summary>
    void SetWrapped(IntPtr L, Dictionary<string, LuaMember> members)
    {
        PushWrapped(L, members);
        LuaApi.lua_pushnil(L);
        while (LuaApi.lua_next(L, -2) != 0)
        {
            LuaApi.lua_pushvalue(L, -2);
            LuaApi.lua_rotate(L, -2, 1);
            LuaApi.lua_rawset(L, -5);
        }
        LuaApi.Pop(L, 1);
    }

    public static void PushClosure(IntPtr L, LuaMember member)
    {
        LuaApi.lua_pushinteger(L, member.Id);
        LuaApi.lua_pushcclosure(L, LuaCallbacks.InvokeMemberPointer, 1);
    }

    /// <summary>Sets field <paramref name="name"/> of the table under the value on top to that value, popping it.</summary>
    static void SetField(IntPtr L, string name)
    {
        LuaStrings.Push(L, name);
        LuaApi.lua_rotate(L, -2, 1);
        LuaApi.lua_rawset(L, -3);
    }
}

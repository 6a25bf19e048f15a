using System.Runtime.InteropServices;
using Engine.Lua.Native;

namespace Engine.Lua;

/// <summary>
/// Opens only the libraries scripts may use and runs the bridge's prelude, which strips what is
/// left over (file access, bytecode, process control, debug) and wraps <c>load</c>.
/// </summary>
internal static unsafe class LuaSandbox
{
    static readonly Lazy<IntPtr> library = new(() => NativeLibrary.Load("lua54", typeof(LuaApi).Assembly, null));

    public static void Open(LuaState state)
    {
        var L = state.MainThread;
        Require(L, "_G"u8, "luaopen_base");
        Require(L, "string"u8, "luaopen_string");
        Require(L, "table"u8, "luaopen_table");
        Require(L, "math"u8, "luaopen_math");
        Require(L, "utf8"u8, "luaopen_utf8");
        Require(L, "coroutine"u8, "luaopen_coroutine");
        // Reduced to time, clock, date and difftime by the prelude.
        Require(L, "os"u8, "luaopen_os");
        // Only the prelude keeps a few of its functions, as private locals.
        Require(L, "debug"u8, "luaopen_debug");

        // One copy stays at the bottom of the main thread's stack for the host's own calls.
        LuaApi.lua_pushcclosure(L, LuaCallbacks.ErrorHandlerPointer, 0);
        LuaApi.lua_pushvalue(L, LuaState.HostErrorHandlerIndex);
        state.ErrorHandlerReference = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);

        LuaPreludeCode.Push(state, L);
        LuaApi.lua_pushlightuserdata(L, state.ErrorMarker);
        LuaApi.lua_pushcclosure(L, LuaCallbacks.BudgetMessagePointer, 0);
        LuaApi.lua_pushcclosure(L, LuaCallbacks.BudgetSpentPointer, 0);
        LuaApi.lua_pushcclosure(L, LuaCallbacks.TakeDeferredErrorPointer, 0);
        Patterns.LuaPatternFunctions.Push(L);
        state.CallProtected(L, 5, 1);
        state.BridgeReference = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        state.Hooks.Prepare();

        state.GetHelperReference = ReferenceBridgeFunction(state, L, "get"u8);
        state.HandleCacheReference = NewWeakTable(L, "v"u8);
        state.Functions.Open(NewWeakTable(L, "k"u8));

        PushBridgeFunction(state, L, "resolveGlobals"u8);
        LuaStateTypes.PushClosure(L, state.Registry.GlobalLookup);
        state.CallProtected(L, 1, 0);
    }

    /// <summary>Pushes a function of the prelude's bridge table.</summary>
    public static void PushBridgeFunction(LuaState state, IntPtr L, ReadOnlySpan<byte> name)
    {
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, state.BridgeReference);
        PushName(L, name);
        LuaApi.lua_rawget(L, -2);
        LuaApi.lua_rotate(L, -2, -1);
        LuaApi.Pop(L, 1);
    }

    public static void PushName(IntPtr L, ReadOnlySpan<byte> name)
    {
        fixed (byte* p = name)
            LuaApi.lua_pushlstring(L, p, (nuint)name.Length);
    }

    static int ReferenceBridgeFunction(LuaState state, IntPtr L, ReadOnlySpan<byte> name)
    {
        PushBridgeFunction(state, L, name);
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    static int NewWeakTable(IntPtr L, ReadOnlySpan<byte> mode)
    {
        LuaApi.lua_createtable(L, 0, 0);
        LuaApi.lua_createtable(L, 0, 1);
        PushName(L, "__mode"u8);
        PushName(L, mode);
        LuaApi.lua_rawset(L, -3);
        LuaApi.lua_setmetatable(L, -2);
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    static void Require(IntPtr L, ReadOnlySpan<byte> name, string opener)
    {
        var open = NativeLibrary.GetExport(library.Value, opener);
        fixed (byte* p = name)
            LuaApi.luaL_requiref(L, p, open, 1);
        LuaApi.Pop(L, 1);
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Engine.Lua.Native;

/// <summary>
/// Direct imports of the Lua 5.4 C API from the native library that ships in the KeraLua package.
/// The bridge's hot paths call these rather than KeraLua's wrapper, which allocates per call.
/// Only leaf functions that never allocate (and so can never run a garbage-collection step that
/// would call back into managed code) carry <see cref="SuppressGCTransitionAttribute"/>.
/// Every function that can raise a Lua error is called either inside a protected call, or at a
/// moment when the memory cap is not enforced and no metamethod can run, so no longjmp ever
/// crosses a managed frame.
/// </summary>
internal static unsafe partial class LuaApi
{
    const string Library = "lua54";

    public const int RegistryIndex = -1000000 - 1000;
    public const int MainThreadSlot = 1;
    public const int GlobalsSlot = 2;
    public const int MultipleResults = -1;
    public const int NoReference = -2;
    public const int NilReference = -1;

    public static int UpvalueIndex(int i) => RegistryIndex - i;

    // State and threads
    [DllImport(Library)] public static extern IntPtr lua_newstate(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint, nuint, IntPtr> allocator, IntPtr ud);
    [DllImport(Library)] public static extern void lua_close(IntPtr L);
    [DllImport(Library)] public static extern IntPtr luaL_newstate();
    [DllImport(Library)] public static extern IntPtr lua_getallocf(IntPtr L, out IntPtr ud);
    [DllImport(Library)] public static extern IntPtr lua_newthread(IntPtr L);
    [DllImport(Library)] public static extern LuaStatus lua_resume(IntPtr L, IntPtr from, int nargs, out int nresults);
    [DllImport(Library)] public static extern LuaStatus lua_closethread(IntPtr L, IntPtr from);
    [DllImport(Library), SuppressGCTransition] public static extern LuaStatus lua_status(IntPtr L);
    [DllImport(Library)] public static extern void lua_xmove(IntPtr from, IntPtr to, int n);

    // Stack
    [DllImport(Library), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int index);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int index);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_rotate(IntPtr L, int index, int n);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_absindex(IntPtr L, int index);
    [DllImport(Library)] public static extern int lua_checkstack(IntPtr L, int n);

    // Reading values
    [DllImport(Library), SuppressGCTransition] public static extern LuaType lua_type(IntPtr L, int index);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_isinteger(IntPtr L, int index);
    [DllImport(Library), SuppressGCTransition] public static extern double lua_tonumberx(IntPtr L, int index, int* isnum);
    [DllImport(Library), SuppressGCTransition] public static extern long lua_tointegerx(IntPtr L, int index, int* isnum);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int index);
    [DllImport(Library), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr L, int index);
    [DllImport(Library), SuppressGCTransition] public static extern IntPtr lua_tothread(IntPtr L, int index);
    [DllImport(Library), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int index);
    [DllImport(Library), SuppressGCTransition] public static extern nuint lua_rawlen(IntPtr L, int index);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int index1, int index2);
    /// <summary>Converts a number in place, which allocates; only a string value reads without allocating.</summary>
    [DllImport(Library)] public static extern byte* lua_tolstring(IntPtr L, int index, out nuint length);
    /// <summary><c>lua_tolstring</c> for a value already known to be a string: no conversion, no allocation.</summary>
    [DllImport(Library, EntryPoint = "lua_tolstring"), SuppressGCTransition] public static extern byte* lua_tostringvalue(IntPtr L, int index, out nuint length);

    // Pushing values
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr L, long n);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, void* p);
    [DllImport(Library)] public static extern byte* lua_pushlstring(IntPtr L, byte* s, nuint length);
    [DllImport(Library)] public static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
    [DllImport(Library)] public static extern int lua_pushthread(IntPtr L);

    // Tables, userdata and metatables (raw access only: no metamethod ever runs from managed code)
    [DllImport(Library)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Library)] public static extern void* lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);
    [DllImport(Library), SuppressGCTransition] public static extern LuaType lua_rawget(IntPtr L, int index);
    [DllImport(Library), SuppressGCTransition] public static extern LuaType lua_rawgeti(IntPtr L, int index, long n);
    [DllImport(Library)] public static extern void lua_rawset(IntPtr L, int index);
    [DllImport(Library)] public static extern void lua_rawseti(IntPtr L, int index, long n);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr L, int index);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_setmetatable(IntPtr L, int index);
    [DllImport(Library)] public static extern int lua_next(IntPtr L, int index);

    // Calls, chunks and hooks
    [DllImport(Library)] public static extern LuaStatus lua_pcallk(IntPtr L, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);
    [DllImport(Library)] public static extern LuaStatus luaL_loadbufferx(IntPtr L, byte* buffer, nuint size, byte* name, byte* mode);
    [DllImport(Library)] public static extern int lua_dump(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, IntPtr, int> writer, IntPtr data, int strip);
    [DllImport(Library)] public static extern byte* lua_setupvalue(IntPtr L, int funcindex, int n);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_sethook(IntPtr L, IntPtr hook, LuaHookMask mask, int count);
    [DllImport(Library)] public static extern IntPtr lua_gethook(IntPtr L);
    [DllImport(Library)] public static extern void luaL_requiref(IntPtr L, byte* modname, IntPtr openf, int glb);
    [DllImport(Library)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Library)] public static extern void luaL_unref(IntPtr L, int t, int reference);
    [DllImport(Library)] public static extern void luaL_traceback(IntPtr L, IntPtr L1, byte* msg, int level);
    [DllImport(Library)] public static extern int lua_getstack(IntPtr L, int level, LuaDebugRecord* ar);
    [DllImport(Library)] public static extern int lua_getinfo(IntPtr L, byte* what, LuaDebugRecord* ar);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    public static LuaStatus PCall(IntPtr L, int nargs, int nresults, int msgh) =>
        lua_pcallk(L, nargs, nresults, msgh, IntPtr.Zero, IntPtr.Zero);

    /// <summary>The pointer-sized block Lua keeps in front of every thread, copied from the main thread into new ones.</summary>
    public static IntPtr* ExtraSpace(IntPtr L) => (IntPtr*)(L - IntPtr.Size);
}

/*
 * Binds a single BenchObject to Lua through direct native calls. The constructor registers three
 * C# callbacks, gives obj a metatable that routes to them, loads Scripts.Setup and stores its
 * functions as integer references in the Lua registry. The public methods push a function by
 * reference, push one argument and call it; the script then comes back into C# through
 * SetPosition, GetPosition and VectorIndex. Those callbacks are static and receive only the Lua
 * state, so the object and the vector metatable they use are static fields shared by all
 * instances.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace LuaBench;

/// <summary>
/// The floor the bridge is measured against: the same calls through the smallest hand-written
/// binding over the same native Lua, with none of the bridge's safety (no sandbox, no error
/// protocol, no argument checks, one object). Its numbers show what the bridge itself costs.
/// </summary>
sealed unsafe class RawLua : IDisposable
{
    const string Library = "lua54";
    /// <summary>
    /// Pseudo-index of the Lua registry, the table in which luaL_ref stores values and from which
    /// lua_rawgeti fetches them.
    /// </summary>
    const int Registry = -1001000;

    [DllImport(Library)] static extern IntPtr luaL_newstate();
    [DllImport(Library)] static extern void luaL_openlibs(IntPtr L);
    [DllImport(Library)] static extern void lua_close(IntPtr L);
    [DllImport(Library)] static extern int luaL_loadstring(IntPtr L, byte* text);
    [DllImport(Library)] static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);
    [DllImport(Library)] static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
    [DllImport(Library)] static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Library)] static extern void* lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);
    [DllImport(Library)] static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Library)] static extern int lua_getglobal(IntPtr L, byte* name);
    [DllImport(Library)] static extern void lua_setglobal(IntPtr L, byte* name);
    [DllImport(Library)] static extern void lua_setfield(IntPtr L, int index, byte* key);
    /// <summary>
    /// SuppressGCTransition suits only short calls that cannot run managed code. lua_pcallk must
    /// stay without it, because the scripts it runs call back into C#.
    /// </summary>
    [DllImport(Library), SuppressGCTransition] static extern int lua_rawgeti(IntPtr L, int index, long n);
    [DllImport(Library), SuppressGCTransition] static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Library), SuppressGCTransition] static extern void lua_pushinteger(IntPtr L, long n);
    [DllImport(Library), SuppressGCTransition] static extern double lua_tonumberx(IntPtr L, int index, int* isnum);
    [DllImport(Library), SuppressGCTransition] static extern void* lua_touserdata(IntPtr L, int index);
    [DllImport(Library), SuppressGCTransition] static extern int lua_setmetatable(IntPtr L, int index);
    [DllImport(Library), SuppressGCTransition] static extern void lua_pushnil(IntPtr L);
    [DllImport(Library), SuppressGCTransition] static extern byte* lua_tolstring(IntPtr L, int index, out nuint length);

    /// <summary>
    /// Set by the constructor and read by the callbacks, so a second RawLua would redirect the
    /// first one's calls to its own object.
    /// </summary>
    static BenchObject target = null!;
    static int vectorMetatable;
    readonly IntPtr L;
    readonly int setPositions;
    readonly int positionReads;
    readonly int update;

    public RawLua(BenchObject obj)
    {
        target = obj;
        L = luaL_newstate();
        luaL_openlibs(L);
        // Builds the metatable that vectors share: SetField stores the closure in the table just
        // below it and pops it, then luaL_ref pops the table and returns its key.
        lua_createtable(L, 0, 1);
        lua_pushcclosure(L, &VectorIndex, 0);
        SetField("__index");
        vectorMetatable = luaL_ref(L, Registry);
        lua_pushcclosure(L, &SetPosition, 0);
        SetGlobal("rawSetPosition");
        lua_pushcclosure(L, &GetPosition, 0);
        SetGlobal("rawGetPosition");
        *(int*)lua_newuserdatauv(L, 4, 0) = 1;
        // Pops the userdata made just above. Its content does not matter, as the callbacks work on
        // target; obj only needs to be a value that can carry a metatable.
        SetGlobal("obj");
        // Has to run after the three globals are set, since the two tables take their values here.
        // obj:SetPosition finds a function in methods and Lua calls it, while obj.position finds
        // one in getters and __index calls it at once to return the vector.
        Run("""
            local methods, getters = { SetPosition = rawSetPosition }, { position = rawGetPosition }
            debug.setmetatable(obj, { __index = function(self, key)
              local m = methods[key] if m ~= nil then return m end
              local g = getters[key] if g ~= nil then return g(self) end
            end })
            """);
        Run(Scripts.Setup);
        setPositions = Global("SetPositionLoop");
        positionReads = Global("PositionXLoop");
        update = Global("Update");
    }

    public void SetPositionLoop() => CallWithCount(setPositions);

    public void PositionXLoop() => CallWithCount(positionReads);

    /// <summary>
    /// Pushes the function and then its argument, the order lua_pcallk expects; a call that
    /// succeeds pops both and leaves the stack level.
    /// </summary>
    public void Update(float dt)
    {
        lua_rawgeti(L, Registry, update);
        lua_pushnumber(L, dt);
        lua_pcallk(L, 1, 0, 0, 0, 0);
    }

    public void Dispose() => lua_close(L);

    /// <summary>
    /// Asks for no results, so the sum PositionXLoop returns is dropped by Lua.
    /// </summary>
    void CallWithCount(int function)
    {
        lua_rawgeti(L, Registry, function);
        lua_pushinteger(L, Scripts.Calls);
        lua_pcallk(L, 1, 0, 0, 0, 0);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int SetPosition(IntPtr L)
    {
        // Index 1 holds obj itself because the script calls with a colon, so x, y and z start at
        // 2.
        target.SetPosition((float)lua_tonumberx(L, 2, null), (float)lua_tonumberx(L, 3, null), (float)lua_tonumberx(L, 4, null));
        return 0;
    }

    /// <summary>
    /// Copies the position into a new userdata on each read, so a loop of 10,000 reads allocates
    /// 10,000 of them. lua_setmetatable pops the metatable, which leaves the userdata on top as the
    /// one result.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int GetPosition(IntPtr L)
    {
        *(Vector3*)lua_newuserdatauv(L, (nuint)sizeof(Vector3), 0) = target.position;
        lua_rawgeti(L, Registry, vectorMetatable);
        lua_setmetatable(L, -2);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int VectorIndex(IntPtr L)
    {
        var v = (Vector3*)lua_touserdata(L, 1);
        // Chooses by the first byte of the key in Lua's own memory, which spares making a C#
        // string per read.
        switch (*lua_tolstring(L, 2, out _))
        {
            case (byte)'x': lua_pushnumber(L, v->x); break;
            case (byte)'y': lua_pushnumber(L, v->y); break;
            case (byte)'z': lua_pushnumber(L, v->z); break;
            default: lua_pushnil(L); break;
        }
        return 1;
    }

    void Run(string text)
    {
        // Lua reads C strings, so the text needs a closing zero byte; fixed keeps the array from
        // moving while native code reads it.
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = bytes)
            luaL_loadstring(L, p);
        if (lua_pcallk(L, 0, 0, 0, 0, 0) != 0)
            throw new InvalidOperationException(Marshal.PtrToStringUTF8((IntPtr)lua_tolstring(L, -1, out _)));
    }

    /// <summary>
    /// Swaps a global function for an integer reference, so later calls fetch it from the registry
    /// without a lookup by name. luaL_ref pops the value that lua_getglobal pushed.
    /// </summary>
    int Global(string name)
    {
        fixed (byte* p = Encoding.UTF8.GetBytes(name + "\0"))
            lua_getglobal(L, p);
        return luaL_ref(L, Registry);
    }

    void SetGlobal(string name)
    {
        fixed (byte* p = Encoding.UTF8.GetBytes(name + "\0"))
            lua_setglobal(L, p);
    }

    /// <summary>
    /// Expects the value on top of the stack and its table directly below, at -2; the value is
    /// popped and the table stays.
    /// </summary>
    void SetField(string name)
    {
        fixed (byte* p = Encoding.UTF8.GetBytes(name + "\0"))
            lua_setfield(L, -2, p);
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Lua.Native;

/// <summary>The allocator every state runs on: system memory, counted against the state's cap.</summary>
internal static unsafe class LuaAllocator
{
    public static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint, nuint, IntPtr> Pointer => &Allocate;

    /// <summary>
    /// Lua's own allocator (realloc and free), taken from a throwaway state. It is called without a
    /// GC transition: it is a short leaf call that never reenters managed code.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, nuint, nuint, IntPtr> system = SystemAllocator();

    static delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, nuint, nuint, IntPtr> SystemAllocator()
    {
        var L = LuaApi.luaL_newstate();
        var allocator = LuaApi.lua_getallocf(L, out _);
        LuaApi.lua_close(L);
        return (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, nuint, nuint, IntPtr>)allocator;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static IntPtr Allocate(IntPtr ud, IntPtr block, nuint oldSize, nuint newSize)
    {
        var state = (LuaStateBlock*)ud;
        // For a new block Lua passes the kind of object in oldSize, not a size.
        long oldBytes = block == IntPtr.Zero ? 0 : (long)oldSize;
        if (newSize == 0)
        {
            system(IntPtr.Zero, block, oldSize, 0);
            state->BytesInUse -= oldBytes;
            return IntPtr.Zero;
        }
        long growth = (long)newSize - oldBytes;
        if (growth > 0 && state->EnforceMemoryLimit != 0 && state->MemoryLimit > 0
            && state->BytesInUse + growth > state->MemoryLimit)
            return IntPtr.Zero;
        var moved = system(IntPtr.Zero, block, oldSize, newSize);
        if (moved == IntPtr.Zero)
            // Lua assumes a shrinking block never fails; keep the old one.
            return growth <= 0 ? block : IntPtr.Zero;
        state->BytesInUse += growth;
        return moved;
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Lua.Native;

/// <summary>The allocator every state runs on: system memory, counted against the state's cap.</summary>
internal static unsafe class LuaAllocator
{
    public static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint, nuint, IntPtr> Pointer => &Allocate;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static IntPtr Allocate(IntPtr ud, IntPtr block, nuint oldSize, nuint newSize)
    {
        var state = (LuaStateBlock*)ud;
        // For a new block Lua passes the kind of object in oldSize, not a size.
        long oldBytes = block == IntPtr.Zero ? 0 : (long)oldSize;
        if (newSize == 0)
        {
            NativeMemory.Free((void*)block);
            state->BytesInUse -= oldBytes;
            return IntPtr.Zero;
        }
        long growth = (long)newSize - oldBytes;
        if (growth > 0 && state->EnforceMemoryLimit != 0 && state->MemoryLimit > 0
            && state->BytesInUse + growth > state->MemoryLimit)
            return IntPtr.Zero;
        var moved = (IntPtr)NativeMemory.Realloc((void*)block, newSize);
        if (moved == IntPtr.Zero)
            // Lua assumes a shrinking block never fails; keep the old one.
            return growth <= 0 ? block : IntPtr.Zero;
        state->BytesInUse += growth;
        return moved;
    }
}

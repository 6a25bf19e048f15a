using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Lua.Native;

/// <summary>
/// The unmanaged part of a state: what the allocator and the count hook need, reachable from any
/// thread of the state through its extra space, without touching a managed object.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct LuaStateBlock
{
    /// <summary>GC handle of the owning <see cref="LuaState"/>.</summary>
    public IntPtr Owner;
    public long BytesInUse;
    /// <summary>0 means no cap.</summary>
    public long MemoryLimit;
    /// <summary>
    /// Non-zero only while Lua code runs with no managed frame above it. A refused allocation
    /// raises a Lua error, which must never unwind through managed code, so allocations made by
    /// the bridge itself (pushing results, building tables) are never refused.
    /// </summary>
    public int EnforceMemoryLimit;
    /// <summary>Count-hook ticks left in the current host entry.</summary>
    public long BudgetTicksLeft;
    /// <summary>Count-hook ticks left in the current frame, for every host entry together.</summary>
    public long FrameTicksLeft;
    /// <summary>1 once the current host entry has spent its budget.</summary>
    public int BudgetSpent;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe LuaStateBlock* Of(IntPtr L) => (LuaStateBlock*)*LuaApi.ExtraSpace(L);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe LuaState StateOf(IntPtr L) => Unsafe.As<LuaState>(GCHandle.FromIntPtr(Of(L)->Owner).Target)!;
}

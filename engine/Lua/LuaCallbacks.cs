using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// The C functions Lua calls into. None of them ever raises a Lua error: a failure is answered as
/// the state's error marker followed by a message, which the calling Lua wrapper raises.
/// </summary>
internal static unsafe class LuaCallbacks
{
    public static delegate* unmanaged[Cdecl]<IntPtr, int> InvokeMemberPointer => &InvokeMember;
    public static delegate* unmanaged[Cdecl]<IntPtr, int> CollectHandlePointer => &CollectHandle;
    public static delegate* unmanaged[Cdecl]<IntPtr, int> ErrorHandlerPointer => &ErrorHandler;
    public static delegate* unmanaged[Cdecl]<IntPtr, int> ResolveGlobalPointer => &ResolveGlobal;
    public static delegate* unmanaged[Cdecl]<IntPtr, int> BudgetSpentPointer => &BudgetSpent;

    /// <summary>Every exposed member: upvalue 1 is the member's id in the state's registry.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int InvokeMember(IntPtr L)
    {
        var block = LuaStateBlock.Of(L);
        var state = (LuaState)GCHandle.FromIntPtr(block->Owner).Target!;
        int enforced = block->EnforceMemoryLimit;
        block->EnforceMemoryLimit = 0;
        var current = state.Current;
        state.Current = L;
        LuaMember? member = null;
        int results;
        try
        {
            member = state.Registry.Members[(int)LuaApi.lua_tointegerx(L, LuaApi.UpvalueIndex(1), null)];
            results = member.Invoke(state, L);
        }
        catch (Exception e)
        {
            results = PushError(state, L, LuaErrors.Describe(member, e));
        }
        // Allocations made here are never refused (a refusal would unwind through this frame),
        // so a call that took the state over its cap fails once it is back in Lua.
        if (block->MemoryLimit > 0 && block->BytesInUse > block->MemoryLimit)
            results = PushError(state, L, "not enough memory");
        state.Current = current;
        block->EnforceMemoryLimit = enforced;
        return results;
    }

    /// <summary><c>__gc</c> of every userdata that stands for an object by handle.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int CollectHandle(IntPtr L)
    {
        var header = (LuaUserdataHeader*)LuaApi.lua_touserdata(L, 1);
        if (header is null || header->Handle == 0)
            return 0;
        LuaStateBlock.StateOf(L).Handles.Release(header->Handle);
        // A finalized userdata can still be reached from another object's finalizer: it must not
        // point at a handle slot that is given out again.
        header->Handle = 0;
        return 0;
    }

    /// <summary>Message handler of every protected call: the message and the Lua traceback.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int ErrorHandler(IntPtr L)
    {
        var block = LuaStateBlock.Of(L);
        int enforced = block->EnforceMemoryLimit;
        block->EnforceMemoryLimit = 0;
        var message = LuaStrings.ReadConvertible(L, 1) ?? LuaErrors.NonStringErrorObject(L, 1);
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(message) + 1];
        System.Text.Encoding.UTF8.GetBytes(message, bytes);
        fixed (byte* text = bytes)
            LuaApi.luaL_traceback(L, L, text, 1);
        block->EnforceMemoryLimit = enforced;
        return 1;
    }

    /// <summary>Globals fallback: a name of an exposed type answers that type's table, built on first use.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int ResolveGlobal(IntPtr L)
    {
        var block = LuaStateBlock.Of(L);
        var state = (LuaState)GCHandle.FromIntPtr(block->Owner).Target!;
        int enforced = block->EnforceMemoryLimit;
        block->EnforceMemoryLimit = 0;
        var current = state.Current;
        state.Current = L;
        int results;
        try
        {
            results = state.Types.ResolveGlobal(L);
        }
        catch (Exception e)
        {
            results = PushError(state, L, e.Message);
        }
        state.Current = current;
        block->EnforceMemoryLimit = enforced;
        return results;
    }

    /// <summary>Whether the running call has spent its instruction budget (and so raises on every instruction).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int BudgetSpent(IntPtr L)
    {
        LuaApi.lua_pushboolean(L, LuaStateBlock.Of(L)->BudgetSpent);
        return 1;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int PushError(LuaState state, IntPtr L, string message)
    {
        LuaApi.lua_pushlightuserdata(L, state.ErrorMarker);
        LuaStrings.Push(L, message);
        return 2;
    }
}

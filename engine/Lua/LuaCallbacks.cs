using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// The C functions Lua calls into. None of them ever raises a Lua error: a failure is answered as
/// the state's error marker followed by a message, which the calling Lua wrapper raises, or, for
/// a getter read through <c>__index</c>, raised by the next instruction of the reading function.
/// </summary>
internal static unsafe class LuaCallbacks
{
    public static delegate* unmanaged[Cdecl]<IntPtr, int> InvokeMemberPointer => &InvokeMember;
    public static delegate* unmanaged[Cdecl]<IntPtr, int> IndexPointer => &Index;
    public static delegate* unmanaged[Cdecl]<IntPtr, int> CollectHandlePointer => &CollectHandle;
    public static delegate* unmanaged[Cdecl]<IntPtr, int> ErrorHandlerPointer => &ErrorHandler;
    public static delegate* unmanaged[Cdecl]<IntPtr, int> BudgetSpentPointer => &BudgetSpent;
    public static delegate* unmanaged[Cdecl]<IntPtr, int> TakeDeferredErrorPointer => &TakeDeferredError;
    public static delegate* unmanaged[Cdecl]<IntPtr, int> BudgetMessagePointer => &BudgetMessage;

    /// <summary>Every exposed member called through its Lua wrapper: upvalue 1 is the member's id.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int InvokeMember(IntPtr L) => Run(L, (int)LuaApi.lua_tointegerx(L, LuaApi.UpvalueIndex(1), null), deferErrors: false);

    /// <summary>
    /// <c>__index</c> of values with getters (self, key): a method from the table at upvalue 1
    /// (absent on type tables, whose static methods are their own fields), else the getter whose
    /// member id the table at upvalue 2 holds for the key, else nil.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Index(IntPtr L)
    {
        if (LuaApi.lua_type(L, LuaApi.UpvalueIndex(1)) == LuaType.Table)
        {
            LuaApi.lua_pushvalue(L, 2);
            if (LuaApi.lua_rawget(L, LuaApi.UpvalueIndex(1)) != LuaType.Nil)
                return 1;
            LuaApi.Pop(L, 1);
        }
        LuaApi.lua_pushvalue(L, 2);
        if (LuaApi.lua_rawget(L, LuaApi.UpvalueIndex(2)) != LuaType.Number)
            return 1;
        int getter = (int)LuaApi.lua_tointegerx(L, -1, null);
        LuaApi.Pop(L, 1);
        return Run(L, getter, deferErrors: true);
    }

    static int Run(IntPtr L, int memberId, bool deferErrors)
    {
        var block = LuaStateBlock.Of(L);
        var state = LuaStateBlock.StateOf(L);
        int enforced = block->EnforceMemoryLimit;
        block->EnforceMemoryLimit = 0;
        var current = state.Current;
        state.Current = L;
        var calling = LuaState.Calling;
        LuaState.Calling = state;
        var member = state.Members[memberId];
        int results = 0;
        string? failure = null;
        try
        {
            results = member.Invoke(state, L);
        }
        catch (Exception e)
        {
            failure = LuaErrors.Describe(member, e);
        }
        LuaState.Calling = calling;
        // Allocations made here are never refused (a refusal would unwind through this frame),
        // so a call that took the state over its cap fails once it is back in Lua.
        if (failure is null && block->MemoryLimit > 0 && block->BytesInUse > block->MemoryLimit)
            failure = "not enough memory";
        if (failure is not null)
            results = deferErrors ? Defer(state, L, failure) : PushError(state, L, failure);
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

    /// <summary>Whether the running call has spent its instruction budget (and so raises on every instruction).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int BudgetSpent(IntPtr L)
    {
        LuaApi.lua_pushboolean(L, LuaStateBlock.Of(L)->BudgetSpent);
        return 1;
    }

    /// <summary>The text of the budget error, for the raiser that runs once a budget is spent.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int BudgetMessage(IntPtr L)
    {
        var block = LuaStateBlock.Of(L);
        int enforced = block->EnforceMemoryLimit;
        block->EnforceMemoryLimit = 0;
        LuaStrings.Push(L, LuaStateBlock.StateOf(L).Hooks.BudgetMessage);
        block->EnforceMemoryLimit = enforced;
        return 1;
    }

    /// <summary>The message of the error a getter left to raise.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int TakeDeferredError(IntPtr L) => LuaStateBlock.StateOf(L).Hooks.TakeDeferred(L);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int PushError(LuaState state, IntPtr L, string message)
    {
        LuaApi.lua_pushlightuserdata(L, state.ErrorMarker);
        LuaStrings.Push(L, message);
        return 2;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int Defer(LuaState state, IntPtr L, string message)
    {
        state.Hooks.Defer(L, message);
        LuaApi.lua_pushnil(L);
        return 1;
    }
}

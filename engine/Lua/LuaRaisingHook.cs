using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// Raises Lua errors for code that may not raise where it runs, through Lua's own debug hook:
/// handing a thread to it with a Lua function that raises makes the very next instruction of
/// that thread raise, once every managed frame has returned.
/// <list type="bullet">
/// <item>The instruction budget: a count hook of ours counts down on every thread (new
/// coroutines inherit it). Once the budget is spent every instruction raises again, so a script
/// that catches the error cannot carry on.</item>
/// <item>Getters run by a C <c>__index</c>, which has no Lua wrapper around it: their error is
/// raised by the next instruction of the function that read the value.</item>
/// </list>
/// </summary>
internal sealed unsafe class LuaRaisingHook(LuaState state, long budgetTicks, string budgetMessage)
{
    /// <summary>The error a call that spent its budget raises.</summary>
    public string BudgetMessage => budgetMessage;

    IntPtr debugHook;
    int hookTableReference;
    int budgetRaiserReference;
    int deferredRaiserReference;
    string? deferredMessage;

    /// <summary>Runs right after the prelude, which left Lua's debug hook on the main thread.</summary>
    public void Prepare()
    {
        var L = state.MainThread;
        debugHook = LuaApi.lua_gethook(L);
        LuaApi.lua_sethook(L, IntPtr.Zero, 0, 0);
        LuaSandbox.PushName(L, "_HOOKKEY"u8);
        LuaApi.lua_rawget(L, LuaApi.RegistryIndex);
        hookTableReference = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        LuaSandbox.PushBridgeFunction(state, L, "budgetExceeded"u8);
        budgetRaiserReference = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        LuaSandbox.PushBridgeFunction(state, L, "raiseDeferred"u8);
        deferredRaiserReference = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    /// <summary>A new call from the host: the whole budget again, counted on <paramref name="L"/>.</summary>
    public void Restart(IntPtr L)
    {
        if (budgetTicks == 0)
            return;
        state.Block->BudgetTicksLeft = budgetTicks;
        state.Block->BudgetSpent = 0;
        CountOn(L);
    }

    /// <summary>Raises <paramref name="message"/> at the next instruction of <paramref name="L"/>.</summary>
    public void Defer(IntPtr L, string message)
    {
        if (state.Block->BudgetSpent != 0)
            return;
        deferredMessage = message;
        HandOver(L, deferredRaiserReference);
    }

    /// <summary>Called by the deferred raiser: pushes the message and gives the thread its budget hook back.</summary>
    public int TakeDeferred(IntPtr L)
    {
        LuaStrings.Push(L, deferredMessage ?? "error");
        deferredMessage = null;
        if (budgetTicks == 0)
            LuaApi.lua_sethook(L, IntPtr.Zero, 0, 0);
        else if (state.Block->BudgetSpent != 0)
            HandOver(L, budgetRaiserReference);
        // Re-arming the count hook starts its count afresh, so the instructions since the last
        // tick are charged as a whole one: a loop of failing getters still runs out.
        else if (Charge(L, 1))
            CountOn(L);
        return 1;
    }

    /// <summary>
    /// Counts <paramref name="ticks"/> of work done outside Lua's instructions against the running
    /// call; false once the budget is spent, and then the next instruction raises the budget error.
    /// </summary>
    public bool Charge(IntPtr L, long ticks)
    {
        if (budgetTicks == 0)
            return true;
        var block = state.Block;
        if (block->BudgetSpent != 0)
            return false;
        block->BudgetTicksLeft -= ticks;
        if (block->BudgetTicksLeft > 0)
            return true;
        block->BudgetSpent = 1;
        int enforced = block->EnforceMemoryLimit;
        block->EnforceMemoryLimit = 0;
        HandOver(L, budgetRaiserReference);
        block->EnforceMemoryLimit = enforced;
        return false;
    }

    static void CountOn(IntPtr L) =>
        LuaApi.lua_sethook(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)&CountDown, LuaHookMask.Count, LuaState.InstructionsPerBudgetCheck);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void CountDown(IntPtr L, IntPtr debugRecord)
    {
        var block = LuaStateBlock.Of(L);
        if (--block->BudgetTicksLeft > 0)
            return;
        block->BudgetSpent = 1;
        int enforced = block->EnforceMemoryLimit;
        block->EnforceMemoryLimit = 0;
        var hooks = LuaStateBlock.StateOf(L).Hooks;
        hooks.HandOver(L, hooks.budgetRaiserReference);
        block->EnforceMemoryLimit = enforced;
    }

    /// <summary>Lua's debug hook on <paramref name="L"/>, calling the raiser at the next instruction.</summary>
    void HandOver(IntPtr L, int raiser)
    {
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, hookTableReference);
        LuaApi.lua_pushthread(L);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, raiser);
        LuaApi.lua_rawset(L, -3);
        LuaApi.Pop(L, 1);
        LuaApi.lua_sethook(L, debugHook, LuaHookMask.Count, 1);
    }
}

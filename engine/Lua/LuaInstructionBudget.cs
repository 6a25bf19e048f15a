using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// Stops a script that runs too long in one call from the host. A count hook of ours counts
/// down on every thread (new coroutines inherit it). It cannot raise the error itself, since a
/// raise from a managed frame would unwind through it; so when the budget is spent it hands the
/// thread to Lua's own debug hook with a Lua function that raises, and that fires on the very next
/// instruction. While the budget stays spent every instruction raises again, so a script that
/// catches the error cannot carry on.
/// </summary>
internal sealed unsafe class LuaInstructionBudget(LuaState state)
{
    IntPtr raisingHook;
    int hookTableReference;
    int raiserReference;

    /// <summary>Runs right after the prelude, which left Lua's debug hook on the main thread.</summary>
    public void Prepare()
    {
        var L = state.MainThread;
        raisingHook = LuaApi.lua_gethook(L);
        LuaApi.lua_sethook(L, IntPtr.Zero, 0, 0);
        LuaSandbox.PushName(L, "_HOOKKEY"u8);
        LuaApi.lua_rawget(L, LuaApi.RegistryIndex);
        hookTableReference = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        LuaSandbox.PushBridgeFunction(state, L, "budgetExceeded"u8);
        raiserReference = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    public void Restart(IntPtr L, long ticks)
    {
        if (ticks == 0)
            return;
        state.Block->BudgetTicksLeft = ticks;
        state.Block->BudgetSpent = 0;
        LuaApi.lua_sethook(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)&CountDown, LuaHookMask.Count, LuaState.InstructionsPerBudgetCheck);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void CountDown(IntPtr L, IntPtr debugRecord)
    {
        var block = LuaStateBlock.Of(L);
        if (--block->BudgetTicksLeft > 0)
            return;
        block->BudgetSpent = 1;
        int enforced = block->EnforceMemoryLimit;
        block->EnforceMemoryLimit = 0;
        LuaStateBlock.StateOf(L).Budget.HandOverToRaiser(L);
        block->EnforceMemoryLimit = enforced;
    }

    void HandOverToRaiser(IntPtr L)
    {
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, hookTableReference);
        LuaApi.lua_pushthread(L);
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, raiserReference);
        LuaApi.lua_rawset(L, -3);
        LuaApi.Pop(L, 1);
        LuaApi.lua_sethook(L, raisingHook, LuaHookMask.Count, 1);
    }
}

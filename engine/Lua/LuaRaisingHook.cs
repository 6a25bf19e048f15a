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
/// <item>The instruction budgets, one per call from the host and one per frame for all calls
/// together: a count hook of ours counts both down on every thread (new coroutines inherit it).
/// Once a budget is spent every instruction raises again, so a script that catches the error
/// cannot carry on.</item>
/// <item>Getters run by a C <c>__index</c>, which has no Lua wrapper around it: their error is
/// raised by the next instruction of the function that read the value.</item>
/// </list>
/// </summary>
internal sealed unsafe class LuaRaisingHook
{
    readonly LuaState state;
    readonly long callTicks;
    readonly long frameTicks;
    readonly Func<long>? frameCounter;
    readonly string callMessage;
    readonly string frameMessage;
    long countedFrame = long.MinValue;
    IntPtr debugHook;
    int hookTableReference;
    int budgetRaiserReference;
    int deferredRaiserReference;
    string? deferredMessage;

    public LuaRaisingHook(LuaState state, LuaStateOptions options)
    {
        this.state = state;
        callTicks = Ticks(options.InstructionBudget);
        frameTicks = Ticks(options.FrameInstructionBudget);
        frameCounter = options.FrameCounter;
        callMessage = $"script stopped: it ran more than {options.InstructionBudget} instructions in one call";
        frameMessage = $"script stopped: the scripts of its state ran more than {options.FrameInstructionBudget} instructions in one frame";
    }

    static long Ticks(long instructions) => (instructions + LuaState.InstructionsPerBudgetCheck - 1) / LuaState.InstructionsPerBudgetCheck;

    bool Counting => callTicks > 0 || frameTicks > 0;

    /// <summary>The error a call that spent its budget raises: the frame's, once that is what ran out.</summary>
    public string BudgetMessage => frameTicks > 0 && state.Block->FrameTicksLeft <= 0 ? frameMessage : callMessage;

    /// <summary>The scripts have spent this frame's budget: until the next frame, calls get only a short step each.</summary>
    public bool FrameBudgetSpent => frameTicks > 0 && state.Block->FrameTicksLeft <= 0 && countedFrame == CurrentFrame;

    long CurrentFrame => frameCounter?.Invoke() ?? 0;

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

    /// <summary>
    /// A new call from the host: the whole call budget again, counted on <paramref name="L"/>, and
    /// the frame's budget refilled once a new frame has begun. A call made after the frame's budget
    /// ran out still gets one step of the count, so the host's own small reads and a script's short
    /// callbacks go on while a runaway call stops at once.
    /// </summary>
    public void Restart(IntPtr L)
    {
        if (!Counting)
            return;
        var block = state.Block;
        block->BudgetTicksLeft = callTicks > 0 ? callTicks : long.MaxValue;
        block->BudgetSpent = 0;
        if (frameTicks == 0)
            block->FrameTicksLeft = long.MaxValue;
        else
        {
            long frame = CurrentFrame;
            if (frame != countedFrame)
            {
                countedFrame = frame;
                block->FrameTicksLeft = frameTicks;
            }
        }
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
        if (!Counting)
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
        if (!Counting)
            return true;
        var block = state.Block;
        if (block->BudgetSpent != 0)
            return false;
        block->BudgetTicksLeft -= ticks;
        block->FrameTicksLeft -= ticks;
        if (block->BudgetTicksLeft > 0 && block->FrameTicksLeft > 0)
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
        if ((--block->BudgetTicksLeft > 0) & (--block->FrameTicksLeft > 0))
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

/*
 * Checks how long a Lua object stays alive while .NET code refers to it, and what happens to such
 * references once the state is closed. Most lifetime tests put a function in a weak table, remove
 * its global name, let go of the .NET reference in some way, and then ask Lua whether the function
 * is still there. Helpers that must leave no reference behind are kept out of line, and
 * CollectManaged makes finalizers run at a known point.
 */
using System.Runtime.CompilerServices;
using Engine.Lua;

namespace Engine.Tests.Lua;

public class LuaReferenceTests
{
    /// <summary>
    /// Weak values do not keep the function alive, so once the global is set to nil, what remains
    /// is the reference held by .NET.
    /// </summary>
    const string WatchedFunction = "watch = setmetatable({}, {__mode = 'v'}) function Target() return 'alive' end watch[1] = Target";

    [Fact]
    public void Dropped_reference_is_released_by_the_housekeeping_tick_not_before()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        state.DoString(WatchedFunction, "watch");
        HoldAndDrop(state);
        state.DoString("Target = nil", "forget");
        CollectManaged();

        // The finalizer has already run, yet the function must survive until
        // ReleaseQueuedReferences is called.
        Assert.Equal(true, IsWatchedAlive(state));
        state.ReleaseQueuedReferences();
        Assert.Equal(false, IsWatchedAlive(state));
    }

    [Fact]
    public void Disposed_reference_is_released_at_once()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        state.DoString(WatchedFunction, "watch");
        using (var globals = state.Globals)
            globals.GetFunction("Target")!.Dispose();
        state.DoString("Target = nil", "forget");

        Assert.Equal(false, IsWatchedAlive(state));
    }

    /// <summary>
    /// Both the LuaFunction and the global name are gone before the calls, so the delegate alone
    /// has to keep the function callable.
    /// </summary>
    [Fact]
    public void Delegate_keeps_its_function_alive_after_the_reference_is_dropped()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        state.DoString("count = 0 function Bump() count = count + 1 end", "bump");
        var bump = DelegateOnly(state);
        CollectManaged();
        state.ReleaseQueuedReferences();
        state.DoString("Bump = nil collectgarbage()", "forget");

        bump();
        bump();

        using var globals = state.Globals;
        Assert.Equal(2L, globals.RawGet("count"));
    }

    [Fact]
    public void Calls_after_the_state_closed_do_nothing_and_say_so()
    {
        var state = new LuaState(LuaTypeRegistry.Empty);
        state.DoString("function Answer() return true end", "answer");
        Func<bool> answer;
        LuaFunction function;
        using (var globals = state.Globals)
        {
            function = globals.GetFunction("Answer")!;
            answer = function.AsDelegate<Func<bool>>();
        }
        state.Close();
        using var log = Log.Capture();

        // Answer would return true, so false shows that Lua was not entered and the default came
        // back.
        Assert.False(answer());
        function.Call(1);
        function.Dispose();

        // Three operations leave two warnings, matching the two calls; disposing late is expected
        // to be quiet.
        Assert.Equal(2, log.At(LogLevel.Warning).Count());
    }

    [Fact]
    public void Reference_dropped_after_its_state_closed_is_harmless()
    {
        var state = new LuaState(LuaTypeRegistry.Empty);
        state.DoString(WatchedFunction, "watch");
        var dropped = HoldAndDropWeakly(state);
        state.Close();
        using var log = Log.Capture();

        CollectManaged();

        // Its finalizer ran against the closed state without a fault and without a word.
        Assert.False(dropped.IsAlive);
        Assert.Empty(log.Entries);
        Assert.True(state.IsClosed);
    }

    [Fact]
    public void References_of_one_state_cannot_enter_another()
    {
        using var first = new LuaState(LuaTypeRegistry.Empty);
        using var second = new LuaState(LuaTypeRegistry.Empty);
        using var table = first.NewTable();
        using var globals = second.Globals;
        Assert.Throws<ArgumentException>(() => globals.RawSet("stolen", table));
    }

    /// <summary>
    /// If this were inlined, the caller's frame could keep the function reachable and the
    /// collection would miss it. The function is left undisposed on purpose.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void HoldAndDrop(LuaState state)
    {
        using var globals = state.Globals;
        Assert.NotNull(globals.GetFunction("Target"));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference HoldAndDropWeakly(LuaState state)
    {
        using var globals = state.Globals;
        return new WeakReference(globals.GetFunction("Target")!);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static Action DelegateOnly(LuaState state)
    {
        using var globals = state.Globals;
        return globals.GetFunction("Bump")!.AsDelegate<Action>();
    }

    /// <summary>
    /// A weak entry disappears only when a collection runs, so without one the answer could be out
    /// of date.
    /// </summary>
    static object? IsWatchedAlive(LuaState state) => state.DoString("collectgarbage() collectgarbage() return watch[1] ~= nil", "alive")[0];

    /// <summary>
    /// The first pass finds the dropped objects, the wait lets their finalizers finish, and the
    /// second pass reclaims what those released.
    /// </summary>
    static void CollectManaged()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}

/*
 * Runs scripts that would loop forever or allocate without end and checks that the state stops
 * them with a LuaScriptException. Three limits are covered: instructions in one call from the
 * host, instructions in one frame, and memory. A typical test builds its own state with the limits
 * it needs, runs the script, reads the message to learn which limit tripped, then uses the same
 * state again to show it still works. No state is shared between tests, so their order does not
 * matter.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

public class LuaLimitTests
{
    /// <summary>
    /// Tied to the loop counts in the scripts below: a single Work call has to fit inside it, while
    /// several together must not. Change one and the other needs checking.
    /// </summary>
    const long Budget = 1_000_000;
    /// <summary>
    /// 8 &lt;&lt; 20 is 8,388,608, so the single 1 &lt;&lt; 30 string requested below is 128 times
    /// the cap and has to be refused in one allocation.
    /// </summary>
    const long MemoryCap = 8 << 20;

    static LuaState NewState() => new(LuaTestRegistry.Instance, new LuaStateOptions { InstructionBudget = Budget, MemoryLimit = MemoryCap });

    /// <summary>
    /// The cases differ in where the endless loop sits: the main chunk, a tail call that grows no
    /// stack, a coroutine, a callback from the host, a sort comparer, a gsub replacement, a __close
    /// handler. Those with pcall or xpcall in a loop matter most, because a budget error that a
    /// script could catch and ignore would let it run on forever.
    /// </summary>
    [Theory]
    [InlineData("while true do end")]
    [InlineData("for i = 1, math.huge do end")]
    [InlineData("local function spin() return spin() end spin()")]
    [InlineData("while true do pcall(function() while true do end end) end")]
    [InlineData("while true do xpcall(function() while true do end end, function(m) while true do end end) end")]
    [InlineData("coroutine.wrap(function() while true do end end)()")]
    [InlineData("local co = coroutine.create(function() while true do end end) coroutine.resume(co) while true do end")]
    [InlineData("local co = coroutine.wrap(function() while true do coroutine.yield() end end) while true do co() end")]
    [InlineData("local yes = function() return true end while true do actor:Call(yes) end")]
    [InlineData("actor:Call(function() while true do end end)")]
    [InlineData("while true do pcall(function() return actor.Broken end) end")]
    [InlineData("while true do pcall(actor.Fail, actor) end")]
    [InlineData("table.sort({3, 2, 1}, function(a, b) while true do end end)")]
    [InlineData("string.gsub('abc', '.', function() while true do end end)")]
    [InlineData("local t <close> = setmetatable({}, {__close = function() while true do end end}) while true do end")]
    public void Endless_scripts_stop_with_a_budget_error_and_the_state_carries_on(string script)
    {
        using var state = NewState();
        // Using declarations are disposed in reverse, so the table reference goes while its state
        // is still open.
        using var globals = state.Globals;
        globals.RawSet("actor", new Actor());

        var error = Assert.Throws<LuaScriptException>(() => state.DoString(script, "endless"));

        Assert.Contains("instructions in one call", error.Message);
        // The follow-up runs after the budget was used up, so it passes only if the next host call
        // starts counting afresh. Lua integers arrive as long, hence 2L.
        Assert.Equal(2L, state.DoString("return 1 + 1", "after")[0]);
    }

    /// <summary>
    /// One Work call makes 5 x 100,000 = 500,000 loop steps, half the budget. Four calls make
    /// 2,000,000, so a count carried over from call to call would fail before the loop ends.
    /// </summary>
    [Fact]
    public void Each_call_from_the_host_gets_a_fresh_budget()
    {
        using var state = NewState();
        state.DoString("function Work() for round = 1, 5 do for i = 1, 100000 do end end return 'done' end", "work");
        using var globals = state.Globals;
        using var work = globals.GetFunction("Work")!;
        for (int call = 0; call < 4; call++)
            Assert.Equal("done", work.CallWithResults()[0]);
    }

    /// <summary>
    /// The script asks for 100 x 100,000 = 10,000,000 loop steps against a budget of 1,000,000. If
    /// re-entering Lua through the host reset the count, each callback would pass and nothing would
    /// be thrown.
    /// </summary>
    [Fact]
    public void Calls_back_into_lua_share_the_outer_budget()
    {
        using var state = NewState();
        using var globals = state.Globals;
        globals.RawSet("actor", new Actor());
        // Each callback is small, but together they exceed what one call from the host may run.
        var error = Assert.Throws<LuaScriptException>(() =>
            state.DoString("for n = 1, 100 do actor:Call(function() for i = 1, 100000 do end return true end) end", "nested"));
        Assert.Contains("instructions in one call", error.Message);
    }

    /// <summary>
    /// The cases reach the cap by different routes: a growing table, one huge request, a string
    /// that doubles, many small strings, and host values created from Lua.
    /// </summary>
    [Theory]
    [InlineData("local t = {} for i = 1, 1e9 do t[i] = i end")]
    [InlineData("local s = string.rep('x', 1 << 30)")]
    [InlineData("local s = 'x' while true do s = s .. s end")]
    [InlineData("local parts = {} for i = 1, 1e9 do parts[i] = tostring(i) .. 'padding padding' end")]
    [InlineData("local t = {} for i = 1, 1e9 do t[i] = Vec3(i, i, i) end")]
    public void Memory_bombs_stop_at_the_cap_and_the_state_carries_on(string script)
    {
        using var state = new LuaState(LuaTestRegistry.Instance, new LuaStateOptions { MemoryLimit = MemoryCap });

        var error = Assert.Throws<LuaScriptException>(() => state.DoString(script, "bomb"));

        Assert.Contains("not enough memory", error.Message);
        // Read before the collection below, so it shows the cap held at the moment of failure and
        // not just after cleaning up.
        Assert.True(state.MemoryInUse <= MemoryCap);
        Assert.Equal("ok", state.DoString("collectgarbage() return 'ok'", "after")[0]);
    }

    /// <summary>
    /// The message is compared whole, so it must reach the script as plain text with no chunk name
    /// or line in front.
    /// </summary>
    [Fact]
    public void Script_that_catches_its_own_memory_error_keeps_running()
    {
        using var state = new LuaState(LuaTestRegistry.Instance, new LuaStateOptions { MemoryLimit = MemoryCap });
        var results = state.DoString("local ok, message = pcall(string.rep, 'x', 1 << 30) return ok, message", "caught");
        Assert.Equal(new object?[] { false, "not enough memory" }, results);
    }

    [Fact]
    public void State_full_of_hoarded_memory_still_closes_cleanly()
    {
        // No using here, because closing is the step under test.
        var state = new LuaState(LuaTestRegistry.Instance, new LuaStateOptions { MemoryLimit = MemoryCap });
        // The table is a global, so it stays reachable after the error and the state is still
        // loaded when it closes.
        Assert.Throws<LuaScriptException>(() => state.DoString("hoard = {} for i = 1, 1e9 do hoard[i] = Vec3(i, i, i) end", "hoard"));
        Assert.True(state.MemoryInUse > MemoryCap / 2);
        state.Close();
        Assert.True(state.IsClosed);
    }

    /// <summary>
    /// Work takes about 50,000 loop steps, so some 20 calls use up the frame's 1,000,000. The loop
    /// bound of 100 leaves ample margin, and the call budget of 100,000,000 is too high to trip
    /// first.
    /// </summary>
    [Fact]
    public void Frame_budget_is_shared_by_every_call_of_the_frame_and_refills_on_the_next()
    {
        // The FrameCounter lambda captures this variable, so incrementing it is all it takes to
        // start a new frame.
        long frame = 1;
        using var state = new LuaState(LuaTestRegistry.Instance, new LuaStateOptions
        {
            InstructionBudget = 100_000_000,
            FrameInstructionBudget = 1_000_000,
            FrameCounter = () => frame,
        });
        state.DoString("function Work() for i = 1, 50000 do end return 'done' end function Light() return 'light' end", "work");
        using var globals = state.Globals;
        using var work = globals.GetFunction("Work")!;
        using var light = globals.GetFunction("Light")!;

        // Each call is well inside the call budget; together they spend the frame's.
        var error = Assert.Throws<LuaScriptException>(() =>
        {
            for (int call = 0; call < 100; call++)
                work.CallWithResults();
        });
        Assert.Contains("instructions in one frame", error.Message);
        Assert.True(state.FrameBudgetSpent);
        // Until the next frame a short call goes on, and anything longer stops at once.
        Assert.Equal("light", light.CallWithResults()[0]);
        Assert.Throws<LuaScriptException>(() => work.CallWithResults());

        frame++;
        // Checked before any script runs in the new frame, so the property has to notice the
        // changed counter by itself.
        Assert.False(state.FrameBudgetSpent);
        Assert.Equal("light", light.CallWithResults()[0]);
        Assert.Equal("done", work.CallWithResults()[0]);
    }

    [Fact]
    public void Runaway_call_costs_its_frame_no_more_than_the_frame_budget()
    {
        long frame = 1;
        using var state = new LuaState(LuaTestRegistry.Instance, new LuaStateOptions
        {
            InstructionBudget = 100_000_000,
            FrameInstructionBudget = 1_000_000,
            FrameCounter = () => frame,
        });
        state.DoString("count = 0 function Update() count = count + 1 while true do end end", "runaway");
        using var globals = state.Globals;
        using var update = globals.GetFunction("Update")!;
        // The loop variable is also the frame counter, so each pass is a new frame with a refilled
        // budget.
        for (; frame <= 5; frame++)
        {
            var error = Assert.Throws<LuaScriptException>(() => update.Call());
            Assert.Contains("instructions in one frame", error.Message);
        }
        // A count of 5 shows that Update really started in each frame and was not refused
        // outright. The counter stands at 6 by now, so this query does not run in a spent frame.
        Assert.Equal(5L, state.DoString("return count", "count")[0]);
    }
}

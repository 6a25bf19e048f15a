/*
 * Checks that Lua functions and coroutines run as engine coroutines when a component or the host
 * starts them. Each test opens a headless host first and then a Lua state, puts a runner component
 * in the scene, loads a script and starts routines on the runner. Only host.Step moves time on, so
 * frame numbers are exact. The scripts append frame or step numbers to the Lua global marks, which
 * the Marks helper reads back once the frames have been stepped.
 */
using Engine.Hosting;
using Engine.Lua;

namespace Engine.Tests.Lua;

/// <summary>Starts routines for scripts, as a script host component would.</summary>
public sealed class RoutineRunner : Behaviour;

public class LuaRoutineTests
{
    /// <summary>
    /// Holds the runner's type besides the types the scripts name, because the runner object itself
    /// is handed to Lua and its StartCoroutine is called there.
    /// </summary>
    static readonly LuaTypeRegistry Registry = new([
        typeof(RoutineRunner), typeof(Time), typeof(WaitForSeconds), typeof(WaitForSecondsRealtime),
        typeof(WaitForEndOfFrame), typeof(WaitForFixedUpdate), typeof(WaitUntil), typeof(WaitWhile)]);

    /// <summary>
    /// Running this text resets marks, so it must run before a routine adds to it. Probe calls
    /// makeWait inside the routine, so the wait is built in the frame that yields it and not when
    /// the routine is set up.
    /// </summary>
    const string Probe = """
        marks = {}
        function Probe(makeWait)
          return function()
            marks[#marks + 1] = Time.frameCount
            coroutine.yield(makeWait())
            marks[#marks + 1] = Time.frameCount
          end
        end
        function Frames(count)
          return function() for i = 1, count do coroutine.yield() end end
        end
        """;

    /// <summary>
    /// Frame 0 is the frame the routine starts in. At 60 frames a second 0.05 seconds is 3 frames,
    /// so both timed waits go on in frame 3. Frames(2) yields twice and the outer routine follows
    /// one frame later, again frame 3, whether it is yielded as a function, a Lua coroutine or an
    /// already started routine.
    /// </summary>
    [Theory]
    // What the routine yields, and the frame (60 a second) in which it goes on.
    [InlineData("nil", 1L)]
    [InlineData("WaitForSeconds(0.05)", 3L)]
    [InlineData("WaitForSecondsRealtime(0.05)", 3L)]
    [InlineData("WaitForEndOfFrame()", 1L)]
    [InlineData("WaitForFixedUpdate()", 2L)]
    [InlineData("WaitUntil(function() return Time.frameCount >= 4 end)", 4L)]
    [InlineData("WaitWhile(function() return Time.frameCount < 4 end)", 4L)]
    [InlineData("Frames(2)", 3L)]
    [InlineData("coroutine.create(Frames(2))", 3L)]
    [InlineData("runner:StartCoroutine(Frames(2))", 3L)]
    public void Script_routine_goes_on_when_what_it_yielded_is_done(string yielded, long resumesIn)
    {
        using var host = new HeadlessHost();
        using var state = new LuaState(Registry);
        var runner = new SceneObject("runner").AddComponent<RoutineRunner>();
        using (var globals = state.Globals)
            globals.RawSet("runner", runner);
        state.DoString(Probe, "probe");

        state.DoString($"runner:StartCoroutine(Probe(function() return {yielded} end))", "start");
        // Eight frames go past the latest expected one, 4, so a routine that never goes on shows
        // up as a missing second mark.
        host.Step(8);

        Assert.Equal(new object?[] { 0L, resumesIn }, Marks(state));
    }

    [Fact]
    public void Host_starts_a_script_function_as_a_routine()
    {
        using var host = new HeadlessHost();
        using var state = new LuaState(Registry);
        var runner = new SceneObject("runner").AddComponent<RoutineRunner>();
        state.DoString(Probe + "\nfunction Walk() for step = 1, 3 do marks[#marks + 1] = step coroutine.yield() end end", "probe");
        using var globals = state.Globals;
        using var walk = globals.GetFunction("Walk")!;

        // The first stretch runs inside StartCoroutine itself, which is why mark 1 is there before
        // any frame is stepped.
        runner.StartCoroutine(walk.AsRoutine());
        Assert.Equal(new object?[] { 1L }, Marks(state));
        // Two more frames would be enough for marks 2 and 3; the spare ones show that the finished
        // routine adds nothing more.
        host.Step(5);

        Assert.Equal(new object?[] { 1L, 2L, 3L }, Marks(state));
    }

    [Fact]
    public void Error_ends_only_that_routine_and_is_logged_with_its_traceback()
    {
        using var host = new HeadlessHost();
        using var state = new LuaState(Registry);
        using var log = Log.Capture();
        var runner = new SceneObject("runner").AddComponent<RoutineRunner>();
        using (var globals = state.Globals)
            globals.RawSet("runner", runner);
        state.DoString(Probe, "probe");

        // The leading = makes Lua use the rest of the chunk name as it stands, so the message
        // reads "routines:1:" and not [string "..."]. The failing routine starts first and breaks
        // on its second stretch, while the other is still waiting; that one must still add its
        // mark in frame 3.
        state.DoString("""
            runner:StartCoroutine(function() coroutine.yield() error('broken routine') end)
            runner:StartCoroutine(Probe(function() return WaitForSeconds(0.05) end))
            """, "=routines");
        host.Step(5);

        var failure = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains("routines:1: broken routine", failure.Message);
        Assert.Contains("stack traceback:", failure.Message);
        Assert.Equal(new object?[] { 0L, 3L }, Marks(state));
    }

    [Fact]
    public void Stopped_routine_closes_its_pending_variables()
    {
        using var host = new HeadlessHost();
        using var state = new LuaState(Registry);
        var runner = new SceneObject("runner").AddComponent<RoutineRunner>();
        using (var globals = state.Globals)
            globals.RawSet("runner", runner);
        // The loop has no end, so the guard's __close can run only if stopping the routine closes
        // the suspended Lua coroutine.
        state.DoString("""
            closed = false
            runner:StartCoroutine(function()
              local guard <close> = setmetatable({}, {__close = function() closed = true end})
              while true do coroutine.yield() end
            end)
            """, "guarded");
        host.Step(2);

        runner.StopAllCoroutines();

        // No frame is stepped after the stop, so the variable must already be closed when
        // StopAllCoroutines returns.
        using var after = state.Globals;
        Assert.Equal(true, after.RawGet("closed"));
    }

    /// <summary>
    /// Needs the Probe script to have run in this state, since that creates marks. Lua integers
    /// arrive as long, so expected values are written 0L, 3L and so on.
    /// </summary>
    static object?[] Marks(LuaState state)
    {
        using var globals = state.Globals;
        using var marks = (LuaTable)globals.RawGet("marks")!;
        return [.. marks.ToList()];
    }
}

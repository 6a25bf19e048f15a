/*
 * Covers the Lua state as C# code uses it: running chunks, converting results, reporting errors,
 * calling host delegates, separate environments, tables and closing. DoString compiles and runs a
 * chunk and returns its results as an array, while Load compiles without running. The registry is
 * empty throughout, so only plain values, tables and functions cross here. Each test owns its
 * state and uses it on the thread that created it, a rule the last test checks.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

public class LuaStateTests
{
    /// <summary>
    /// Lua keeps integers and floats apart, and so does the conversion: 7 // 2 has two integer
    /// operands and arrives as the long 3, while 2^53 is a float in Lua and arrives as a double.
    /// utf8.len counts code points, 8 for this text. Only the first result is compared, so the last
    /// case expects just "integer".
    /// </summary>
    [Theory]
    [InlineData("return nil", null)]
    [InlineData("return true", true)]
    [InlineData("return 7", 7L)]
    [InlineData("return 7 // 2", 3L)]
    [InlineData("return 2^53", 9007199254740992.0)]
    [InlineData("return 0.5", 0.5)]
    [InlineData("return 'tschüß ✓'", "tschüß ✓")]
    [InlineData("return utf8.len('tschüß ✓')", 8L)]
    [InlineData("return math.type(1), math.type(1.0)", "integer")]
    public void Chunk_results_cross_as_their_c_sharp_values(string script, object? expected)
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        Assert.Equal(expected, state.DoString(script, "values")[0]);
    }

    [Fact]
    public void Syntax_error_names_the_chunk_and_line()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        // Load reports the error before anything runs. The expression breaks off on the second
        // line, and a chunk name without a leading = is shown as [string "Player"].
        var error = Assert.Throws<LuaScriptException>(() => state.Load("local x = \n x +", "Player"));
        Assert.Contains("[string \"Player\"]:2:", error.Message);
    }

    [Fact]
    public void Runtime_error_carries_the_lua_traceback()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        var error = Assert.Throws<LuaScriptException>(() => state.DoString("local function inner() error('boom') end\ninner()", "=Script"));
        // An exact match on the message shows that the traceback is kept apart from it, in
        // LuaStackTrace.
        Assert.Equal("Script:1: boom", error.Message);
        Assert.StartsWith("stack traceback:", error.LuaStackTrace);
        Assert.Contains("inner", error.LuaStackTrace);
    }

    /// <summary>
    /// Lua adds the chunk and line only to string errors, so 42 arrives as a bare "42". The table
    /// has no __tostring, so only its type can be described.
    /// </summary>
    [Theory]
    [InlineData("error({code = 1})", "(error object is a table value)")]
    [InlineData("error(42)", "42")]
    public void Non_string_error_objects_are_described(string script, string expected)
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        Assert.Equal(expected, Assert.Throws<LuaScriptException>(() => state.DoString(script, "errors")).Message);
    }

    [Fact]
    public void Host_function_is_a_plain_lua_function_that_runs_the_delegate()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        int runs = 0;
        // Both references are disposed before the script runs. The global entry in Lua keeps the
        // function alive, so the C# reference is not needed for later calls.
        using (var globals = state.Globals)
        using (var function = state.NewFunction(() => runs++))
            globals.RawSet("host", function);
        // The function is called once by its global name and once through a local copy, which
        // makes 2 runs.
        Assert.Equal(["function", 2L], state.DoString("local f = host; host(); f(); return type(host), 2", "host"));
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Host_function_failure_is_a_lua_error_of_its_caller()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        using (var globals = state.Globals)
        using (var function = state.NewFunction(() => throw new InvalidOperationException("refused")))
            globals.RawSet("host", function);
        // pcall catches the delegate's exception like any Lua error: the first result is false and
        // the second holds the message.
        var answer = state.DoString("local ok, message = pcall(host) return ok, message", "host");
        Assert.Equal(false, answer[0]);
        Assert.Contains("refused", (string)answer[1]!);
    }

    [Fact]
    public void Binary_chunks_are_refused()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        // The text opens with the escape character and "Lua", the signature of a precompiled
        // chunk, which Load refuses with a LuaScriptException.
        var error = Assert.Throws<LuaScriptException>(() => state.Load("\u001bLua\u0054\u0000", "binary"));
        Assert.Contains("binary chunk", error.Message);
    }

    [Fact]
    public void Chunk_in_an_environment_keeps_its_globals_and_reads_the_shared_ones()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        state.DoString("shared = 'from globals'", "common");
        using var env = state.NewEnvironment();
        // Writes go to the environment, while a name it lacks, such as shared, is read from the
        // globals.
        state.DoString("mine = shared .. '!'; function Update(dt) return dt * 2 end", "script", env);

        Assert.Equal("from globals!", env.RawGet("mine"));
        Assert.Null(state.Globals.RawGet("mine"));
        Assert.Null(state.Globals.RawGet("Update"));
        // Get follows the fallback to the globals, unlike RawGet, which sees only the table's own
        // entries. Update then gets 1.5 and returns 1.5 * 2 = 3.0.
        Assert.Equal("from globals", env.Get("shared"));
        Assert.Equal(new object?[] { 3.0 }, env.GetFunction("Update")!.CallWithResults(1.5));
    }

    [Fact]
    public void Function_lookup_falls_back_to_the_globals_and_answers_null_when_missing()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        state.DoString("function Shared() return 'global' end", "common");
        using var env = state.NewEnvironment();
        Assert.Equal("global", env.GetFunction("Shared")!.CallWithResults()[0]);
        Assert.Null(env.GetFunction("Missing"));
        // A value that is present but not a function gives null too, so callers have one case to
        // check and no cast to guard.
        env.RawSet("NotAFunction", 3L);
        Assert.Null(env.GetFunction("NotAFunction"));
    }

    [Fact]
    public void Tables_read_as_sequences_and_maps()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        using var list = (LuaTable)state.DoString("return {10, 'two', 3.5}", "list")[0]!;
        // The map mixes key types: "a" stays a string and the integer key 2 becomes the long 2, so
        // looking up the int 2 in the dictionary would miss.
        using var map = (LuaTable)state.DoString("return {a = 1, [2] = 'b'}", "map")[0]!;

        Assert.Equal(3, list.Length);
        Assert.Equal(new object?[] { 10L, "two", 3.5 }, list.ToList());
        var entries = map.ToDictionary();
        Assert.Equal(1L, entries["a"]);
        Assert.Equal("b", entries[2L]);
    }

    [Fact]
    public void Lists_and_dictionaries_cross_as_new_tables()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        using var globals = state.Globals;
        globals.RawSet("list", new List<string> { "x", "y" });
        globals.RawSet("map", new Dictionary<string, int> { ["k"] = 5 });
        // Lua counts from 1, so list[2] is the second item, "y".
        Assert.Equal(new object?[] { 2L, "y", 5L }, state.DoString("return #list, list[2], map.k", "tables"));
    }

    [Fact]
    public void Closed_state_refuses_entry_and_its_references_go_dead()
    {
        // Closed by hand and not by using, because the test needs the references after the close.
        // The function then answers with no results and Call does nothing, while DoString throws;
        // the second Close must pass without an exception.
        var state = new LuaState(LuaTypeRegistry.Empty);
        var function = (LuaFunction)state.DoString("return function() return 1 end", "f")[0]!;
        state.Close();

        Assert.True(state.IsClosed);
        Assert.False(function.IsAlive);
        Assert.Empty(function.CallWithResults());
        function.Call();
        Assert.Throws<ObjectDisposedException>(() => state.DoString("return 1", "late"));
        state.Close();
    }

    [Fact]
    public void State_is_used_only_on_its_own_thread()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        Exception? seen = null;
        // Record.Exception keeps the failure inside the other thread, where an unhandled exception
        // would end the test process. Join makes sure seen is set before it is checked.
        var other = new Thread(() => seen = Record.Exception(() => state.DoString("return 1", "elsewhere")));
        other.Start();
        other.Join();
        Assert.IsType<InvalidOperationException>(seen);
    }
}

using Engine.Lua;

namespace Engine.Tests.Lua;

public class LuaStateTests
{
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
    public void ChunkResultsCrossAsTheirCSharpValues(string script, object? expected)
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        Assert.Equal(expected, state.DoString(script, "values")[0]);
    }

    [Fact]
    public void SyntaxErrorNamesTheChunkAndLine()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        var error = Assert.Throws<LuaScriptException>(() => state.Load("local x = \n x +", "Player"));
        Assert.Contains("[string \"Player\"]:2:", error.Message);
    }

    [Fact]
    public void RuntimeErrorCarriesTheLuaTraceback()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        var error = Assert.Throws<LuaScriptException>(() => state.DoString("local function inner() error('boom') end\ninner()", "=Script"));
        Assert.Equal("Script:1: boom", error.Message);
        Assert.StartsWith("stack traceback:", error.LuaStackTrace);
        Assert.Contains("inner", error.LuaStackTrace);
    }

    [Theory]
    [InlineData("error({code = 1})", "(error object is a table value)")]
    [InlineData("error(42)", "42")]
    public void NonStringErrorObjectsAreDescribed(string script, string expected)
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        Assert.Equal(expected, Assert.Throws<LuaScriptException>(() => state.DoString(script, "errors")).Message);
    }

    [Fact]
    public void HostFunctionIsAPlainLuaFunctionThatRunsTheDelegate()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        int runs = 0;
        using (var globals = state.Globals)
        using (var function = state.NewFunction(() => runs++))
            globals.RawSet("host", function);
        Assert.Equal(["function", 2L], state.DoString("local f = host; host(); f(); return type(host), 2", "host"));
        Assert.Equal(2, runs);
    }

    [Fact]
    public void HostFunctionFailureIsALuaErrorOfItsCaller()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        using (var globals = state.Globals)
        using (var function = state.NewFunction(() => throw new InvalidOperationException("refused")))
            globals.RawSet("host", function);
        var answer = state.DoString("local ok, message = pcall(host) return ok, message", "host");
        Assert.Equal(false, answer[0]);
        Assert.Contains("refused", (string)answer[1]!);
    }

    [Fact]
    public void BinaryChunksAreRefused()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        var error = Assert.Throws<LuaScriptException>(() => state.Load("\u001bLua\u0054\u0000", "binary"));
        Assert.Contains("binary chunk", error.Message);
    }

    [Fact]
    public void ChunkInAnEnvironmentKeepsItsGlobalsAndReadsTheSharedOnes()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        state.DoString("shared = 'from globals'", "common");
        using var env = state.NewEnvironment();
        state.DoString("mine = shared .. '!'; function Update(dt) return dt * 2 end", "script", env);

        Assert.Equal("from globals!", env.RawGet("mine"));
        Assert.Null(state.Globals.RawGet("mine"));
        Assert.Null(state.Globals.RawGet("Update"));
        Assert.Equal("from globals", env.Get("shared"));
        Assert.Equal(new object?[] { 3.0 }, env.GetFunction("Update")!.CallWithResults(1.5));
    }

    [Fact]
    public void FunctionLookupFallsBackToTheGlobalsAndAnswersNullWhenMissing()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        state.DoString("function Shared() return 'global' end", "common");
        using var env = state.NewEnvironment();
        Assert.Equal("global", env.GetFunction("Shared")!.CallWithResults()[0]);
        Assert.Null(env.GetFunction("Missing"));
        env.RawSet("NotAFunction", 3L);
        Assert.Null(env.GetFunction("NotAFunction"));
    }

    [Fact]
    public void TablesReadAsSequencesAndMaps()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        using var list = (LuaTable)state.DoString("return {10, 'two', 3.5}", "list")[0]!;
        using var map = (LuaTable)state.DoString("return {a = 1, [2] = 'b'}", "map")[0]!;

        Assert.Equal(3, list.Length);
        Assert.Equal(new object?[] { 10L, "two", 3.5 }, list.ToList());
        var entries = map.ToDictionary();
        Assert.Equal(1L, entries["a"]);
        Assert.Equal("b", entries[2L]);
    }

    [Fact]
    public void ListsAndDictionariesCrossAsNewTables()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        using var globals = state.Globals;
        globals.RawSet("list", new List<string> { "x", "y" });
        globals.RawSet("map", new Dictionary<string, int> { ["k"] = 5 });
        Assert.Equal(new object?[] { 2L, "y", 5L }, state.DoString("return #list, list[2], map.k", "tables"));
    }

    [Fact]
    public void ClosedStateRefusesEntryAndItsReferencesGoDead()
    {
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
    public void StateIsUsedOnlyOnItsOwnThread()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        Exception? seen = null;
        var other = new Thread(() => seen = Record.Exception(() => state.DoString("return 1", "elsewhere")));
        other.Start();
        other.Join();
        Assert.IsType<InvalidOperationException>(seen);
    }
}

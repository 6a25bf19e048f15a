/*
 * Runs five Lua text functions in two states loaded with the same script, to show what step
 * counting adds to pattern matching. Prepare builds both states and fetches the bridge's function
 * handles, and each benchmark then passes a workload name to Counted or Stock. Counted finds its
 * handle in a C# dictionary and hands back the first result as an object, while Stock fetches the
 * global by name and drops the result inside Lua.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Lua;

namespace LuaBench;

/// <summary>
/// The string library's pattern functions in a sandboxed state, where they count their steps
/// against the instruction budget (the baseline of each category), against the stock C functions
/// in a plain Lua state: each call runs the same script over the same 10 KB of text.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class PatternBench
{
    /// <summary>
    /// Every seventh word is a pair such as key7=21, the others are like word8. FindPlain seeks the
    /// last word but one, so it crosses nearly the whole text. MatchCaptures adds 3 + 2 for
    /// key7=21, while word8 fails for want of an equals sign. GsubText turns word8 into &lt;8&gt;,
    /// and GsubFunction turns key7=21 into key1=2. Trim's lazy capture grows by one character at a
    /// time and retries the pattern's tail after each.
    /// </summary>
    const string Setup = """
        local words = {}
        for i = 1, 1500 do words[i] = (i % 7 == 0) and ("key" .. i .. "=" .. i * 3) or ("word" .. i) end
        TEXT = table.concat(words, " ")
        function FindPlain() return TEXT:find("word1499", 1, true) end
        function MatchCaptures() local n = 0 for k, v in TEXT:gmatch("(%a+)%d+=(%d+)") do n = n + #k + #v end return n end
        function GsubText() return (TEXT:gsub("word(%d+)", "<%1>")) end
        function GsubFunction() return (TEXT:gsub("%d+", function(d) return #d end)) end
        function Trim() return (("   " .. TEXT .. "   "):match("^%s*(.-)%s*$")) end
        """;

    /// <summary>
    /// These must match the function names in the script and the strings the benchmarks pass, since
    /// Counted's dictionary holds no others.
    /// </summary>
    static readonly string[] Workloads = ["FindPlain", "MatchCaptures", "GsubText", "GsubFunction", "Trim"];

    LuaState counted = null!;
    KeraLua.Lua stock = null!;
    readonly Dictionary<string, LuaFunction> countedFunctions = [];

    [GlobalSetup]
    public void Prepare()
    {
        counted = new LuaState(new LuaTypeRegistry([]), new LuaStateOptions { InstructionBudget = 100_000_000, MemoryLimit = 128L << 20 });
        counted.DoString(Setup, "bench");
        using var globals = counted.Globals;
        foreach (var name in Workloads) countedFunctions[name] = globals.GetFunction(name)!;
        stock = new KeraLua.Lua();
        // DoString returns true on failure, with the error message left on top of the stack.
        if (stock.DoString(Setup)) throw new InvalidOperationException(stock.ToString(-1));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The handles belong to the counted state, so they are released before it closes.
        foreach (var function in countedFunctions.Values) function.Dispose();
        counted.Close();
        stock.Dispose();
    }

    object? Counted(string name) => countedFunctions[name].CallWithResults()[0];

    bool Stock(string name)
    {
        stock.GetGlobal(name);
        // One result is asked for, so FindPlain's second value is cut off. Success leaves that
        // result on the stack and failure leaves the error message, so popping one value balances
        // both.
        bool failed = stock.PCall(0, 1, 0) != KeraLua.LuaStatus.OK;
        stock.Pop(1);
        return failed;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("find plain")] public object? CountedFindPlain() => Counted("FindPlain");
    [Benchmark, BenchmarkCategory("find plain")] public bool StockFindPlain() => Stock("FindPlain");

    [Benchmark(Baseline = true), BenchmarkCategory("gmatch captures")] public object? CountedMatchCaptures() => Counted("MatchCaptures");
    [Benchmark, BenchmarkCategory("gmatch captures")] public bool StockMatchCaptures() => Stock("MatchCaptures");

    [Benchmark(Baseline = true), BenchmarkCategory("gsub text")] public object? CountedGsubText() => Counted("GsubText");
    [Benchmark, BenchmarkCategory("gsub text")] public bool StockGsubText() => Stock("GsubText");

    [Benchmark(Baseline = true), BenchmarkCategory("gsub function")] public object? CountedGsubFunction() => Counted("GsubFunction");
    [Benchmark, BenchmarkCategory("gsub function")] public bool StockGsubFunction() => Stock("GsubFunction");

    [Benchmark(Baseline = true), BenchmarkCategory("trim")] public object? CountedTrim() => Counted("Trim");
    [Benchmark, BenchmarkCategory("trim")] public bool StockTrim() => Stock("Trim");
}

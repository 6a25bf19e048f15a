/*
 * Compares the sandbox's string functions with the stock ones by turning each result into text.
 * Cases supplies Lua expressions, the theory wraps each one in a chunk that starts with Helpers,
 * and RunStock and RunSandboxed execute that same chunk and return its single string. Errors are
 * caught inside the chunk and become text too, so messages are compared as strictly as values. The
 * remaining tests use the sandbox alone, since they check that costly patterns and huge
 * replacements hit the instruction budget or the memory cap.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

/// <summary>
/// The sandbox's pattern functions count their work, so they must answer exactly what Lua's own
/// do: every case runs in a sandboxed state and in a plain Lua state with the stock library.
/// </summary>
public class LuaPatternTests
{
    // Results are written out with their types and strings as hex, so stray bytes compare exactly.
    const string Helpers = """
        local function hex(s)
          local t = {}
          for i = 1, #s do t[i] = string.format("%02x", string.byte(s, i)) end
          return table.concat(t)
        end
        local function describe(...)
          local out = {}
          for i = 1, select("#", ...) do
            local v = select(i, ...)
            local t = type(v)
            if t == "string" then out[i] = "s:" .. hex(v)
            elseif t == "number" then out[i] = math.type(v) .. ":" .. tostring(v)
            else out[i] = t .. ":" .. tostring(v) end
          end
          return select("#", ...) .. "[" .. table.concat(out, "|") .. "]"
        end
        local function collect(iterator)
          local out = {}
          while true do
            local all = table.pack(iterator())
            if all[1] == nil then break end
            out[#out + 1] = describe(table.unpack(all, 1, all.n))
          end
          return table.concat(out, ";")
        end
        local ALL = {}
        for i = 0, 255 do ALL[#ALL + 1] = string.char(i) end
        ALL = table.concat(ALL)
        local function run(f)
          local results = table.pack(pcall(f))
          if not results[1] then return "error: " .. tostring(results[2]) end
          return describe(table.unpack(results, 2, results.n))
        end
        """;

    /// <summary>
    /// Entries carry no expected value; the stock library provides it, so a new case is just one
    /// more expression. It must be an expression and not a statement, as it is placed inside
    /// table.pack(...). It may use collect and ALL, which are locals of Helpers. Its results must
    /// not depend on the run: a returned table would be described by its address and differ between
    /// the two states.
    /// </summary>
    public static TheoryData<string> Cases()
    {
        // Many cases sit on a boundary. For 'hello', an empty pattern from position 6, one past
        // the end, matches and gives 6 and 5, while position 7 gives nil. Thirty-two captures are
        // the most Lua allows, so the 33rd must raise an error. A run of 250 optional items tests
        // how deep the matcher may recurse. Backslashes are doubled for C#: '\\0' reaches Lua as
        // \0, which Lua reads as a zero byte.
        var cases = new TheoryData<string>
        {
            // find: plain and patterned, positions, anchors, coercion
            "string.find('hello world', 'o w')",
            "string.find('hello', 'l+')",
            "string.find('a.b', '.', 1, true)",
            "string.find('a+b', '+', 1, true)",
            "string.find('a+b', '+', 1, 1)",
            "string.find('hello', '')",
            "string.find('hello', '', 6)",
            "string.find('hello', '', 7)",
            "string.find('', '')",
            "string.find('hello', 'l', -2)",
            "string.find('hello', 'h', -10)",
            "string.find('hello', 'o', 0)",
            "string.find('hello', '^h')",
            "string.find('hello', '^e')",
            "string.find('hello', '^l', 3)",
            "string.find('hello', 'o$')",
            "string.find('a$b', '$b')",
            "string.find('a^b', 'a^b')",
            "string.find('key = value', '(%w+)%s*=%s*(%w+)')",
            "string.find('hello', '()ll()')",
            "string.find(12345, 34)",
            "string.find(1.5, '.', 1, true)",
            "string.find('abc', 'b', '2')",
            "string.find('abc', 'b', 2.0)",
            "string.find('a\\0b', '\\0')",
            "string.find('a\\0b', '[\\0]')",
            "string.find('a\\0b.', '\\0b.')",
            "string.find('xyz', 'z', 1, false)",
            "('Hello'):find('l')",
            "string.find(('ab'):rep(50), ('ab'):rep(20) .. 'c', 1, true)",
            // match: captures, classes, sets, lazy and greedy repetition
            "string.match('2024-01-15', '(%d+)-(%d+)-(%d+)')",
            "string.match('  trim me  ', '^%s*(.-)%s*$')",
            "string.match('hello', '.-')",
            "string.match('hello', 'h.-o')",
            "string.match('hello', 'l*')",
            "string.match('aaab', 'a-b')",
            "string.match('aaab', '^a-$')",
            "string.match('aaa', 'a-b')",
            "string.match('abc', '^(a?)b')",
            "string.match('abc', 'a?c')",
            "string.match('x=1, y=2', 'y=(%d)')",
            "string.match('hello world from lua', '^(%S+)%s+(.+)$')",
            "string.match('THE (quick) fox', '%((%a+)%)')",
            "string.match('abc', '((a)(b))')",
            "string.match('hello', '(h)(e)(l)(l)(o)')",
            "string.match('hello', '()', 3)",
            "string.match('hello', 'o', -1)",
            "string.match('', '.*')",
            "string.match('', '.+')",
            "string.match('a.b', '%.')",
            "string.match(']', '[]]')",
            "string.match('a-z', '[a%-z]+')",
            "string.match('-', '[a-]')",
            "string.match('b', '[a-c]')",
            "string.match('B', '[^a-z]')",
            "string.match('^', '[%^]')",
            "string.match('^x', '[x^]+')",
            "string.match('a]b', '[%]]')",
            "string.match('x%y', '[%%]')",
            "string.match('hello123', '[%a%d]+')",
            "string.match('z', '%z')",
            "string.match('f(a(b)c)d', '%b()')",
            "string.match('[[x]]', '%b[]')",
            "string.match('(unclosed', '%b()')",
            "string.match('aXa', '%baa')",
            "string.match('THE (quick) fox', '%f[%a]%a+')",
            "string.match('hello', '%f[%l]')",
            "string.match('hello', '%f[%z]')",
            "string.match('foo bar', '%f[%w]%w+$')",
            "string.match('say \"hi\" now', '([\"\\'])(.-)%1')",
            "string.match('abab', '(ab)%1')",
            "string.match('aa', '()%1')",
            "string.match(('a'):rep(300), ('a?'):rep(250))",
            "string.match(('a'):rep(40), ('(a)'):rep(32))",
            "string.match(('a'):rep(40), ('(a)'):rep(33))",
            // malformed patterns
            "string.match('x', '%1')",
            "string.match('x', '(x')",
            "string.match('x', 'x)')",
            "string.match('x', '%')",
            "string.match('x', '[a')",
            "string.match('x', '[]')",
            "string.match('x', '[%')",
            "string.match('x', '%b')",
            "string.match('x', '%bx')",
            "string.match('x', '%f')",
            "string.match('x', '%fx')",
            "string.match('x', '(()')",
            // arguments
            "string.find(nil, 'x')",
            "string.find('x')",
            "string.find('abc', 'b', 2.5)",
            "string.find('abc', 'b', {})",
            "string.find('abc', 'b', 'x')",
            "string.match({}, 'x')",
            "string.gmatch('x')",
            "string.gsub('abc', 'b')",
            "string.gsub('abc', 'b', true)",
            "string.gsub('abc', 'b', 'x', 1.5)",
            "string.gsub('abc', 'b', 'x', 'n')",
            // gmatch
            "collect(string.gmatch('one two  three', '%a+'))",
            "collect(string.gmatch('k1=v1, k2=v2', '(%w+)=(%w+)'))",
            "collect(string.gmatch('abc', ''))",
            "collect(string.gmatch('abc', '()'))",
            "collect(string.gmatch('a,b,,c', '([^,]*)'))",
            "collect(string.gmatch('^a^b', '^.'))",
            "collect(string.gmatch('hello', 'l', 4))",
            "collect(string.gmatch('hello', '.', -2))",
            "collect(string.gmatch('hello', '.', 10))",
            "collect(string.gmatch('x', '('))",
            "collect(string.gmatch('x', '%'))",
            "collect(string.gmatch(12321, '2'))",
            // gsub with text
            "string.gsub('hello world', 'o', '0')",
            "string.gsub('hello world', 'o', '0', 1)",
            "string.gsub('hello world', 'o', '0', 0)",
            "string.gsub('hello world', 'o', '0', -1)",
            "string.gsub('hello', '', '-')",
            "string.gsub('abc', '.-', '-')",
            "string.gsub('abc', 'x*', '-')",
            "string.gsub('a,b,,c', '[^,]*', 'X')",
            "string.gsub('hello world', '%s*', '_')",
            "string.gsub('hello world', '(%w+)', '<%1>')",
            "string.gsub('hello world', '%w+', '%0 %0')",
            "string.gsub('abc', '%w', '%%')",
            "string.gsub('abc', '(b)', '%2')",
            "string.gsub('abc', 'b', '%1')",
            "string.gsub('abc', 'b', '%2')",
            "string.gsub('abc', 'b', '%x')",
            "string.gsub('abc', 'b', 'x%')",
            "string.gsub('abc', 'x', '%x')",
            "string.gsub('hello', '()l', '%1')",
            "string.gsub('x = 1', '(%w+) = (%w+)', '%2 = %1')",
            "string.gsub('abc', '^a', 'X')",
            "string.gsub('abc', '^b', 'X')",
            "string.gsub('aaa', '^a', 'X')",
            "string.gsub('abc', '^', 'X')",
            "string.gsub('abc', 'b', 5)",
            "string.gsub(123, 2, 9)",
            "string.gsub('abc', '(', 'x')",
            "('x'):gsub('x', 'y')",
            // gsub with tables and functions
            "string.gsub('$name is $age', '%$(%w+)', {name = 'Ann', age = 30})",
            "string.gsub('$name is $who', '%$(%w+)', {name = 'Ann', who = false})",
            "string.gsub('$name', '%$(%w+)', {name = {}})",
            "string.gsub('ab', '.', setmetatable({}, {__index = function(_, k) return k:upper() end}))",
            "string.gsub('abc', '%w', function(c) return c:upper() .. '.' end)",
            "string.gsub('abc', '%w', function() end)",
            "string.gsub('abc', '%w', function() return false end)",
            "string.gsub('abc', '%w', function() return 1.5 end)",
            "string.gsub('abc', '%w', function() return true end)",
            "string.gsub('abc', '%w', function() return {} end)",
            "string.gsub('hello world', '(o)', function(a) return a .. a end, 1)",
            "string.gsub('hello', 'l+', function(s) return #s end)",
            "string.gsub('abc', '()', function(p) return p end)",
            "string.gsub('abc', '', function() return '-' end)",
            "string.gsub('aaa', '^a', function() return 'Y' end)",
            "string.gsub('abc', '^x', function() return 'Y' end)",
            "string.gsub('THE (quick) fox', '%f[%a]%a+', string.lower)",
            "string.gsub('a,b,,c', '[^,]*', function(s) return '<' .. s .. '>' end)",
            "string.gsub('abc', '(a)(b)(c)', function(...) return select('#', ...) end)",
            "string.gsub('abc', '%w', function() error('inner') end)",
            "string.gsub('abc', '(', function() return 'x' end)",
            // argument errors name the function as it was called and count a method's arguments without its string
            "('x'):find({})",
            "('a'):find('b', 1.5)",
            "('abc'):match()",
            "('abc'):gsub('b', true)",
            "('abc'):gmatch({})",
            "setmetatable({}, {__index = string}):find('x')",
            "string.find('a', 'b', 1.5)",
            "(function() local f = string.find local r = f('a', {}) return r end)()",
            "(function() local m = string.match local r = m({}) return r end)()",
            "pcall(string.find, 'a', {})",
            "pcall(string.gsub, 'a', 'a', true)",
        };
        // Every character class and its complement against every byte.
        foreach (char c in "acdglpsuwxz")
            foreach (char cl in new[] { c, char.ToUpperInvariant(c) })
            {
                // Deletes whatever lies outside the class, so the text left is exactly the bytes
                // the class accepts. For %d that is the ten digits, with a count of 246
                // replacements.
                cases.Add($"string.gsub(ALL, '[^%{cl}]', '')");
                // Deletes the class in runs, so the count also shows how its bytes are grouped.
                // %d+ removes one run, while %D+ removes two, the bytes before '0' and those after
                // '9'.
                cases.Add($"string.gsub(ALL, '%{cl}+', '')");
            }
        // Mixes a range and a class inside one set.
        cases.Add("string.gsub(ALL, '[a-f%d]', '')");
        // Leaves bytes 1 to 127 and replaces the other 129, namely byte 0 and 128 to 255. A
        // matcher that compared bytes as signed numbers would go wrong here.
        cases.Add("string.gsub(ALL, '[^\\1-\\127]', '')");
        return cases;
    }

    /// <summary>
    /// Packing with table.pack and unpacking up to r.n keeps nil results in the middle or at the
    /// end, which a plain table would lose. As an example, string.find('hello', 'l+') returns 3 and
    /// 4, and describe turns them into 2[integer:3|integer:4]. The subtype is part of the text, so
    /// an integer in one state and an equal float in the other count as a difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Pattern_functions_answer_what_the_stock_ones_do(string expression)
    {
        // Not a tail call: the errors name the caller's line, which a tail call gives up.
        string chunk = Helpers + $"\nreturn run(function() local r = table.pack({expression}) return table.unpack(r, 1, r.n) end)";
        // Stock comes first because it is the expected value, so a failure message shows the
        // sandbox's answer as the actual one.
        Assert.Equal(RunStock(chunk), RunSandboxed(chunk));
    }

    /// <summary>
    /// Here the work happens inside one library call, where counting Lua instructions alone would
    /// see almost nothing. Thirty 'a*' items over thirty letters can be split in about 10^17 ways
    /// before the missing 'b' is given up. The plain search has no pattern at all, yet nearly
    /// 900,000 start positions can each compare 100,000 bytes before failing. The last case repeats
    /// a caught failure, which must not buy the script more time.
    /// </summary>
    [Theory]
    [InlineData("string.find(('a'):rep(30), ('a*'):rep(30) .. 'b')")]
    [InlineData("string.match(('a'):rep(30), ('a*'):rep(30) .. 'b')")]
    [InlineData("('a'):rep(20000):gsub('a-a-a-a-b', '')")]
    [InlineData("('a'):rep(20000):gsub('a-a-a-a-b', function() end)")]
    [InlineData("for _ in string.gmatch(('a'):rep(30), ('a*'):rep(30) .. 'b') do end")]
    [InlineData("string.find(('a'):rep(1000000), ('a'):rep(100000) .. 'b' .. ('a'):rep(10), 1, true)")]
    [InlineData("while true do pcall(string.find, ('a'):rep(30), ('a*'):rep(30) .. 'b') end")]
    public void Backtracking_patterns_stop_within_the_budget(string script)
    {
        // The memory limit is roomy so that the million-byte subject fits and the budget is what
        // trips.
        using var state = new LuaState(LuaTestRegistry.Instance, new LuaStateOptions { InstructionBudget = 1_000_000, MemoryLimit = 64 << 20 });

        var error = Assert.Throws<LuaScriptException>(() => state.DoString(script, "hostile"));

        Assert.Contains("instructions in one call", error.Message);
        // A pattern call is used for the follow-up, so the matcher itself is shown to work after
        // being cut short. The capture is 'o', the replacement '%1k' gives 'ok', and the outer
        // parentheses drop gsub's second result, the count.
        Assert.Equal("ok", state.DoString("return (string.gsub('ko', 'k(o)', '%1k'))", "after")[0]);
    }

    /// <summary>
    /// The subject and the replacement are small, but the result would be 1,000,000 x 1,000 =
    /// 1,000,000,000 bytes against a cap of 8,388,608. The limit therefore has to act while the
    /// result is being built.
    /// </summary>
    [Fact]
    public void Replacement_text_cannot_grow_past_the_memory_cap()
    {
        // The budget is a hundred times that of the test above, so that memory runs out before
        // instructions do.
        using var state = new LuaState(LuaTestRegistry.Instance, new LuaStateOptions { InstructionBudget = 100_000_000, MemoryLimit = 8 << 20 });

        var error = Assert.Throws<LuaScriptException>(() =>
            state.DoString("return string.gsub(('x'):rep(1000000), 'x', ('y'):rep(1000))", "bomb"));

        Assert.Contains("not enough memory", error.Message);
        // Shift binds tighter than comparison in C#, so this compares with 8 << 20 as a whole.
        Assert.True(state.MemoryInUse <= 8 << 20);
    }

    /// <summary>
    /// Gives the reference answer from a plain interpreter with its standard libraries and no
    /// limits. The chunk name must stay the same as in RunSandboxed, since error messages contain
    /// it and would otherwise differ.
    /// </summary>
    static string RunStock(string chunk)
    {
        using var lua = new KeraLua.Lua();
        // A status other than OK points to a broken case, such as a syntax error, because errors
        // raised by the expression are caught by run inside the chunk.
        Assert.Equal(KeraLua.LuaStatus.OK, lua.LoadString(chunk, "cases"));
        // No arguments, one result and no message handler; the result is then on top of the stack,
        // at index -1.
        Assert.Equal(KeraLua.LuaStatus.OK, lua.PCall(0, 1, 0));
        return lua.ToString(-1);
    }

    /// <summary>
    /// The limits are set well above what a case should need, because a case cut short would be
    /// reported as a difference in behaviour. The stock side has no such limits.
    /// </summary>
    static string RunSandboxed(string chunk)
    {
        using var state = new LuaState(LuaTestRegistry.Instance, new LuaStateOptions { InstructionBudget = 10_000_000, MemoryLimit = 64 << 20 });
        // The cast holds because run returns one string on both of its paths, the description or
        // the text starting with 'error: '.
        return (string)state.DoString(chunk, "cases")[0]!;
    }
}

/*
 * Pins down what a script can and cannot reach from inside a Lua state. One group of tests checks
 * which library names exist, another runs scripts that try to leave the sandbox and compares the
 * error text, and the rest cover locked metatables, opaque handles, load environments and the
 * garbage collector. Tests that need a bridged object place a new Actor in the global actor before
 * the script runs. Every test opens its own state over the shared LuaTestRegistry.Instance, so
 * nothing a script changes in Lua carries over.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

public class LuaSandboxTests
{
    /// <summary>
    /// A missing name reads as nil and arrives as null. The dotted names also need their library
    /// table to exist, because indexing a nil os would raise an error instead of returning nil. The
    /// last case reaches the string functions through the metatable of a string value, a second way
    /// to dump.
    /// </summary>
    [Theory]
    [InlineData("io")]
    [InlineData("package")]
    [InlineData("require")]
    [InlineData("debug")]
    [InlineData("dofile")]
    [InlineData("loadfile")]
    [InlineData("string.dump")]
    [InlineData("os.execute")]
    [InlineData("os.exit")]
    [InlineData("os.getenv")]
    [InlineData("os.remove")]
    [InlineData("os.rename")]
    [InlineData("os.tmpname")]
    [InlineData("luanet")]
    [InlineData("import")]
    [InlineData("('').dump")]
    public void Dangerous_names_do_not_exist(string name)
    {
        using var state = new LuaState(LuaTestRegistry.Instance);
        Assert.Null(state.DoString($"return {name}", "probe")[0]);
    }

    /// <summary>
    /// Taking type() of the name tells a real function from a nil, which would give "nil" here.
    /// </summary>
    [Theory]
    [InlineData("os.time", "function")]
    [InlineData("os.clock", "function")]
    [InlineData("os.date", "function")]
    [InlineData("os.difftime", "function")]
    [InlineData("string.format", "function")]
    [InlineData("table.concat", "function")]
    [InlineData("math.floor", "function")]
    [InlineData("utf8.char", "function")]
    [InlineData("coroutine.wrap", "function")]
    [InlineData("load", "function")]
    [InlineData("pcall", "function")]
    public void Allowed_libraries_are_there(string name, string type)
    {
        using var state = new LuaState(LuaTestRegistry.Instance);
        Assert.Equal(type, state.DoString($"return type({name})", "probe")[0]);
    }

    /// <summary>
    /// Each case pairs a script with a piece of the error it must end in, so failing for another
    /// reason does not pass. The text \27Lua is the signature of a precompiled chunk: load answers
    /// nil plus a message, so calling the result gives "attempt to call a nil value", while assert
    /// raises the message itself. getmetatable(actor) gives the string "locked", so __gc is looked
    /// up among the string functions and is nil, and assigning __index fails on a string value.
    /// </summary>
    [Theory]
    [InlineData("io.open('/etc/hostname')", "attempt to index a nil value")]
    [InlineData("os.execute('true')", "attempt to call a nil value")]
    [InlineData("require('io')", "attempt to call a nil value")]
    [InlineData("debug.getregistry()", "attempt to index a nil value")]
    [InlineData("package.loadlib('libc.so.6', 'system')", "attempt to index a nil value")]
    [InlineData("return load('\\27Lua\\84\\0', 'bytes', 'b')()", "attempt to call a nil value")]
    [InlineData("return assert(load('\\27Lua\\84\\0', 'bytes', 'b'))", "binary chunk")]
    [InlineData("return assert(load(string.dump(print)))", "attempt to call a nil value (field 'dump')")]
    [InlineData("setmetatable(actor, {})", "bad argument #1 to 'setmetatable'")]
    [InlineData("setmetatable(Vec3, {})", "cannot change a protected metatable")]
    [InlineData("setmetatable(_G, {})", "cannot change a protected metatable")]
    [InlineData("getmetatable(actor).__gc(actor)", "attempt to call a nil value")]
    [InlineData("getmetatable(actor).__index = function() return 'pwned' end", "attempt to index a string value")]
    [InlineData("setmetatable({}, {__gc = function() while true do end end})", "finalizers (__gc) are not available")]
    [InlineData("collectgarbage('stop')", "collectgarbage option 'stop' is not available")]
    [InlineData("actor:GetType()", "attempt to call a nil value (method 'GetType')")]
    [InlineData("return actor:Reflect().Assembly", "attempt to index a object value")]
    [InlineData("return actor.Unlisted.value", "attempt to index a object value")]
    [InlineData("return Vec3.GetType(Vec3(1, 2, 3))", "attempt to call a nil value (field 'GetType')")]
    [InlineData("actor.brandNewField = 1", "Actor has no member 'brandNewField' that scripts can set")]
    [InlineData("actor.id = 3", "Actor has no member 'id' that scripts can set")]
    [InlineData("actor.Secret = 3", "Actor has no member 'Secret' that scripts can set")]
    public void Escape_attempts_fail(string script, string expectedError)
    {
        using var state = new LuaState(LuaTestRegistry.Instance);
        using var globals = state.Globals;
        // The cases that use actor depend on this global; without it they would fail on a nil
        // value and not on the rule under test.
        globals.RawSet("actor", new Actor());
        var error = Assert.Throws<LuaScriptException>(() => state.DoString(script, "attempt"));
        Assert.Contains(expectedError, error.Message);
    }

    /// <summary>
    /// Lua's getmetatable returns the __metatable field when there is one. Scripts therefore get
    /// the string "locked" and never the table, whether for an object, a struct value, a type, the
    /// globals or an opaque handle.
    /// </summary>
    [Theory]
    [InlineData("return getmetatable(actor)")]
    [InlineData("return getmetatable(Vec3(1, 2, 3))")]
    [InlineData("return getmetatable(Vec3)")]
    [InlineData("return getmetatable(_G)")]
    [InlineData("return getmetatable(actor.Unlisted)")]
    public void Bridged_metatables_are_locked(string script)
    {
        using var state = new LuaState(LuaTestRegistry.Instance);
        using var globals = state.Globals;
        globals.RawSet("actor", new Actor());
        Assert.Equal("locked", state.DoString(script, "metatable")[0]);
    }

    [Fact]
    public void Opaque_handles_show_nothing_of_their_object()
    {
        using var state = new LuaState(LuaTestRegistry.Instance);
        using var globals = state.Globals;
        globals.RawSet("actor", new Actor());
        // Hidden.ToString returns "hidden secret", and Reflect returns a Type, whose runtime class
        // lives in a System namespace. Either word in the text would mean that the handle had
        // passed on details of its object.
        var text = (string)state.DoString("return tostring(actor:Reflect()) .. tostring(actor.Unlisted)", "text")[0]!;
        Assert.DoesNotContain("System", text);
        Assert.DoesNotContain("secret", text);
    }

    /// <summary>
    /// The global secret and the environment's secret differ, so the value read shows which
    /// environment a loaded chunk got. The nested case repeats this for a load called from a chunk
    /// that was itself loaded.
    /// </summary>
    [Fact]
    public void Load_without_an_environment_stays_in_the_callers_environment()
    {
        using var state = new LuaState(LuaTestRegistry.Instance);
        state.DoString("secret = 'global'", "common");
        using var env = state.NewEnvironment();
        var results = state.DoString("""
            secret = 'mine'
            local seen = load('return secret')()
            load('leaked = true')()
            local nested = load('return load("return secret")()')()
            return seen, nested
            """, "script", env);

        Assert.Equal(new object?[] { "mine", "mine" }, results);
        // Raw reads look at one table without falling back to another, so these lines show where
        // the write of leaked landed and that the global secret kept its value.
        Assert.Equal(true, env.RawGet("leaked"));
        Assert.Null(state.Globals.RawGet("leaked"));
        Assert.Equal("global", state.Globals.RawGet("secret"));
    }

    [Fact]
    public void Load_with_an_explicit_environment_uses_it()
    {
        using var state = new LuaState(LuaTestRegistry.Instance);
        // The first load runs with box as its globals, so x is 5. The second passes nil explicitly
        // and is only compiled, not called; it also shows that mode 'bt' is accepted for source
        // text.
        var results = state.DoString("local box = {x = 5}; return load('return x', 'chunk', 't', box)(), load('return x', 'chunk', 'bt', nil)", "explicit");
        Assert.Equal(5L, results[0]);
        Assert.IsType<LuaFunction>(results[1]);
    }

    [Fact]
    public void Allowed_collector_options_work()
    {
        using var state = new LuaState(LuaTestRegistry.Instance);
        // The plain call, step, count and isrunning go through, while 'stop' is refused in the
        // escape cases above.
        var results = state.DoString("collectgarbage(); collectgarbage('step'); return collectgarbage('count') > 0, collectgarbage('isrunning')", "gc");
        Assert.Equal(new object?[] { true, true }, results);
    }
}

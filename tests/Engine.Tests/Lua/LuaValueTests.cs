/*
 * Checks that values keep their worth and identity when they pass between C# and Lua. Values go in
 * through the raw setter on the globals or through Actor.Echo, and come back as chunk results or
 * raw reads. The tests cover round trips, UTF-8 text, one userdata for each object, the release of
 * handles after collection, and unsigned numbers.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

public class LuaValueTests
{
    [Theory]
    [InlineData("nil")]
    [InlineData("true")]
    [InlineData("false")]
    [InlineData("0")]
    [InlineData("math.maxinteger")]
    [InlineData("math.mininteger")]
    [InlineData("-0.25")]
    [InlineData("1e300")]
    [InlineData("''")]
    [InlineData("'tschüß ✓ 日本'")]
    [InlineData("'embedded\\0zero'")]
    [InlineData("{}")]
    [InlineData("print")]
    [InlineData("function() end")]
    [InlineData("actor")]
    [InlineData("Vec3(1, 2, 3)")]
    [InlineData("actor.Unlisted")]
    public void Values_cross_into_c_sharp_and_back_unchanged(string expression)
    {
        using var state = new LuaState(LuaTestRegistry.Instance);
        using var globals = state.Globals;
        globals.RawSet("actor", new Actor());
        // Echo takes and returns object, so v goes to C# and back in one call. Plain equality also
        // accepts a value that comes back as an equal copy. As 0 == 0.0 holds in Lua, math.type is
        // compared too, to catch an integer that returns as a float; for non-numbers both sides
        // are nil.
        var results = state.DoString($"local v = {expression} local back = actor:Echo(v) return rawequal(back, v) or back == v, math.type(back) == math.type(v)", "echo");
        Assert.Equal(new object?[] { true, true }, results);
    }

    /// <summary>
    /// Lua's # counts bytes, not characters: in the first text ü and ß take 2 bytes each, ✓ takes 3
    /// and the other five characters 1 each, which makes 12.
    /// </summary>
    [Theory]
    [InlineData("tschüß ✓", 12L)]
    [InlineData("日本", 6L)]
    [InlineData("", 0L)]
    public void C_sharp_strings_arrive_as_utf8(string text, long bytes)
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        using var globals = state.Globals;
        globals.RawSet("text", text);
        Assert.Equal(new object?[] { bytes, text }, state.DoString("return #text, text", "utf8"));
    }

    [Fact]
    public void Long_strings_cross_whole()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        // Each repeat is 2 + 3 + 1 = 6 bytes, so the text is 30000 bytes in UTF-8 but only 15000
        // C# characters; a mix-up of the two lengths would cut it short.
        var text = string.Concat(Enumerable.Repeat("ü✓x", 5000));
        using var globals = state.Globals;
        globals.RawSet("text", text);
        Assert.Equal(text, state.DoString("return text", "long")[0]);
    }

    [Fact]
    public void One_userdata_per_object_so_identity_holds()
    {
        using var state = new LuaState(LuaTestRegistry.Instance);
        var actor = new Actor();
        using var globals = state.Globals;
        globals.RawSet("a", actor);
        globals.RawSet("b", actor);
        // rawequal skips any __eq, so it holds only if both globals are the very same userdata.
        Assert.Equal(true, state.DoString("return rawequal(a, b)", "identity")[0]);
        Assert.Same(actor, globals.RawGet("a"));
    }

    [Fact]
    public void Collected_userdata_releases_its_handle_and_the_object_can_come_back()
    {
        using var state = new LuaState(LuaTestRegistry.Instance);
        var actor = new Actor();
        using (var globals = state.Globals)
            globals.RawSet("a", actor);
        Assert.Equal(1, state.LiveHandles);
        // Dropping the global removes the last Lua reference, and a full collection then lets the
        // userdata be finalized, which brings the handle count from 1 to 0. The C# variable still
        // holds the actor, so it can be handed over again.
        state.DoString("a = nil collectgarbage() collectgarbage()", "drop");
        Assert.Equal(0, state.LiveHandles);
        using (var globals = state.Globals)
            globals.RawSet("a", actor);
        Assert.Equal("actor", state.DoString("return a.Name", "again")[0]);
    }

    [Fact]
    public void Unsigned_ids_cross_as_the_same_bits()
    {
        using var state = new LuaState(LuaTypeRegistry.Empty);
        using var globals = state.Globals;
        globals.RawSet("id", ulong.MaxValue);
        // All 64 bits set read as -1 in Lua's signed integers. math.ult compares without sign, so
        // 1 still counts as less than the id.
        Assert.Equal(new object?[] { -1L, true }, state.DoString("return id, math.ult(1, id)", "ids"));
    }
}

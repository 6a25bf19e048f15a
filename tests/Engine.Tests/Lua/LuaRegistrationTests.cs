/*
 * Checks what a script can see of the .NET types listed in a LuaTypeRegistry, and how mistakes are
 * reported to it. Scripts go through RunAll, which creates a new state, sets one global to an
 * Actor and returns the results; Run keeps just the first. The tests that need a registry of their
 * own, to deny members or to leave types out, build it and the state themselves. Values are
 * compared as they arrive in .NET, so the cases also pin down the conversions in both directions.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

public class LuaRegistrationTests
{
    /// <summary>
    /// A new Actor per run means that changes made by one script do not reach the next through it.
    /// Index 0 requires the script to return at least one value.
    /// </summary>
    static object? Run(string script) => RunAll(script, "actor", new Actor())[0];

    /// <summary>
    /// The number type is part of the expectation: a Lua integer arrives as long and a float as
    /// double, and the boxed values 3L and 3.0 are not equal. Structs read from a member are
    /// copies, so actor.position.x = 9 leaves the actor at 1.0, whereas changing a local Vec3
    /// sticks. Left-out arguments take their defaults: Add(1) gives 11.0 and Add(1, 2) gives 3.0.
    /// An unknown member reads as nil and raises no error.
    /// </summary>
    [Theory]
    [InlineData("return Vec3(1, 2, 3).y", 2.0)]
    [InlineData("return Vec3().z", 0.0)]
    [InlineData("return Actor('bob').Name", "bob")]
    [InlineData("return Actor().Name", "actor")]
    [InlineData("actor:SetPosition(1, 2, 3) return actor.position.z", 3.0)]
    [InlineData("return actor:Add(1)", 11.0)]
    [InlineData("return actor:Add(1, 2)", 3.0)]
    [InlineData("return actor:Join('-', 'a', 'b', 'c')", "a-b-c")]
    [InlineData("return actor:Join('-')", "")]
    [InlineData("return Numbers.Sum()", 0L)]
    [InlineData("return Numbers.Sum(1, 2, 3)", 6L)]
    [InlineData("return Numbers.Clamp(5)", 1.0)]
    [InlineData("return Numbers.Clamp(5, 0, 10)", 5.0)]
    [InlineData("return Numbers.Describe(1)", "int 1")]
    [InlineData("return Numbers.Describe(1.5)", "float 1.5")]
    [InlineData("return Numbers.Describe('x')", "text x")]
    [InlineData("Numbers.Scale = 2.5 return Numbers.Scale", 2.5)]
    [InlineData("return Numbers.Answer", 42L)]
    [InlineData("return Shape.Sphere", 2L)]
    [InlineData("actor.shape = Shape.Capsule return actor.shape", 4L)]
    [InlineData("return actor:Kind(2)", "Sphere")]
    [InlineData("actor.hits = actor.hits + 3 return actor.hits", 3L)]
    [InlineData("return actor.id", 7L)]
    [InlineData("return actor.Secret", 3L)]
    [InlineData("return actor.noSuchMember", null)]
    [InlineData("local v = Vec3(1, 2, 3) v:Scale(2) return v.x", 2.0)]
    [InlineData("local v = Vec3(1, 2, 3) v.x = 5 return v.x", 5.0)]
    [InlineData("local v = Vec3(3, 4, 0) return v.magnitude", 5.0)]
    [InlineData("actor:SetPosition(1, 2, 3) actor.position.x = 9 return actor.position.x", 1.0)]
    [InlineData("return Vec3.Dot(Vec3(1, 2, 3), Vec3(1, 1, 1))", 6.0)]
    [InlineData("return Vec3.zero.x", 0.0)]
    [InlineData("return (Vec3(1, 2, 3) + Vec3(1, 1, 1)).x", 2.0)]
    [InlineData("return (Vec3(1, 2, 3) * 2).y", 4.0)]
    [InlineData("return (2 * Vec3(1, 2, 3)).z", 6.0)]
    [InlineData("return (-Vec3(1, 2, 3)).x", -1.0)]
    [InlineData("return Vec3(1, 2, 3) == Vec3(1, 2, 3)", true)]
    [InlineData("return Vec3(1, 2, 3) == Vec3(1, 2, 4)", false)]
    [InlineData("return Vec3(1, 2, 3) == actor", false)]
    [InlineData("return tostring(Vec3(1, 2, 3))", "(1, 2, 3)")]
    [InlineData("actor.partner = actor return actor.partner == actor", true)]
    [InlineData("actor.partner = actor local seen = {[actor] = 'key'} return seen[actor.partner]", "key")]
    [InlineData("return actor:CountAll({1, 2, 3})", 3L)]
    [InlineData("return actor:Tags()[2]", "b")]
    [InlineData("return #actor:Tags()", 2L)]
    [InlineData("return actor:Scores().alice", 3L)]
    [InlineData("return actor:Total({a = 1, b = 2})", 3L)]
    [InlineData("return actor:Call(function() return true end)", true)]
    [InlineData("return actor:Call(function() return nil end)", false)]
    [InlineData("return actor:Apply(function(x) return x * 3 end, 2)", 6.0)]
    [InlineData("return actor:Dangerous(1)", 666L)]
    public void Scripts_reach_exposed_members_by_their_names(string script, object? expected)
    {
        Assert.Equal(expected, Run(script));
    }

    /// <summary>
    /// Add is found through Actor and gives 3.0, while level reads as nil because Actor does not
    /// expose it.
    /// </summary>
    [Fact]
    public void Value_of_an_unlisted_type_derived_from_a_listed_class_is_seen_through_that_class()
    {
        Assert.Equal(new object?[] { 3.0, null }, RunAll("return hero:Add(1, 2), hero.level", "hero", new Hero()));
    }

    /// <summary>
    /// Argument numbers leave out the object before the colon, so the 'x' in actor:Add('x') is #1.
    /// Calling with a dot and a wrong first value is reported as a bad self instead. The last case
    /// raises its error inside a coroutine, where the message must still get through to the host.
    /// </summary>
    [Theory]
    [InlineData("actor:Add('x')", "bad argument #1 to 'Add' (number expected, got string)")]
    [InlineData("actor:SetPosition(1, 2)", "bad argument #3 to 'SetPosition' (number expected, got nil)")]
    [InlineData("actor.Add(5, 1)", "calling 'Add' on bad self (Actor expected, got number)")]
    [InlineData("actor:Fail()", "Fail: actor is broken")]
    [InlineData("actor:Kind(1.5)", "bad argument #1 to 'Kind' (integer expected, got number with a fraction)")]
    [InlineData("actor:CountAll({1, 'two'})", "bad argument #1 to 'CountAll' (table of integer expected, got string at [2])")]
    [InlineData("actor:Total({a = 'x'})", "bad argument #1 to 'Total' (table of integer expected, got string)")]
    [InlineData("Numbers.Describe(true)", "no overload takes (boolean)")]
    [InlineData("actor.position = 3", "bad argument #1 to 'position' (Vec3 expected, got number)")]
    [InlineData("actor.partner = Vec3(1, 2, 3)", "bad argument #1 to 'partner' (Actor expected, got Vec3)")]
    [InlineData("Vec3.Dot(Vec3(1, 2, 3), actor)", "bad argument #2 to 'Dot' (Vec3 expected, got Actor)")]
    [InlineData("local v = Vec3(1, 2, 3) + 1", "bad argument #2 to '__add' (Vec3 expected, got number)")]
    [InlineData("local r = actor:Apply(function(x) return 'text' end, 2)", "the Lua function returned string where number was expected")]
    [InlineData("local broken = actor.Broken", "Broken: broken getter")]
    [InlineData("local broken = Numbers.BrokenStatic", "BrokenStatic: broken static getter")]
    [InlineData("local value = coroutine.wrap(function() return actor.Broken end)()", "Broken: broken getter")]
    public void Wrong_use_is_a_lua_error_naming_the_member(string script, string expected)
    {
        var error = Assert.Throws<LuaScriptException>(() => Run(script));
        Assert.Contains(expected, error.Message);
        // The prefix is made from the chunk name passed by RunAll and the line number, so scripts
        // in this theory have to stay on one line.
        Assert.StartsWith("[string \"script\"]:1:", error.Message);
    }

    /// <summary>
    /// The loop after pcall adds 1 to 10, giving 55, which shows that no trace of the caught error
    /// disturbs the code that follows.
    /// </summary>
    [Fact]
    public void Failing_getter_is_caught_by_pcall_and_the_script_carries_on()
    {
        var results = RunAll("""
            local ok, message = pcall(function() return hero.Broken end)
            local after = 0
            for i = 1, 10 do after = after + i end
            return ok, message, after
            """, "hero", new Actor());
        Assert.Equal(false, results[0]);
        Assert.Contains("Broken: broken getter", (string)results[1]!);
        Assert.Equal(55L, results[2]);
    }

    /// <summary>
    /// The endless loop starts after the error was caught. If the exception on its way through Lua
    /// had switched off the counting, this test would hang and not fail.
    /// </summary>
    [Fact]
    public void Budget_still_holds_after_a_failing_getter_was_caught()
    {
        using var state = new LuaState(LuaTestRegistry.Instance, new LuaStateOptions { InstructionBudget = 1_000_000 });
        using var globals = state.Globals;
        globals.RawSet("actor", new Actor());
        var error = Assert.Throws<LuaScriptException>(() => state.DoString("pcall(function() return actor.Broken end) while true do end", "loop"));
        Assert.Contains("instructions in one call", error.Message);
    }

    /// <summary>
    /// The entry names a type and a member but no parameter list, so it applies to the name as a
    /// whole. The script then sees nil, the same as for a member that does not exist.
    /// </summary>
    [Fact]
    public void Denying_a_member_without_parameters_hides_every_overload()
    {
        var registry = new LuaTypeRegistry([typeof(Actor)], [new LuaDeniedMember(typeof(Actor).FullName!, nameof(Actor.Dangerous))]);
        using var state = new LuaState(registry);
        using var globals = state.Globals;
        globals.RawSet("actor", new Actor());
        Assert.Null(state.DoString("return actor.Dangerous", "denied")[0]);
    }

    /// <summary>
    /// The two directions differ: reading gives nil without complaint, while assigning raises an
    /// error.
    /// </summary>
    [Fact]
    public void Denied_property_is_neither_read_nor_written()
    {
        var registry = new LuaTypeRegistry([typeof(Actor)], [new LuaDeniedMember(typeof(Actor).FullName!, nameof(Actor.Name))]);
        using var state = new LuaState(registry);
        using var globals = state.Globals;
        globals.RawSet("actor", new Actor("kept"));
        Assert.Null(state.DoString("return actor.Name", "read")[0]);
        Assert.Throws<LuaScriptException>(() => state.DoString("actor.Name = 'changed'", "write"));
    }

    /// <summary>
    /// Vec3 is the one listed type and appears as a table. Actor and System are plain undefined
    /// globals, so they read as nil.
    /// </summary>
    [Fact]
    public void Types_outside_the_list_are_not_globals()
    {
        var registry = new LuaTypeRegistry([typeof(Vec3)]);
        using var state = new LuaState(registry);
        Assert.Equal(new object?[] { "table", null, null }, state.DoString("return type(Vec3), Actor, System", "globals"));
    }

    /// <summary>
    /// Both types have the simple name Actor and would compete for one global. The clash is
    /// reported while the registry is built, before any state exists.
    /// </summary>
    [Fact]
    public void Two_types_with_the_same_script_name_are_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => new LuaTypeRegistry([typeof(Actor), typeof(Other.Actor)]));
        Assert.Contains("'Actor'", error.Message);
    }

    /// <summary>
    /// One member that cannot cross does not cost the type its others: Count is listed as left out,
    /// and Twice(1) still returns 2.
    /// </summary>
    [Fact]
    public void Members_whose_values_cannot_cross_are_listed_as_left_out()
    {
        var registry = new LuaTypeRegistry([typeof(SpanUser)]);
        Assert.Contains(registry.LeftOutMembers, m => m.Contains(nameof(SpanUser.Count)));
        using var state = new LuaState(registry);
        Assert.Equal(2L, state.DoString("return SpanUser.Twice(1)", "left")[0]);
    }

    /// <summary>
    /// The state is disposed on return, so scripts should return plain values such as numbers,
    /// strings and booleans, not tables or functions that live inside it. The parameter is typed
    /// Actor but may hold a derived Hero, whose runtime type is what the state gets to see.
    /// </summary>
    static object?[] RunAll(string script, string global, Actor actor)
    {
        using var state = new LuaState(LuaTestRegistry.Instance);
        using var globals = state.Globals;
        globals.RawSet(global, actor);
        return state.DoString(script, "script");
    }
}

public static class SpanUser
{
    /// <summary>
    /// A ReadOnlySpan cannot be boxed into an object, which makes this a dependable example of a
    /// parameter that cannot come from a script.
    /// </summary>
    public static int Count(ReadOnlySpan<int> values) => values.Length;
    public static int Twice(int value) => value * 2;
}

public static class Other
{
    /// <summary>A second type whose script name would clash with <see cref="Lua.Actor"/>.</summary>
    public sealed class Actor;
}

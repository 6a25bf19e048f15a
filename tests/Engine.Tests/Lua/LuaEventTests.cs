/*
 * Checks how C# events and delegates meet Lua functions, using an Actor whose events are raised
 * from the C# side. StateWith prepares a state with the actor and a recording handler, a script
 * joins or leaves an event, and Seen reads back what the handler stored. DamagedHandlers gives the
 * number of handlers on the actor, which shows leaks that the recorded values would not. Later
 * tests turn Lua functions into typed delegates and call those directly.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

public class LuaEventTests
{
    /// <summary>
    /// The caller owns the returned state and has to close it. Releasing the globals handle here
    /// does not affect the values already set.
    /// </summary>
    static LuaState StateWith(Actor actor)
    {
        var state = new LuaState(LuaTestRegistry.Instance);
        using var globals = state.Globals;
        globals.RawSet("actor", actor);
        state.DoString("seen = {} function OnDamage(amount) seen[#seen + 1] = amount end", "handlers");
        return state;
    }

    /// <summary>
    /// An event can be called with a colon, which passes the actor as first argument, or with a
    /// dot, which does not. The last row joins through a stored event value and leaves through a
    /// fresh one, so leaving must match on the function and not on the event value.
    /// </summary>
    [Theory]
    [InlineData("actor:Damaged('+', OnDamage)", "actor:Damaged('-', OnDamage)")]
    [InlineData("actor.Damaged('+', OnDamage)", "actor.Damaged('-', OnDamage)")]
    [InlineData("local e = actor.Damaged e('+', OnDamage)", "actor.Damaged('-', OnDamage)")]
    public void Event_is_joined_with_plus_and_left_with_minus(string join, string leave)
    {
        var actor = new Actor();
        using var state = StateWith(actor);

        state.DoString(join, "join");
        actor.Hit(2);
        state.DoString(leave, "leave");
        actor.Hit(5);

        Assert.Equal(0, actor.DamagedHandlers);
        // The hit of 5 came after leaving, so just the first amount is recorded, and the float
        // arrives as the double 2.0.
        Assert.Equal(new object?[] { 2.0 }, Seen(state));
    }

    [Fact]
    public void Same_function_joined_twice_is_called_twice_and_leaves_one_at_a_time()
    {
        var actor = new Actor();
        using var state = StateWith(actor);

        // Joining does not merge equal functions. After one leave, a single handler remains, and
        // the hit is recorded once.
        state.DoString("actor:Damaged('+', OnDamage) actor:Damaged('+', OnDamage)", "twice");
        Assert.Equal(2, actor.DamagedHandlers);
        state.DoString("actor:Damaged('-', OnDamage)", "once");
        Assert.Equal(1, actor.DamagedHandlers);
        actor.Hit(1);
        Assert.Equal(new object?[] { 1.0 }, Seen(state));
    }

    [Fact]
    public void Handler_gets_the_events_arguments_as_script_values()
    {
        var actor = new Actor();
        using var state = StateWith(actor);
        // rawequal skips any equality metamethod, so the script must receive the very same Lua
        // value for the actor. If it did not, renamed would be false instead of the name.
        state.DoString("actor:Renamed('+', function(who, name) renamed = rawequal(who, actor) and name end)", "renamed");

        actor.Rename("zed");

        using var globals = state.Globals;
        Assert.Equal("zed", globals.RawGet("renamed"));
    }

    /// <summary>
    /// The sign is checked by value, so '*' is reported as a string where a plus or minus was
    /// expected. A missing argument is reported as nil.
    /// </summary>
    [Theory]
    [InlineData("actor:Damaged('*', OnDamage)", "\"+\" or \"-\" expected, got string")]
    [InlineData("actor:Damaged('+', 3)", "function expected, got number")]
    [InlineData("actor:Damaged()", "\"+\" or \"-\" expected, got nil")]
    public void Wrong_event_call_is_a_lua_error(string script, string expected)
    {
        using var state = StateWith(new Actor());
        Assert.Contains(expected, Assert.Throws<LuaScriptException>(() => state.DoString(script, "bad")).Message);
    }

    [Fact]
    public void Closing_the_state_removes_every_handler_it_added()
    {
        var longLived = new Actor();
        // Not declared with using, because closing the state is the step under test.
        var state = StateWith(longLived);
        state.DoString("actor:Damaged('+', OnDamage) actor:Damaged('+', function() end)", "join");
        Assert.Equal(2, longLived.DamagedHandlers);

        state.Close();

        Assert.Equal(0, longLived.DamagedHandlers);
        // A handler left behind would call into the closed state here, so this hit must pass
        // without an exception.
        longLived.Hit(1);
    }

    [Fact]
    public void Delegate_field_takes_a_function_and_gives_the_same_function_back()
    {
        // The field is set from Lua, called from C# and read from Lua again. The read has to
        // unwrap the delegate to the original function, or rawequal would give false.
        var actor = new Actor();
        using var state = StateWith(actor);
        state.DoString("function Listen(text) heard = text end actor.onMessage = Listen", "field");

        actor.Say("hello");

        Assert.Equal(new object?[] { "hello", true }, state.DoString("return heard, rawequal(actor.onMessage, Listen)", "read"));
    }

    [Fact]
    public void One_delegate_per_function_and_delegate_type()
    {
        // Delegates are cached per function and delegate type. Without this, removing a handler by
        // a newly made delegate would not match the one that was added.
        using var state = StateWith(new Actor());
        using var globals = state.Globals;
        var first = globals.GetFunction("OnDamage")!;
        var second = globals.GetFunction("OnDamage")!;

        Assert.Same(first, second);
        Assert.Same(first.AsDelegate<Action<float>>(), second.AsDelegate<Action<float>>());
        Assert.NotSame(first.AsDelegate<Action<float>>(), (Delegate)first.AsDelegate<Action<double>>());
    }

    [Fact]
    public void Each_callable_kind_calls_the_function_with_script_values()
    {
        // Three delegate shapes are tried: one float, two objects and a bool result without
        // arguments. The actor passed as a plain object must still be the same Lua value as the
        // global.
        var actor = new Actor();
        using var state = StateWith(actor);
        state.DoString("""
            function Record(...) seen[#seen + 1] = table.concat({...}, ',') end
            function Answer(flag) return flag end
            function Pair(a, b) seen[#seen + 1] = tostring(rawequal(a, actor)) .. ',' .. b end
            """, "kinds");
        using var globals = state.Globals;

        globals.GetFunction("Record")!.AsDelegate<Action<float>>()(0.5f);
        globals.GetFunction("Pair")!.AsDelegate<Action<object, object>>()(actor, "second");
        var predicate = globals.GetFunction("Answer")!.AsDelegate<Func<bool>>();

        // The delegate passes no argument, so flag is nil and the nil result has to convert to
        // false.
        Assert.False(predicate());
        Assert.Equal(new object?[] { "0.5", "true,second" }, Seen(state));
    }

    /// <summary>
    /// The values are copied into an array before the table and globals handles are released, so
    /// the result can be used after this returns.
    /// </summary>
    static object?[] Seen(LuaState state)
    {
        using var globals = state.Globals;
        using var seen = (LuaTable)globals.RawGet("seen")!;
        return [.. seen.ToList()];
    }
}

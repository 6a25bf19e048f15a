/*
 * Drives the script-facing linker API with Lua source run inside a small scene: scripts calling
 * each other, delayed calls and user events. The constructor puts the scripts Quiet and Counter on
 * one Holder object and a third, the caller, on an object of its own, then shows the interactable.
 * xunit builds the class anew for each test case, so script globals start fresh. A test runs
 * source in one script's environment, advances the headless clock where time matters, and reads
 * the outcome back from script globals.
 */
using Engine;
using Engine.Lua;
using Korvane.API;

namespace Korvane.Tests.Api;

public sealed class LinkerTests : IDisposable
{
    readonly InteractableFixture fixture = new();
    readonly Interactable game;
    readonly SceneObject holder;
    readonly LuaBehaviour caller, counter, quiet;

    public LinkerTests()
    {
        game = fixture.NewInteractable();
        holder = fixture.Child(game.gameObject, "Holder");
        // Ping returns nothing here and only counts its runs, so a test can tell a script that ran
        // without a result from one that was skipped.
        quiet = fixture.AddScript(holder, "Quiet", "calls = 0 function Ping() calls = calls + 1 end", priority: 1);
        counter = fixture.AddScriptFile(holder, "Counter.lua");
        caller = fixture.AddScript(fixture.Child(game.gameObject, "Caller"), "Caller", "fired = {}");
        fixture.Show(game);
    }

    public void Dispose() => fixture.Dispose();

    object? Value(string expression) => fixture.Value(caller, expression);

    [Fact]
    public void Scripts_call_each_other_through_their_linkers()
    {
        // Results come back as a list, hence the [1]. The total goes 0 + 2 = 2, then 2 + 3 = 5. A
        // missing script is nil, and 'quiet' fails because names are case-sensitive.
        Assert.Equal(new object?[] { 2L, 5L, null, true, false }, fixture.RunIn(caller, """
            local other = _env:Find('Holder')
            local counter = other:GetScript('Counter')
            local first = counter:CallFunction('Add', 2)[1]
            local second = counter:CallFunction('Add', 3)[1]
            return first, second, other:GetScript('Nobody'), other:HasScript('Quiet'), other:HasScript('quiet')
            """));
        Assert.Equal(5L, fixture.Value(counter, "total"));
    }

    [Fact]
    public void Call_any_function_goes_on_past_scripts_that_return_nothing()
    {
        Assert.Equal(new object?[] { "counter", 1L }, fixture.RunIn(caller, "return _env:Find('Holder'):CallAnyFunction('Ping')[1], linker:CallFunction('Probe') == nil and 1 or 0"));
        // One call shows that Quiet was run and passed over before Counter answered. This is read
        // before CallFunctions below addresses both scripts again.
        Assert.Equal(1L, fixture.Value(quiet, "calls"));
        Assert.Equal(new object?[] { "counter", null }, fixture.RunIn(caller, "local r = _env:Find('Holder'):CallFunctions('Ping') return r.Counter[1], r.Quiet"));
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_time_with_its_arguments()
    {
        // Lua joins 'x' and 3 to "x3". At 1.9 s nothing is due, at 2.2 s the call has run, and 3 s
        // more would expose a repeat.
        fixture.RunIn(caller, "op = linker:Delay(function(a, b) fired[#fired + 1] = a .. b end, 2, 'x', 3)");
        fixture.Host.Advance(1.9);
        Assert.Equal(0L, Value("#fired"));
        fixture.Host.Advance(0.3);
        fixture.Host.Advance(3);
        Assert.Equal(new object?[] { 1L, "x3" }, fixture.RunIn(caller, "return #fired, fired[1]"));
    }

    [Fact]
    public void Disabling_the_host_holds_its_delays_for_as_long_as_it_is_disabled()
    {
        fixture.RunIn(caller, "linker:Delay(function() fired[1] = Time.time end, 2)");
        fixture.Host.Advance(0.5);
        caller.enabled = false;
        fixture.Host.Advance(10);
        caller.enabled = true;
        // Enabled time is now 0.5 + 1.4 = 1.9 s, just short of 2. The call falls due near 0.5 + 10
        // + 1.5 = 12 s on the clock, and rounding absorbs the frame length.
        fixture.Host.Advance(1.4);
        Assert.Equal(0L, Value("#fired"));
        fixture.Host.Advance(0.3);
        Assert.Equal(12.0, Math.Round((double)Value("fired[1]")!, 0));
    }

    [Fact]
    public void Pauses_and_resumes_keep_the_true_remainder()
    {
        fixture.RunIn(caller, "op = linker:Delay(function() fired[1] = Time.time end, 10)");
        double start = Engine.Time.time;
        // Advances to a time measured from the start, so the overshoot of one step does not add to
        // the next.
        void At(double t, string call)
        {
            fixture.Host.Advance(t - (Engine.Time.time - start));
            fixture.RunIn(caller, call);
        }
        At(2, "op:Pause()");
        At(5, "op:Resume()");
        At(7, "op:Pause()");
        At(9, "op:Resume()");
        // The delay has run from 0 to 2 and from 5 to 7, so 6 s remain at 9 and it is due at 15.
        // This stops at 14.8, and the next advance reaches 15.2.
        fixture.Host.Advance(5.8);
        Assert.Equal(0L, Value("#fired"));
        fixture.Host.Advance(0.4);
        Assert.Equal(15.0, Math.Round((double)Value("fired[1]")! - start, 0));
    }

    [Fact]
    public void A_cancelled_delay_raises_its_completion_without_the_call()
    {
        fixture.RunIn(caller, """
            op = linker:Delay(function() fired[#fired + 1] = 'call' end, 1)
            op.OnComplete('+', function() fired[#fired + 1] = 'complete' end)
            op:Cancel()
            """);
        fixture.Host.Advance(2);
        Assert.Equal(new object?[] { 1L, "complete" }, fixture.RunIn(caller, "return #fired, fired[1]"));
    }

    [Fact]
    public void An_inactive_object_schedules_no_delay()
    {
        // Counter sits on the holder, so its own linker is the one that must answer nil.
        holder.SetActive(false);
        Assert.Null(fixture.Value(counter, "linker:Delay(function() end, 1)"));
    }

    [Fact]
    public void User_events_reach_the_scripts_of_their_interactable()
    {
        fixture.RunIn(counter, "function Bonus(n, tag) total = total + n lastTag = tag end linker:AddEvent('Bonus')");
        // The table is unpacked into the handler's parameters: n is 4 and tag is 'gold', so total
        // becomes 0 + 4.
        fixture.RunIn(caller, "linker:InvokeEvent('Bonus', {4, 'gold'})");
        Assert.Equal(new object?[] { 4L, "gold" }, fixture.RunIn(counter, "return total, lastTag"));
    }
}

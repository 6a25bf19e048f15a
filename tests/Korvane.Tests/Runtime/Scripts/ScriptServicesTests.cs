/*
 * Runs short Lua chunks and reads back what they print to check the services offered to them.
 * Running attaches one script to a child object and activates it, so the chunk and its Start are
 * done when it returns; tests then step frames, switch the host off and on, or call script
 * functions by name. The event test builds its own objects, as it needs several scripts and a
 * second interactable.
 */
using Engine;
using Korvane.Runtime;

namespace Korvane.Tests.Runtime.Scripts;

/// <summary>What scripts get from the runtime itself: print, routines, user events, their variables, and no way out of the sandbox.</summary>
public sealed class ScriptServicesTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame times add up without rounding and a wait
    /// of 0.5 s is exactly four frames. The frame counts expected below depend on this value.
    /// </summary>
    readonly RuntimeFixture fixture = new(frameDelta: 0.125);

    public void Dispose() => fixture.Dispose();

    (Interactable interactable, LuaBehaviour host) Running(string code, params InspectorVariable[] variables)
    {
        var interactable = fixture.NewInteractable();
        var host = fixture.Script(fixture.Child(interactable.gameObject, "O"), "Script", code, variables);
        // Activation comes last because the chunk may read its variables as soon as it runs.
        interactable.InteractableSetActive(true);
        return (interactable, host);
    }

    [Fact]
    public void Print_writes_every_argument_to_the_log_separated_by_tabs()
    {
        Running("print('a', 1, nil, true, 2.5)");

        // nil is written as empty text, which leaves two tabs in a row, and true takes the .NET
        // spelling.
        Assert.Contains("Lua:\ta\t1\t\tTrue\t2.5", fixture.Log.At(LogLevel.Info).Select(e => e.Message));
    }

    /// <summary>
    /// Whole libraries are listed by name, single functions with their table. For "os.execute" to
    /// print nil, os itself must still exist, since indexing a nil os would raise an error.
    /// </summary>
    public static TheoryData<string> Unreachable => ["io", "debug", "package", "require", "dofile", "loadfile", "os.execute", "os.remove", "string.dump", "luanet"];

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void The_base_scripts_leave_the_sandbox_closed(string name)
    {
        // tostring is needed because print alone would write nil as empty text.
        Running($"print(tostring({name}))");

        Assert.Equal(["nil"], fixture.Printed);
    }

    [Fact]
    public void A_routine_waits_in_script_time_and_pauses_with_its_disabled_host()
    {
        // The wait is made at the routine's second step, 0.25 s, for 0.5 s; the host is off from 0.375 s to
        // 5.375 s with 0.375 s left, so it lets go at 5.75 s: the sixth frame the script was updated in.
        var (_, host) = Running("""
            local frames = 0
            function Update() frames = frames + 1 end
            function Start()
              StartCoroutine(function()
                coroutine.yield()
                coroutine.yield(WaitForSeconds(0.5))
                print("released at frame " .. frames)
              end)
            end
            """);
        fixture.Host.Step(3);
        host.enabled = false;
        // Script time stands still here. If the wait ran on, its remaining 0.375 s would be used
        // up during these 5 s and the release would come before frame 6.
        fixture.Host.Advance(5);
        host.enabled = true;

        fixture.Host.Step(10);

        Assert.Equal(["released at frame 6"], fixture.Printed);
    }

    [Fact]
    public void A_delayed_call_pauses_with_its_disabled_host_and_is_dropped_at_its_teardown()
    {
        var (interactable, host) = Running("""
            local frames = 0
            function Update() frames = frames + 1 end
            function Start()
              linker:Delay(function() print("called after " .. frames) end, 0.5)
              linker:Delay(function() print("never") end, 10)
            end
            """);
        // Off at 0.25 s with 0.25 s left; back at 5.25 s, the wait for the rest starts with the script's
        // routines at the end of the next frame (5.375 s) and lets go at 5.625 s, the script's fifth frame.
        fixture.Host.Step(2);
        host.enabled = false;
        fixture.Host.Advance(5);
        host.enabled = true;
        // The third of these frames is the script's fifth (2 + 3) and makes the call; the fourth
        // is to spare.
        fixture.Host.Step(4);
        interactable.MonoChild!.SetDestroy();
        // Longer than what is left of the 10 s delay, so "never" would be printed if the teardown
        // had not dropped that call.
        fixture.Host.Advance(12);

        Assert.Equal(["called after 5"], fixture.Printed);
    }

    [Fact]
    public void User_events_reach_every_subscription_of_every_script_of_the_interactable_and_no_other()
    {
        var interactable = fixture.NewInteractable();
        const string listener = """
            function Hit(a, b) print(linker.scriptName .. " hit " .. a .. " " .. b) end
            function Start() linker:AddEvent("Hit") end
            """;
        // The extra AddEvent runs with the chunk and the listener's own in Start, so this script
        // holds two subscriptions to Hit.
        fixture.Script(fixture.Child(interactable.gameObject, "Twice"), "Twice", listener + "\nlinker:AddEvent('Hit')");
        var raiser = fixture.Script(fixture.Child(interactable.gameObject, "Once"), "Once", listener + """

            function Raise() linker:InvokeEvent("Hit", { 1, 2 }) end
            function StopListening() linker:RemoveEvent("Hit") end
            """);
        // This one subscribes to the same event name and is active too, so its silence shows that
        // events stay within their interactable.
        var other = fixture.NewInteractable("Other", id: 8);
        fixture.Script(fixture.Child(other.gameObject, "Else"), "Else", listener);
        interactable.InteractableSetActive(true);
        other.InteractableSetActive(true);

        raiser.CallFunction("Raise");
        raiser.CallFunction("StopListening");
        raiser.CallFunction("Raise");

        // The first raise gives three lines, the raiser hearing its own event; after RemoveEvent
        // the second gives only the two from Twice. The table { 1, 2 } arrives as the separate
        // arguments a and b.
        Assert.Equal(["Twice hit 1 2", "Twice hit 1 2", "Once hit 1 2", "Twice hit 1 2", "Twice hit 1 2"], fixture.Printed);
    }

    [Fact]
    public void A_user_event_raised_without_a_table_is_an_error_of_the_raiser()
    {
        var (_, host) = Running("""
            function Hit() print("hit") end
            function Start() linker:AddEvent("Hit") end
            function Raise() print(pcall(function() linker:InvokeEvent("Hit", 5) end)) end
            """);

        host.CallFunction("Raise");

        var printed = Assert.Single(fixture.Printed);
        // pcall returns false and the message, which print joins with a tab. Had Hit been called
        // as well, there would be a second line.
        Assert.StartsWith("False\t", printed);
    }

    [Fact]
    public void Variables_self_and_linker_are_in_the_environment_before_the_script_and_any_key_is_only_a_name()
    {
        var speed = new FloatVariable();
        speed.SetValue(90f);
        var list = TextList.Of("a", "b");
        var injected = new StringVariable();
        injected.SetValue("x");

        Running("""
            print(speed, names[1], names[2], #names, self ~= nil, linker.scriptName)
            print(tostring(rawget(_ENV, "end")), _ENV["end print('injected')"])
            """,
            new InspectorVariable { key = "speed", variable = speed },
            new InspectorVariable { key = "names", isArray = true, variable = list },
            new InspectorVariable { key = "end print('injected')", variable = injected });

        // The key made of Lua code reads back as x and no "injected" line appears, so keys are
        // used as table names and not run. The "end" lookup gives nil because no variable has that
        // key.
        Assert.Equal(["90\ta\tb\t2\tTrue\tScript", "nil\tx"], fixture.Printed);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void Dirty_variables_are_injected_again_and_an_array_keeps_only_its_changed_elements()
    {
        var elements = Enumerable.Range(1, 3).Select(i =>
        {
            var element = new FloatVariable();
            element.SetValue((float)i);
            return element;
        }).ToList<ICommonVariable>();
        var list = new ListVariable();
        list.SetValue(elements);
        var (_, host) = Running("function Show() print(values[1], values[2], values[3]) end",
            new InspectorVariable { key = "values", isArray = true, variable = list });
        // Injecting clears the elements' flags, not the list's own.
        list.IsDirty = false;

        // Index 1 here is position 2 in Lua, where arrays start at 1.
        elements[1].SetValue(20f);
        host.ReInjectDirtyVariables();
        host.CallFunction("Show");

        // The new table holds only the changed element, so positions 1 and 3 are nil and print as
        // empty text around the 20.
        Assert.Equal(["\t20\t"], fixture.Printed);
    }
}

using Engine;
using Korvane.Runtime;

namespace Korvane.Tests.Runtime.Scripts;

public sealed class ScriptTeardownTests : IDisposable
{
    readonly RuntimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>Wraps the two clean-up functions the runtime and the script base give it, to show when they run.</summary>
    const string Watching = """
        function OnDisable() print("OnDisable") end
        function OnDestroy() print("OnDestroy") end
        local cleanVariables = CleanUserVariables
        function CleanUserVariables() print("CleanUserVariables, speed " .. tostring(speed)) cleanVariables() print("speed " .. tostring(speed)) end
        local cleanBase = CleanScriptBase
        function CleanScriptBase() print("CleanScriptBase") cleanBase() end
        """;

    static InspectorVariable Speed()
    {
        var speed = new FloatVariable();
        speed.SetValue(90f);
        return new InspectorVariable { key = "speed", variable = speed };
    }

    [Fact]
    public void A_script_is_disabled_destroyed_and_cleaned_now_and_its_base_cleaned_a_dispatcher_pass_after_the_destroy()
    {
        var interactable = fixture.NewInteractable();
        var host = fixture.Script(fixture.Child(interactable.gameObject, "O"), "Watching", Watching, Speed());
        interactable.InteractableSetActive(true);
        fixture.Host.Step(1);
        var state = interactable.LuaState!;

        interactable.InteractableDestroy();
        Assert.Equal(["OnDisable", "OnDestroy", "CleanUserVariables, speed 90.0", "speed nil"], fixture.Printed);
        Assert.True(host.HasEnvironment);

        // The dispatcher's next pass releases the environment; the root goes at the end of that frame, and
        // the pass after its destroy closes the state.
        fixture.Host.Step(1);
        Assert.Equal("CleanScriptBase", fixture.Printed[^1]);
        Assert.False(host.HasEnvironment);
        Assert.False(state.IsClosed);
        fixture.Host.Step(1);
        Assert.True(state.IsClosed);
    }

    [Fact]
    public void An_error_in_on_destroy_still_lets_the_variables_be_cleaned_and_the_routines_stop()
    {
        using var expected = Log.Capture();
        var interactable = fixture.NewInteractable();
        var host = fixture.Script(fixture.Child(interactable.gameObject, "O"), "Failing", """
            function OnDestroy() error("destroy failed") end
            function Start() StartCoroutine(function() while true do print("tick") coroutine.yield() end end) end
            """, Speed());
        interactable.InteractableSetActive(true);
        fixture.Host.Step(2);
        int ticks = fixture.Printed.Length;
        Assert.NotEqual(0, ticks);

        interactable.MonoChild!.SetDestroy();
        Assert.Contains(fixture.Errors, e => e.StartsWith("Error caught: ") && e.Contains("destroy failed"));
        Assert.Null(host.GetScriptEnv()!.RawGet("speed"));
        fixture.Host.Step(2);

        Assert.Equal(ticks, fixture.Printed.Length);
    }

    public static TheoryData<string, string> CleanUps => new()
    {
        // The list's filled positions go from the table the script still holds, then the name.
        { "local kept = names\nfunction OnDestroy() end\nfunction Report() print(tostring(kept[1]), tostring(kept[2]), tostring(names), tostring(speed)) end", "nil\tnil\tnil\tnil" },
        // A name the script gave another value is cleared too; a list that is no table has no positions to clear.
        { "names = 7\nlocal kept = names\nfunction Report() print(tostring(kept), tostring(names), tostring(speed)) end", "7\tnil\tnil" },
        // The clean-up is an ordinary function: a script may call it itself, and again.
        { "CleanUserVariables()\nCleanUserVariables()\nfunction Report() print(tostring(names), tostring(speed)) end", "nil\tnil" },
    };

    [Theory]
    [MemberData(nameof(CleanUps))]
    public void The_clean_up_clears_what_the_injection_put_in(string script, string expected)
    {
        var interactable = fixture.NewInteractable();
        var list = TextList.Of("a", "b");
        var host = fixture.Script(fixture.Child(interactable.gameObject, "O"), "Cleaning", script,
            Speed(), new InspectorVariable { key = "names", isArray = true, variable = list });
        interactable.InteractableSetActive(true);
        fixture.Host.Step(1);

        interactable.MonoChild!.SetDestroy();
        host.GetScriptEnv()!.GetFunction("Report")!.Call();

        Assert.Equal(expected, fixture.Printed[^1]);
        Assert.Empty(fixture.Errors);
    }
}

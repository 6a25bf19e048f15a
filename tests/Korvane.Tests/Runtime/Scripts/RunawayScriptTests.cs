/*
 * Checks that a script which never returns is cut off by an instruction budget and that its
 * neighbours go on running. One test follows an endless Update until the script is stopped for
 * good; the other tries Start bodies that are harder to interrupt. Progress is measured by
 * counting the lines that well-behaved scripts print, one per frame.
 */
using Engine;

namespace Korvane.Tests.Runtime.Scripts;

/// <summary>Scripts that try to take the app's time: each is stopped, and everything else keeps its frames.</summary>
public sealed class RunawayScriptTests : IDisposable
{
    readonly RuntimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    int PrintedCount(string text) => fixture.Printed.Count(line => line.EndsWith(text, StringComparison.Ordinal));

    [Fact]
    public void An_endless_update_is_stopped_after_a_few_frames_and_the_other_scripts_and_cards_keep_every_frame()
    {
        using var expected = Log.Capture();
        var runaway = fixture.NewInteractable("Runaway", id: 1);
        fixture.Script(fixture.Child(runaway.gameObject, "Spin"), "Spin", "function Update() while true do end end");
        fixture.Script(fixture.Child(runaway.gameObject, "Calm"), "Calm", "function Update() print('calm') end");
        var other = fixture.NewInteractable("Other", id: 2);
        fixture.Script(fixture.Child(other.gameObject, "Tick"), "Tick", "function Update() print('other') end");
        string? notice = null;
        runaway.ScriptStopped += text => notice = text;
        runaway.InteractableSetActive(true);
        other.InteractableSetActive(true);

        // The ten frames must be enough for the endless script to collect
        // RunawayScripts.StrikesToStop strikes, or the stop asserted below would not be reached.
        fixture.Host.Step(10);

        Assert.Equal(10, PrintedCount("other"));
        // Only in the frame it is stopped in does its neighbour wait: it moves into the stopped one's place in the walk.
        Assert.Equal(9, PrintedCount("calm"));
        Assert.Equal(RunawayScripts.StrikesToStop, fixture.Errors.Count(e => e.Contains("instructions in one frame")));
        Assert.Single(fixture.Errors, e => e.Contains("the script Spin was stopped"));
        Assert.NotNull(notice);
        Assert.Equal(notice, runaway.StoppedScriptNotice);
        Assert.Null(other.StoppedScriptNotice);
    }

    /// <summary>
    /// The first two bodies wrap their work in pcall, so the stop must not be swallowed as an
    /// ordinary Lua error. The second and third spend their time inside single pattern-matching
    /// calls that backtrack heavily, so counting only the script's own instructions between calls
    /// would not end them.
    /// </summary>
    [Theory]
    [InlineData("_env:CleanUp() while true do pcall(function() return _env.TickRate end) end")]
    [InlineData("while true do pcall(function() return string.find(('a'):rep(30), ('a*'):rep(30) .. 'b') end) end")]
    [InlineData("local s = ('a'):rep(20000) s:gsub('a-a-a-a-b', '')")]
    public void A_hostile_start_is_stopped_within_the_budget_and_the_card_goes_on(string body)
    {
        using var expected = Log.Capture();
        var hostile = fixture.NewInteractable("Hostile", id: 1);
        fixture.Script(fixture.Child(hostile.gameObject, "Attack"), "Attack", $"function Start() {body} end");
        fixture.Script(fixture.Child(hostile.gameObject, "Next"), "Next", "function Update() print('next') end");
        hostile.InteractableSetActive(true);

        fixture.Host.Step(3);

        Assert.Contains(fixture.Errors, e => e.StartsWith("Error caught: ") && e.Contains("script stopped"));
        // One of the three frames may be lost to the stop. The message joins errors and output, so
        // a failure shows what the scripts did.
        Assert.True(PrintedCount("next") >= 2, string.Join("\n", fixture.Errors.Concat(fixture.Printed)));
    }
}

/*
 * Drives tweens from Lua and checks positions, scales and the order of callbacks as the fixture's
 * host moves time forward. The constructor adds a Box object and loads Tweens.lua on a separate
 * Animator object; its functions Move and MoveAndGrow, and its globals box, tweens, moving and
 * events, are what the tests work with. A test starts tweens with fixture.RunIn, passes time with
 * fixture.Host, then reads Box directly or the recorded callbacks through Events.
 */
using Engine;
using Korvane.API;

namespace Korvane.Tests.Api;

public sealed class TweenTests : IDisposable
{
    readonly InteractableFixture fixture = new();
    readonly Interactable game;
    readonly SceneObject box;
    readonly LuaBehaviour script;

    public TweenTests()
    {
        game = fixture.NewInteractable();
        box = fixture.Child(game.gameObject, "Box");
        script = fixture.AddScriptFile(fixture.Child(game.gameObject, "Animator"), "Tweens.lua");
        fixture.Show(game);
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Reads the script's list as it stands at the moment of the call; an entry that is not a
    /// string makes the cast throw.
    /// </summary>
    string[] Events() => ((Engine.Lua.LuaTable)fixture.Value(script, "events")!).ToList().Cast<string>().ToArray();

    [Fact]
    public void A_chain_plays_its_tweens_in_turn_with_their_callbacks()
    {
        fixture.RunIn(script, "MoveAndGrow()");
        // At 1.2 seconds the move is done (x = 10) but the scale is still 1, which shows that the
        // second tween waits for the first.
        fixture.Host.Advance(1.2);
        Assert.Equal(10f, box.transform.position.x, 3);
        Assert.Equal(1f, box.transform.localScale.x, 3);
        Assert.Equal(["moved 1"], Events());

        fixture.Host.Advance(1.5);
        Assert.Equal(2f, box.transform.localScale.x, 3);
        // A completed tween ends for good, so its kill callback follows its completion.
        Assert.Equal(["moved 1", "grown 2", "chain done", "chain killed"], Events());
    }

    [Fact]
    public void A_killed_tween_stops_without_completing_and_stays_listed_until_cleaned()
    {
        fixture.RunIn(script, "Move()");
        fixture.Host.Advance(0.5);
        fixture.RunIn(script, "tweens:Animated_Kill(moving)");
        float stoppedAt = box.transform.position.x;
        fixture.Host.Advance(1);
        // Compared without a tolerance, because a killed tween must not touch the position again.
        Assert.Equal(stoppedAt, box.transform.position.x);
        Assert.Equal(["killed"], Events());
        // Killing does not unregister: the list keeps its one entry until Animated_CleanTweens
        // drops it.
        Assert.Equal(1L, fixture.Value(script, "#tweens.tweeners"));
        fixture.RunIn(script, "tweens:Animated_CleanTweens()");
        Assert.Equal(0L, fixture.Value(script, "#tweens.tweeners"));
    }

    [Fact]
    public void A_destroyed_objects_tweens_end_with_it()
    {
        fixture.RunIn(script, "Move() MoveAndGrow()");
        fixture.Host.Advance(0.3);
        fixture.RunIn(script, "_env:Destroy(box, 0)");
        // By then 2.3 seconds have passed, enough for the plain move to finish, so the missing
        // "moved" events show that destruction killed both tweens before completion.
        fixture.Host.Advance(2);
        Assert.True(box.IsDestroyed);
        Assert.Equal(["killed", "chain killed"], Events());
    }

    [Fact]
    public void A_registry_scripts_emptied_cannot_break_the_objects_disable_and_destroy()
    {
        // Takes the list away from under the registry, so disabling and destroying the box must
        // both cope with nil.
        fixture.RunIn(script, "Move() tweens.tweeners = nil");
        box.SetActive(false);
        fixture.RunIn(script, "_env:Destroy(box, 0)");
        fixture.Host.Step();
        Assert.True(box.IsDestroyed);
        Assert.DoesNotContain(fixture.Lines(LogLevel.Error), l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Disabling_pauses_and_enabling_plays_every_registered_tween_including_a_stopped_one()
    {
        fixture.RunIn(script, "Move() tweens:Animated_Stop(moving)");
        fixture.RunIn(script, "box.isActive = false");
        fixture.Host.Advance(0.5);
        Assert.Equal(0f, box.transform.position.x);
        // Enabling does not remember that the script had stopped this tween: it plays, and 1.1
        // seconds later x is 10.
        fixture.RunIn(script, "box.isActive = true");
        fixture.Host.Advance(1.1);
        Assert.Equal(10f, box.transform.position.x, 3);
        Assert.Equal(["moved", "killed"], Events());
    }

    [Fact]
    public void A_tween_registered_paused_waits_for_play()
    {
        // Passing false registers the tween without starting it, so half a second changes nothing
        // until Animated_Play.
        fixture.RunIn(script, "Move(false)");
        fixture.Host.Advance(0.5);
        Assert.Equal(0f, box.transform.position.x);
        fixture.RunIn(script, "tweens:Animated_Play(moving)");
        fixture.Host.Advance(1.1);
        Assert.Equal(10f, box.transform.position.x, 3);
    }

    /// <summary>
    /// Move animates a position, so only the Vector3 start applies; a number or a colour leaves the
    /// box at 0.
    /// </summary>
    [Theory]
    [InlineData("Vector3(4, 0, 0)", 4f)]
    [InlineData("5", 0f)]
    [InlineData("Color(1, 0, 0, 1)", 0f)]
    public void From_starts_a_tween_of_that_kind_of_value_there_and_leaves_others_alone(string start, float expectedX)
    {
        fixture.RunIn(script, $"tweens:Animated_From(Move(), {start})");
        Assert.Equal(expectedX, box.transform.position.x, 3);
        fixture.Host.Advance(0.5);
        // Half a second is half of the move: from 4 the box is at (4 + 10) / 2 = 7, from 0 at 5.
        Assert.Equal((expectedX + 10f) / 2, box.transform.position.x, 3);
    }

    [Fact]
    public void The_environments_registry_is_cleaned_at_teardown()
    {
        // Uses the registry of _env instead of the script's own. No time passes before the
        // teardown, so the five-second tween cannot have completed and its kill callback must come
        // from InteractableDestroy.
        fixture.RunIn(script, """
            local t = _env.CommonKorvaneTween
            local h = t:Animated_CreateAnimated(box.Transform:AnimatedMove(Vector3(10, 0, 0), 5, false))
            t:Animated_OnKill(h, function() KorvaneLogger.Log('environment tween killed') end)
            """);
        game.InteractableDestroy();
        Assert.Contains("environment tween killed", fixture.Said);
    }

    /// <summary>
    /// A null error marks the case that only warns: an unknown update kind is logged and the script
    /// runs on, while a table without `animated` raises a Lua error.
    /// </summary>
    [Theory]
    [InlineData("tweens:Animated_Append(tweens:Animated_CreateSequence(), {})", "field 'animated'")]
    [InlineData("tweens:Animated_SetUpdate(Move(), 9)", null)]
    public void Bad_tween_arguments_are_reported(string call, string? error)
    {
        if (error is null)
        {
            fixture.RunIn(script, call);
            Assert.Contains(fixture.Lines(LogLevel.Warning), l => l.StartsWith("9 is not an update kind", StringComparison.Ordinal));
        }
        else
            Assert.Contains(error, Assert.Throws<Engine.Lua.LuaScriptException>(() => fixture.RunIn(script, call)).Message);
    }
}

/*
 * Checks that what a Lua script saves outlives the app run. Each session builds a new fixture on
 * the same preferences file, lets the script play, reads its globals and disposes the fixture, so
 * only the file links one session to the next.
 */
using Engine;

namespace Korvane.Tests.Api;

public sealed class RestartTests : IDisposable
{
    readonly string prefsFolder = Directory.CreateTempSubdirectory("restart-").FullName;

    public void Dispose() => Directory.Delete(prefsFolder, recursive: true);

    const string Keeper = """
        function Start()
          best = _env:LoadData('best', 0)
          visits = _env:LoadData('visits', 0) + 1
          _env:SaveData('visits', visits)
          _env:SaveData('log', { best = best, at = 'start' })
        end
        function Score(n) if n > best then best = n _env:SaveData('best', best) end end
        """;

    /// <summary>Runs one app session on the shared preferences file: the interactable wakes, plays, and the app quits.</summary>
    object?[] Session(Action<Func<string, object?[]>>? play = null)
    {
        using var fixture = new InteractableFixture(prefsFile: Path.Combine(prefsFolder, "prefs.json"));
        var game = fixture.NewInteractable("Keeper");
        var script = fixture.AddScript(fixture.Child(game.gameObject, "Scores"), "Scores", Keeper);
        fixture.Show(game);
        play?.Invoke(source => fixture.RunIn(script, source));
        fixture.Host.Advance(0.3);
        return fixture.RunIn(script, "return best, visits, _env:LoadData('log', nil).at");
    }

    [Fact]
    public void What_a_script_saved_is_there_after_the_app_restarts()
    {
        // Visits counts the sessions. Score(3) leaves the best at 7, and the next session raises a
        // Lua error unless it loads that 7, so Score(9) cannot hide a failed load.
        Assert.Equal(new object?[] { 7L, 1L, "start" }, Session(run => run("Score(7) Score(3)")));
        Assert.Equal(new object?[] { 9L, 2L, "start" }, Session(run => run("if best ~= 7 then error('best was ' .. best) end Score(9)")));
        Assert.Equal(new object?[] { 9L, 3L, "start" }, Session());
    }
}

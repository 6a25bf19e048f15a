/*
 * Runs Lua text against the script globals KorvaneLogger, Random and Time, and checks the values
 * returned or the log lines written. xUnit builds a new instance, and so a new ScriptFixture, for
 * each test case, which keeps clock and log counts from carrying over. The random tests draw many
 * samples and check their bounds, so they depend on no particular seed.
 */
using Engine;
using Engine.Lua;

namespace Korvane.Tests.Api;

public sealed class FacadeTests : IDisposable
{
    readonly ScriptFixture scripts = new();

    public void Dispose() => scripts.Dispose();

    /// <summary>
    /// Nil becomes empty text but keeps its tab, even at the end: 'x', nil, nil gives two tabs
    /// after x. With no arguments the prefix and its tab remain.
    /// </summary>
    [Theory]
    [InlineData("KorvaneLogger.Log('a', 1, nil, true)", LogLevel.Info, "Lua:\ta\t1\t\tTrue")]
    [InlineData("KorvaneLogger.LogError()", LogLevel.Error, "Lua Error:\t")]
    [InlineData("KorvaneLogger.LogWarning(1.5, 3.0, false)", LogLevel.Warning, "Lua Warning:\t1.5\t3\tFalse")]
    [InlineData("KorvaneLogger.Log('x', nil, nil)", LogLevel.Info, "Lua:\tx\t\t")]
    [InlineData("KorvaneLogger.Log(Vector3(1, 2, 3))", LogLevel.Info, "Lua:\t(1.00, 2.00, 3.00)")]
    public void Logger_writes_the_prefix_and_the_arguments_joined_by_tabs(string script, LogLevel level, string expected)
    {
        using var logged = Log.Capture();
        scripts.Run(script);
        Assert.Equal([expected], scripts.Lines(level));
    }

    [Fact]
    public void An_argument_whose_text_logs_again_leaves_the_outer_line_whole()
    {
        scripts.Run("""
            local loud = setmetatable({}, { __tostring = function() KorvaneLogger.Log('inner') return 'loud' end })
            KorvaneLogger.Log('outer', tostring(loud), 'end')
            """);
        // Lua evaluates tostring(loud) before it calls the outer Log, so the inner line comes
        // first.
        Assert.Equal(["Lua:\tinner", "Lua:\touter\tloud\tend"], scripts.Lines(LogLevel.Info));
    }

    /// <summary>
    /// The cases touch both limits of int, where a bound computed as max + 1 would overflow, and
    /// one passes its ends reversed.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 6)]
    [InlineData(2147483640, 2147483647)]
    [InlineData(-2147483648, -2147483640)]
    [InlineData(6, 1)]
    public void Range_int_stays_within_both_ends(int min, int max)
    {
        // The widest range holds nine values, so the chance that 400 even draws miss a given end
        // is (8/9)^400, which is negligible.
        var seen = new HashSet<long>();
        for (int i = 0; i < 400; i++)
            seen.Add((long)scripts.Run($"return Random.RangeInt({min}, {max})")!);
        long low = Math.Min(min, max), high = Math.Max(min, max);
        Assert.All(seen, v => Assert.InRange(v, low, high));
        // Both ends come out; the ranges here are small enough to see them.
        Assert.Contains(low, seen);
        Assert.Contains(high, seen);
    }

    [Theory]
    [InlineData("return Random.value", 0, 1)]
    [InlineData("return Random.Range(-2, 5)", -2, 5)]
    [InlineData("return Random.insideUnitCircle.magnitude", 0, 1)]
    [InlineData("return Random.insideUnitSphere.magnitude", 0, 1)]
    [InlineData("return Random.onUnitSphere.magnitude", 0.999, 1.001)]
    [InlineData("local q = Random.rotationUniform return q.x^2 + q.y^2 + q.z^2 + q.w^2", 0.999, 1.001)]
    [InlineData("local q = Random.rotation return q.x^2 + q.y^2 + q.z^2 + q.w^2", 0.999, 1.001)]
    public void Random_values_stay_in_their_ranges(string script, double min, double max)
    {
        for (int i = 0; i < 200; i++)
            Assert.InRange(Convert.ToDouble(scripts.Run(script)), min, max);
    }

    [Fact]
    public void Random_colour_is_opaque() => Assert.Equal(1.0, scripts.Run("return Random.Color().a"));

    [Fact]
    public void Time_reads_the_loops_clock()
    {
        scripts.Host.Step(3);
        // Three steps of 0.1 make 0.3; rounding to four places hides the error of widened floats,
        // while the counts stay long.
        Assert.Equal(new object?[] { 3L, 0.3, 0.1, 0.0, 0L }, scripts.RunAll(
            "return Time.frameCount, Time.time, Time.deltaTime, Time.captureDeltaTime, Time.captureFramerate")
            .Select(v => v is double d ? Math.Round(d, 4) : v));
    }

    [Theory]
    [InlineData("Time.timeScale = 0")]
    [InlineData("Time.fixedDeltaTime = 1")]
    public void Scripts_cannot_change_the_shared_clock(string script)
    {
        // Assigning raises an error instead of being ignored, and the engine's own scale is read
        // afterwards to show that it is still 1.
        var error = Assert.Throws<LuaScriptException>(() => scripts.Run(script));
        Assert.Contains("Time has no static member", error.Message);
        Assert.Equal(1f, Engine.Time.timeScale);
    }
}

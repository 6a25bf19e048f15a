/*
 * Calls helper code directly from C#: number and table conversions, tween extensions, TweenKiller,
 * text helpers and the lookup of downloadables. Each test case gets its own HeadlessHost with
 * frames of 0.05 seconds, and the tween tests that need time to pass move it with host.Advance, so
 * their results depend on frame counts and not on the wall clock. Only the vector test opens a
 * LuaState, to obtain real tables.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Korvane.API;
using Korvane.Utilities;

namespace Korvane.Tests.Api;

public sealed class HelperTests : IDisposable
{
    readonly Engine.Hosting.HeadlessHost host = new() { FrameDelta = 0.05 };

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void Fix_index_counts_from_one_and_sends_zero_or_less_to_the_second_place(int index, int expected)
    {
        using var log = Log.Capture();
        Assert.Equal(expected, KorvaneEnvironment.FixIndex(index));
        // Comparing with index <= 0 checks both directions: the error must be logged for 0 and -5,
        // and must be absent for 1 and 3.
        Assert.Equal(index <= 0, log.At(LogLevel.Error).Any(e => e.Message == KorvaneEnvironment.IndexBelowOneMessage));
    }

    /// <summary>
    /// Numbers up to 28 have entries of their own here; 29 lies past the table and falls back to
    /// Linear, the same result as 4.
    /// </summary>
    [Theory]
    [InlineData(4, Ease.Linear)]
    [InlineData(5, Ease.InQuad)]
    [InlineData(11, Ease.InBack)]
    [InlineData(20, Ease.InSine)]
    [InlineData(28, Ease.InOutCirc)]
    [InlineData(29, Ease.Linear)]
    public void Ease_numbers_follow_the_script_table(int number, Ease ease) => Assert.Equal(ease, KorvaneEnvironment.ConvertToEase(number));

    [Theory]
    [InlineData(0, LoopType.Restart)]
    [InlineData(1, LoopType.Yoyo)]
    [InlineData(2, LoopType.Incremental)]
    [InlineData(3, LoopType.Restart)]
    public void Loop_numbers_follow_the_script_table(int number, LoopType type) => Assert.Equal(type, KorvaneEnvironment.CovnertToLoopType(number));

    /// <summary>
    /// 3 is still in the table and passes silently; 4 and -1 fall back to Fast, each with a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(3, RotateMode.LocalAxisAdd, false)]
    [InlineData(4, RotateMode.Fast, true)]
    [InlineData(-1, RotateMode.Fast, true)]
    public void Rotate_mode_numbers_outside_the_table_are_warned_of(int number, RotateMode mode, bool warned)
    {
        using var log = Log.Capture();
        Assert.Equal(mode, KorvaneEnvironment.ConvertToRotateMode(number));
        Assert.Equal(warned, log.At(LogLevel.Warning).Any());
    }

    [Fact]
    public void Vectors_from_tables_keep_fractions_and_anything_else_is_zero()
    {
        using var state = new Engine.Lua.LuaState(LuaConfig.Registry);
        var table = (Engine.Lua.LuaTable)state.DoString("return {x = 1.5, y = 2, z = -0.25, w = 1}", "t")[0]!;
        // The extra w is ignored, and y, a Lua integer, converts just like the fractions.
        Assert.Equal(new Vector3(1.5f, 2, -0.25f), KorvaneEnvironment.ConvertToVector3(table));
        Assert.Equal(Vector3.zero, KorvaneEnvironment.ConvertToVector3(null));
        // A value that is no table gives all four components zero, which is not the identity
        // rotation.
        Assert.Equal(new Quaternion(0, 0, 0, 0), KorvaneEnvironment.ConvertToQuaternion(7L));
        var partial = (Engine.Lua.LuaTable)state.DoString("return {x = 1}", "t")[0]!;
        // A table that lacks a component is an error, unlike a value that is no table: the missing
        // y is not taken as zero.
        Assert.Throws<ArgumentException>(() => KorvaneEnvironment.ConvertToVector2(partial));
    }

    [Fact]
    public void Safe_punch_scale_reaches_its_target_midway_and_its_start_at_the_end()
    {
        var obj = new SceneObject("punched");
        var calls = new List<string>();
        obj.transform.localScale = new Vector3(3, 3, 3);
        // The scale of 3 set before is not kept: the punch goes to 2 by the halfway point and ends
        // at the given start of 1.
        obj.transform.SafePunchScale(new Vector3(2, 2, 2), Vector3.one, 1f, () => calls.Add($"done {Time.time:0.00}"), () => calls.Add($"grown {Time.time:0.00}"));
        host.Advance(0.55);
        Assert.Equal(2f, obj.transform.localScale.x, 3);
        host.Advance(0.5);
        Assert.Equal(1f, obj.transform.localScale.x, 3);
        // Half of the one second is 0.5, yet the midway callback is expected in the frame at 0.55,
        // so these texts depend on the host's FrameDelta.
        Assert.Equal(["grown 0.55", "done 1.00"], calls);
    }

    [Fact]
    public void Trigger_answers_only_its_waypoint()
    {
        var obj = new SceneObject("walker");
        var reached = new List<float>();
        // Trigger counts waypoints from zero, so 2 means the point at x = 3. At linear speed the
        // path covers 0.2 per frame and arrives there at 0.75 seconds. Advancing to 1.2 passes the
        // end, so a call for any other waypoint would show up in the list.
        obj.transform.DOPath([new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(4, 0, 0)], 1f)
            .SetEase(Ease.Linear).Trigger(2, () => reached.Add(obj.transform.position.x));
        host.Advance(1.2);
        Assert.Equal([3f], reached);
    }

    [Fact]
    public void A_tween_killer_kills_once_per_enable()
    {
        var target = new SceneObject("target");
        var killer = new SceneObject("killer").AddComponent<TweenKiller>();
        killer.targetObjects.Add(target);
        int kills = 0;
        // The tween lasts 10 seconds and the test never advances time, so it cannot finish by
        // itself and add to the count.
        void Start() => target.transform.DOMove(Vector3.one, 10).OnKill(() => kills++);
        Start();
        killer.enabled = false;
        // Destroying the killer after it was disabled must not add a second kill.
        EngineObject.DestroyImmediate(killer);
        Assert.Equal(1, kills);

        var second = new SceneObject("again").AddComponent<TweenKiller>();
        second.targetObjects.Add(target);
        Start();
        second.enabled = false;
        Start();
        second.enabled = true;
        second.enabled = false;
        // One kill came from the first killer and one from disabling the second. The tween started
        // while that one was off is counted after it is switched on and off again, which makes
        // three.
        Assert.Equal(3, kills);
    }

    [Fact]
    public void Text_helpers_treat_anything_but_a_text_as_neutral()
    {
        var obj = new SceneObject("label");
        Assert.Null(TextComponentHelper.GetComponent(obj));
        Assert.Equal(Color.white, TextComponentHelper.GetColor(null));
        Assert.Equal("", TextComponentHelper.GetText(obj));
        // The neutral alpha is 0, although the neutral colour is opaque white, so the two answers
        // do not agree for something that is no text.
        Assert.Equal(0f, TextComponentHelper.GetAlpha("a string"));
        Assert.Null(TextComponentHelper.AnimatedFade(null, 0, 1));

        var text = TextComponentHelper.AddComponent(obj);
        TextComponentHelper.SetText(text, "hi");
        TextComponentHelper.SetAlpha(text, 0.5f);
        Assert.Equal("hi", TextComponentHelper.GetText(TextComponentHelper.GetComponent(obj)));
        // The rendered opacity changes; the colour's alpha, which GetAlpha reads, does not.
        Assert.Equal(1f, TextComponentHelper.GetAlpha(text));
    }

    [Theory]
    [InlineData("Coin", true)]
    [InlineData("coin", false)]
    [InlineData("Gem", false)]
    public void A_downloadable_is_found_by_its_exact_name_the_first_entry_winning(string key, bool found)
    {
        var first = new SceneObject("first");
        var list = new Korvane.DownloadablesSO { downloadables = [new("Coin", first), new("Coin", new SceneObject("second"))] };
        Assert.Equal(found, list.TryGetDownloadable(key, out var asset));
        // Same compares identity, so the second object, also stored under "Coin", would fail; a
        // failed lookup must set the out value to null.
        Assert.Same(found ? first : null, asset);
    }
}

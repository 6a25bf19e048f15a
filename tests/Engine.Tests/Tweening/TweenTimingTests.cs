/*
 * Checks when tweens start, move, finish and refuse bad input, by stepping a headless host and
 * reading the box each tween writes to. The host comes first because making a tween needs a
 * current frame loop; after that, advancing the host is enough to run every kind but the manual
 * one. Frames last 0.125 s, which binary floats hold exactly, so delays and ends fall on a known
 * frame with no rounding drift.
 */
using Engine.Tweening;
using static Engine.Tests.Tweening.TweenKit;

namespace Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void A_tween_moves_from_its_start_to_its_end_over_its_duration_and_is_then_killed()
    {
        using var host = Host();
        var box = new Box(2f);
        var tween = Linear(box, 10f, 1f);

        // Half of the 1 s duration covers half of the way: 2 + (10 - 2) * 0.5 = 6.
        host.Advance(0.5);
        Assert.Equal(6f, box.value, 4);
        Assert.True(tween.IsPlaying);

        host.Advance(0.5);
        Assert.Equal(10f, box.value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void The_frame_a_tween_is_made_in_gives_it_no_time_but_starts_it()
    {
        using var host = Host();
        var box = new Box();
        var journal = new Journal();
        Tweener<float>? tween = null;
        // The hook runs every frame, and ??= lets only its first run make a tween.
        void MakeOnce()
        {
            tween ??= Linear(box, 8f, 1f).OnStart(journal.Note("start"));
        }
        host.Loop.AddHook(FrameHook.Input, MakeOnce);

        host.Step();
        Assert.Equal(["start"], journal.entries);
        Assert.Equal(0f, box.value);

        // The second frame is the first to count: 8 * 0.125 = 1.
        host.Step();
        Assert.Equal(1f, box.value, 4);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        using var host = Host();
        var box = new Box();
        var journal = new Journal();
        var tween = Linear(box, 10f, 1f).SetDelay(0.5f).OnStart(journal.Note("start"));

        // Three frames, one short of the delay. Were the start value read at creation, the
        // midpoint below would be 5 instead of 4 + (10 - 4) * 0.5 = 7.
        host.Advance(0.375);
        box.value = 4f;
        Assert.Empty(journal.entries);
        host.Advance(0.125);
        Assert.Equal(["start"], journal.entries);
        Assert.Equal(4f, box.value);

        host.Advance(0.5);
        Assert.Equal(7f, box.value, 4);
        host.Advance(0.5);
        Assert.Equal(10f, box.value);
        Assert.Equal(0.5f, tween.Delay);
    }

    [Fact]
    public void A_speed_based_tween_takes_as_long_as_its_distance_needs()
    {
        using var host = Host();
        var box = new Box(2f);
        // Being speed-based turns the 4 into units per second, so the tween lasts (12 - 2) / 4 =
        // 2.5 s. After 2.375 s the box is at 2 + 4 * 2.375 = 11.5, one frame from its end.
        var tween = Linear(box, 12f, 4f).SetSpeedBased();

        host.Advance(2.375);
        Assert.True(tween.IsActive);
        Assert.Equal(2.5f, tween.Duration());
        Assert.Equal(11.5f, box.value, 4);

        host.Advance(0.125);
        Assert.Equal(12f, box.value);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The host advances 0.5 s of a 1 s tween to 10: scaled by 0.5 that is 0.25 s and gives 2.5,
    /// while an independent tween reaches 5 at any scale.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 5f)]
    [InlineData(0.5f, false, 2.5f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 5f)]
    [InlineData(0.5f, true, 5f)]
    public void Scaled_tweens_follow_the_time_scale_and_independent_ones_real_time(float timeScale, bool independent, float after)
    {
        using var host = Host();
        Time.timeScale = timeScale;
        var box = new Box();
        Linear(box, 10f, 1f).SetUpdate(independent);

        host.Advance(0.5);

        Assert.Equal(after, box.value, 4);
    }

    [Fact]
    public void Each_update_kind_moves_its_tween_in_its_own_phase()
    {
        using var host = Host();
        var seen = new Dictionary<UpdateType, (float inLateUpdate, float beforeCameras)>();
        var boxes = Enum.GetValues<UpdateType>().ToDictionary(kind => kind, _ => new Box());
        // One unit per second, so a box's value reads as the seconds its tween was given.
        foreach (var (kind, box) in boxes) Linear(box, 100f, 100f).SetUpdate(kind);
        var watcher = new SceneObject("watcher").AddComponent<LateWatcher>();
        watcher.onLateUpdate = () =>
        {
            foreach (var (kind, box) in boxes) seen[kind] = (box.value, 0f);
        };
        // Keeps the value LateUpdate stored and fills in the second one; it must run later in the
        // frame, as a missing entry would throw.
        host.Loop.AddHook(FrameHook.Render, () =>
        {
            foreach (var (kind, box) in boxes) seen[kind] = (seen[kind].inLateUpdate, box.value);
        });

        host.Step();

        // 0.125 s a frame: normal tweens have moved by LateUpdate, late ones only after it, fixed ones by
        // six fixed steps of 0.02 s, manual ones not at all.
        Assert.Equal((0.125f, 0.125f), Rounded(seen[UpdateType.Normal]));
        Assert.Equal((0f, 0.125f), Rounded(seen[UpdateType.Late]));
        Assert.Equal((0.12f, 0.12f), Rounded(seen[UpdateType.Fixed]));
        Assert.Equal((0f, 0f), Rounded(seen[UpdateType.Manual]));

        Tweens.ManualUpdate(0.5f, 0.5f);
        Assert.Equal(0.5f, boxes[UpdateType.Manual].value, 4);
    }

    /// <summary>
    /// Six float steps of 0.02 need not sum to exactly 0.12, and tuples compare exactly.
    /// </summary>
    static (float, float) Rounded((float a, float b) pair) => (MathF.Round(pair.a, 4), MathF.Round(pair.b, 4));

    sealed class LateWatcher : Behaviour
    {
        public Action? onLateUpdate;

        protected override void LateUpdate() => onLateUpdate?.Invoke();
    }

    [Fact]
    public void An_unknown_update_kind_is_refused_with_a_warning_and_the_tween_keeps_its_kind()
    {
        using var host = Host();
        using var log = Log.Capture();
        var tween = Linear(new Box(), 1f, 1f).SetUpdate(UpdateType.Late).SetUpdate((UpdateType)7);

        Assert.Equal(UpdateType.Late, tween.UpdateType);
        Assert.Single(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Making_a_tween_without_a_frame_loop_is_a_clear_error()
    {
        // The current loop is static state, so one left over from elsewhere has to go before a
        // tween can find none.
        FrameLoop.Current?.Dispose();
        var box = new Box();

        var error = Assert.Throws<InvalidOperationException>(() => Linear(box, 1f, 1f));
        Assert.Contains("frame loop", error.Message);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a check for "less than zero" alone would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_duration_that_is_not_a_finite_number_of_seconds_is_refused(float duration)
    {
        using var host = Host();
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(new Box(), 1f, duration));
    }
}

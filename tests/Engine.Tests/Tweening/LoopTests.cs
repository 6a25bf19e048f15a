/*
 * Checks how a tween repeats: what value each loop type gives, which callbacks the loop ends
 * bring, and how endless loops and odd loop counts are treated. Each test opens a host, sets loops
 * on a tween and advances time.
 */
using Engine.Tweening;
using static Engine.Tests.Tweening.TweenKit;

namespace Engine.Tests.Tweening;

public class LoopTests
{
    /// <summary>
    /// In loop two Restart begins again at 0, Yoyo runs back from 10 and Incremental goes on from
    /// 10, so 1.25 s gives 2.5 or 7.5 and 1.5 s gives 15. The 5.0 s rows run past the end and read
    /// the value that is left: a Yoyo with an even count ends at its start.
    /// </summary>
    [Theory]
    // A 1 s tween from 0 to 10 with three loops, read after the given seconds of play.
    [InlineData(LoopType.Restart, 3, 0.5, 5f)]
    [InlineData(LoopType.Restart, 3, 1.25, 2.5f)]
    [InlineData(LoopType.Restart, 3, 2.75, 7.5f)]
    [InlineData(LoopType.Restart, 3, 5.0, 10f)]
    [InlineData(LoopType.Yoyo, 3, 1.25, 7.5f)]
    [InlineData(LoopType.Yoyo, 3, 2.25, 2.5f)]
    [InlineData(LoopType.Yoyo, 3, 5.0, 10f)]
    [InlineData(LoopType.Yoyo, 2, 5.0, 0f)]
    [InlineData(LoopType.Incremental, 3, 1.5, 15f)]
    [InlineData(LoopType.Incremental, 3, 2.25, 22.5f)]
    [InlineData(LoopType.Incremental, 3, 5.0, 30f)]
    public void Each_loop_kind_plays_its_later_loops_its_own_way(LoopType type, int loops, double seconds, float expected)
    {
        using var host = Host();
        var box = new Box();
        Linear(box, 10f, 1f).SetLoops(loops, type);

        host.Advance(seconds);

        Assert.Equal(expected, box.value, 4);
    }

    /// <summary>
    /// Easing the way back as a fresh forward run would give 10 × (1 - OutQuad(0.25)) = 5.625
    /// instead.
    /// </summary>
    [Fact]
    public void A_yoyo_plays_its_ease_backwards_on_the_way_back()
    {
        using var host = Host();
        var box = new Box();
        Tweens.To(() => box.value, v => box.value = v, 10f, 1f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);

        host.Advance(1.25);

        // A quarter of the way back is three quarters of the way along the curve: 10 × OutQuad(0.75).
        Assert.Equal(9.375f, box.value, 4);
    }

    [Fact]
    public void Every_loop_end_is_a_step_and_only_the_last_completes_even_when_one_frame_passes_several()
    {
        using var host = Host();
        // Frames of 0.25 s are longer than a loop of 0.1 s. The first passes the ends at 0.1 and
        // 0.2, the second those at 0.3 and 0.4, and none may be skipped.
        host.FrameDelta = 0.25;
        var journal = new Journal();
        var tween = Linear(new Box(), 1f, 0.1f).SetLoops(4)
            .OnStepComplete(journal.Note("step")).OnComplete(journal.Note("complete"));

        host.Step(2);

        Assert.Equal(["step", "step", "step", "step", "complete"], journal.entries);
        Assert.Equal(4, tween.CompletedLoops);
    }

    [Fact]
    public void Endless_loops_never_complete_by_themselves_and_complete_at_the_end_of_the_current_loop()
    {
        using var host = Host();
        var box = new Box();
        var journal = new Journal();
        var tween = Linear(box, 10f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(journal.Note("complete"));

        host.Advance(20.25);
        Assert.True(tween.IsPlaying);
        Assert.Equal(20, tween.CompletedLoops);
        Assert.Equal(float.PositiveInfinity, tween.Duration());

        tween.Complete();
        // Loop 21 is a forward one, so it ends at the end value.
        Assert.Equal(10f, box.value);
        Assert.Equal(["complete"], journal.entries);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, -1)]
    public void A_loop_count_of_0_plays_once_and_any_negative_one_loops_for_ever(int given, int kept)
    {
        using var host = Host();
        Assert.Equal(kept, Linear(new Box(), 1f, 1f).SetLoops(given).Loops);
    }
}

/*
 * Checks how sequences place tweens, intervals and callbacks on one timeline and then play, loop,
 * rewind and kill them as a whole. Each test builds a sequence under its own host and advances
 * time, mostly reading a Box or a journal afterwards. A sequence takes over the tweens added to it
 * and can be added to until it starts. Several tests let two parts animate the same box, to check
 * that a part starts from where the one before left it.
 */
using Engine.Tweening;
using static Engine.Tests.Tweening.TweenKit;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_join_insert_interval_and_callback_place_their_parts_on_one_timeline()
    {
        using var host = Host();
        var journal = new Journal();
        var x = new Box();
        var sequence = Tweens.Sequence();
        // Reads the sequence's time when a callback runs, so each journal entry carries the moment
        // it was told.
        Func<float> now = () => sequence.Elapsed();
        Tweener<float> Part(string name, Box box, float end, float duration) =>
            Linear(box, end, duration).OnStart(journal.NoteAt($"{name} start", now)).OnComplete(journal.NoteAt($"{name} end", now));

        // a runs from 0 to 1 with b beside it, the interval lasts to 1.5, where the callback sits,
        // and d runs from there to 2.5. Insert puts c at 0.25 without moving the end.
        sequence.Append(Part("a", x, 1f, 1f))
            .Join(Part("b", new Box(), 1f, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(journal.NoteAt("callback", now))
            .Insert(0.25f, Part("c", new Box(), 1f, 0.5f))
            .Append(Part("d", x, 3f, 1f))
            .OnComplete(journal.NoteAt("sequence end", now));
        Assert.Equal(2.5f, sequence.Duration());

        host.Advance(2.0);
        // d started from where a left x (1), not from x when d was made (0).
        Assert.Equal(2f, x.value, 4);
        host.Advance(1.0);

        Assert.Equal(
        [
            "a start@0.125", "b start@0.125", "c start@0.25", "b end@0.5", "c end@0.75", "a end@1",
            "callback@1.5", "d start@1.5", "d end@2.5", "sequence end@2.5",
        ], journal.entries);
    }

    /// <summary>
    /// The prepended tween spans its delay as well as its duration, 0.25 + 0.25 = 0.5 s. The other
    /// one therefore starts at 0.5 and the whole lasts 1.5 s.
    /// </summary>
    [Fact]
    public void Prepend_moves_everything_later_by_the_span_of_what_it_adds()
    {
        using var host = Host();
        var journal = new Journal();
        var sequence = Tweens.Sequence();
        sequence.Append(Linear(new Box(), 1f, 1f).OnStart(journal.NoteAt("later", () => sequence.Elapsed())))
            .Prepend(Linear(new Box(), 1f, 0.25f).SetDelay(0.25f).OnStart(journal.NoteAt("first", () => sequence.Elapsed())));

        host.Advance(2.0);

        Assert.Equal(1.5f, sequence.Duration());
        Assert.Equal(["first@0.25", "later@0.5"], journal.entries);
    }

    /// <summary>
    /// On the way back a Yoyo tells "end" no second time, as that callback sits at the turning
    /// point, but it passes "begin" again at 0. Incremental repeats the callbacks like Restart,
    /// while the value goes on to 2.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { "begin", "end", "begin", "end" }, 1f)]
    [InlineData(LoopType.Yoyo, new[] { "begin", "end", "begin" }, 0f)]
    [InlineData(LoopType.Incremental, new[] { "begin", "end", "begin", "end" }, 2f)]
    public void A_looping_sequence_replays_its_timeline_by_its_loop_kind(LoopType type, string[] calls, float endValue)
    {
        using var host = Host();
        var journal = new Journal();
        var box = new Box();
        Tweens.Sequence()
            .InsertCallback(0f, journal.Note("begin"))
            .Append(Linear(box, 1f, 1f))
            .AppendCallback(journal.Note("end"))
            .SetLoops(2, type);

        host.Advance(3.0);

        Assert.Equal(calls, journal.entries);
        Assert.Equal(endValue, box.value, 4);
    }

    [Fact]
    public void A_sequence_ease_shapes_its_whole_timeline()
    {
        using var host = Host();
        var box = new Box();
        Tweens.Sequence().Append(Linear(box, 4f, 0.5f)).Append(Linear(box, 8f, 0.5f)).SetEase(Ease.InQuad);

        host.Advance(0.5);

        // A quarter of the timeline (InQuad(0.5)) is half of the first part.
        Assert.Equal(2f, box.value, 4);
    }

    /// <summary>
    /// Pause and Kill on the inner tween are ignored without an error, and a kill by target doesn't
    /// count it. Changing its loops throws instead, since that would alter a span the sequence has
    /// already laid out.
    /// </summary>
    [Fact]
    public void A_tween_in_a_sequence_is_driven_by_the_sequence_alone()
    {
        using var host = Host();
        var box = new Box();
        var target = new object();
        var inner = Linear(box, 10f, 1f).SetTarget(target);
        Tweens.Sequence().Append(inner);

        inner.Pause();
        inner.Kill();
        Assert.Equal(0, Tweens.Kill(target));
        host.Advance(0.5);

        Assert.True(inner.IsActive);
        Assert.True(inner.IsInSequence);
        Assert.Equal(5f, box.value, 4);
        Assert.Throws<InvalidOperationException>(() => inner.SetLoops(2));
    }

    [Fact]
    public void Killing_a_sequence_kills_what_it_holds_without_completing_it()
    {
        using var host = Host();
        var journal = new Journal();
        var box = new Box();
        var inner = Linear(box, 10f, 1f).OnComplete(journal.Note("inner complete")).OnKill(journal.Note("inner kill"));
        var sequence = Tweens.Sequence().Append(inner).OnKill(journal.Note("sequence kill"));

        host.Advance(0.5);
        sequence.Kill();
        host.Advance(1.0);

        // The inner tween is told of its kill before the sequence is.
        Assert.Equal(["inner kill", "sequence kill"], journal.entries);
        Assert.False(inner.IsActive);
        Assert.Equal(5f, box.value, 4);
    }

    /// <summary>
    /// The functions run inside the test, each on a new sequence, so their tweens are made under
    /// its host. The two cases of a sequence within itself would give a timeline that contains
    /// itself, and endless loops have no end after which a next part could be placed.
    /// </summary>
    public static TheoryData<string, Func<Sequence, Sequence>> RefusedAdds => new()
    {
        { "a killed tween", s => { var t = Linear(new Box(), 1f, 1f); t.Kill(); return s.Append(t); } },
        { "a tween already in a sequence", s => { var t = Linear(new Box(), 1f, 1f); Tweens.Sequence().Append(t); return s.Append(t); } },
        { "the sequence itself", s => s.Append(s) },
        { "a sequence that holds it", s => { var outer = Tweens.Sequence().Append(s); return s.Append(outer); } },
        { "endless loops", s => s.Append(Linear(new Box(), 1f, 1f).SetLoops(-1)) },
        { "a speed-based tween", s => s.Append(Linear(new Box(), 1f, 1f).SetSpeedBased()) },
        { "a negative place", s => s.Insert(-1f, Linear(new Box(), 1f, 1f)) },
    };

    [Theory]
    [MemberData(nameof(RefusedAdds))]
    public void What_cannot_be_placed_in_a_sequence_is_refused(string @case, Func<Sequence, Sequence> add)
    {
        using var host = Host();
        var error = Record.Exception(() => add(Tweens.Sequence()));
        // The pattern also accepts types derived from ArgumentException, which Assert.Throws would
        // not. No exception gives null, which fails the match and is reported as "no error".
        Assert.True(error is ArgumentException, $"{@case}: {error?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void A_sequence_that_has_started_cannot_change()
    {
        using var host = Host();
        var sequence = Tweens.Sequence().AppendInterval(1f);
        // One frame is enough to start the sequence; from then on even an interval is refused.
        host.Step();

        Assert.Throws<InvalidOperationException>(() => sequence.Append(Linear(new Box(), 1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
    }

    [Fact]
    public void Rewinding_a_sequence_puts_back_the_first_value_of_each_part()
    {
        using var host = Host();
        var box = new Box(1f);
        var sequence = Tweens.Sequence().Append(Linear(box, 2f, 0.5f)).Append(Linear(box, 5f, 0.5f)).SetAutoKill(false);

        host.Advance(2.0);
        Assert.Equal(5f, box.value);
        // The parts ran from 1 to 2 and from 2 to 5. Rewinding has to leave the first part's 1 in
        // the box, not the 2 that the second part started from.
        sequence.Rewind();

        Assert.Equal(1f, box.value);
        sequence.Play();
        host.Advance(0.75);
        Assert.Equal(3.5f, box.value, 4);
    }

    /// <summary>
    /// Each outer loop adds what the inner sequence gains from its start to its end: 1 for Restart
    /// however often it loops, 0 for a Yoyo there and back, 2 for two Incremental loops. Three
    /// outer loops make 3, 0 and 6.
    /// </summary>
    [Theory]
    // The inner sequence plays a 0 to 1 tween; the outer one plays the inner one three times, incrementally.
    [InlineData(LoopType.Restart, 1, 3f)]
    [InlineData(LoopType.Restart, 2, 3f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Incremental, 2, 6f)]
    public void An_incremental_sequence_goes_on_from_where_its_contents_ended(LoopType innerType, int innerLoops, float endValue)
    {
        using var host = Host();
        var box = new Box();
        var inner = Tweens.Sequence().Append(Linear(box, 1f, 0.5f)).SetLoops(innerLoops, innerType);
        Tweens.Sequence().Append(inner).SetLoops(3, LoopType.Incremental);

        host.Advance(4.0);

        Assert.Equal(endValue, box.value, 4);
    }
}

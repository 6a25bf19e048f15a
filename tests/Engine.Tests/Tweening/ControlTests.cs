/*
 * Checks how tweens answer to control calls, settings and callbacks, and what they do when a
 * callback, a setter or the animated object fails them. Each test opens its own host, makes
 * tweens, moves time on through the host and reads the animated value back. Where the order of
 * callbacks matters, a journal collects their names; warnings and errors are read from a captured
 * log. The expected numbers rest on linear tweens and frames of 0.125 s.
 */
using Engine.Tweening;
using static Engine.Tests.Tweening.TweenKit;

namespace Engine.Tests.Tweening;

public class ControlTests
{
    /// <summary>
    /// At 0.5 s both boxes stand at 5. Completing first writes the end value 10 and tells
    /// OnComplete before OnKill. The tween with another target must play on to 7.5.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, new[] { "kill" })]
    [InlineData(true, 10f, new[] { "complete", "kill" })]
    public void Killing_by_target_completes_first_only_when_asked(bool complete, float value, string[] calls)
    {
        using var host = Host();
        var journal = new Journal();
        var target = new SceneObject("target");
        var box = new Box();
        var other = new Box();
        Linear(box, 10f, 1f).SetTarget(target).OnComplete(journal.Note("complete")).OnKill(journal.Note("kill"));
        Linear(other, 10f, 1f).SetTarget(new SceneObject("other"));

        host.Advance(0.5);
        int killed = Tweens.Kill(target, complete);
        host.Advance(0.25);

        Assert.Equal(1, killed);
        Assert.Equal(value, box.value, 4);
        Assert.Equal(calls, journal.entries);
        Assert.Equal(7.5f, other.value, 4);
    }

    [Fact]
    public void Tweens_are_found_by_id_by_equality()
    {
        using var host = Host();
        var box = new Box();
        // A string plus an int is no constant in C#, so this id is built at run time and is
        // another object than the literal "fade-1". A lookup by reference would miss it.
        var tween = Linear(box, 10f, 1f).SetId("fade-" + 1);

        Assert.Equal(1, Tweens.Complete("fade-1"));

        Assert.Equal(10f, box.value);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.Kill("fade-1"));
    }

    /// <summary>
    /// The destroyed object's tween gets OnKill but not OnComplete, as it never reached its end.
    /// The 1.25 s played are enough for the sequence's other part to finish.
    /// </summary>
    [Fact]
    public void A_tween_ends_quietly_with_the_object_it_animates()
    {
        using var host = Host();
        using var log = Log.Capture();
        var journal = new Journal();
        var doomed = new SceneObject("doomed");
        var survivor = new Box();
        var own = doomed.transform.DOMoveX(10f, 1f).OnKill(journal.Note("kill")).OnComplete(journal.Note("complete"));
        var mixed = Tweens.Sequence()
            .Join(doomed.transform.DOMoveY(10f, 1f))
            .Join(Linear(survivor, 10f, 1f));

        host.Advance(0.25);
        SceneObject.Destroy(doomed);
        host.Advance(1.0);

        Assert.False(own.IsActive);
        Assert.Equal(["kill"], journal.entries);
        // The sequence goes on with the tweens whose objects live.
        Assert.Equal(10f, survivor.value);
        Assert.True(mixed.IsComplete);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Pause_holds_play_resumes_rewind_goes_back_and_restart_plays_again_from_the_start()
    {
        using var host = Host();
        var journal = new Journal();
        var box = new Box(2f);
        var tween = Linear(box, 10f, 1f).OnStart(journal.Note("start")).OnPause(journal.Note("pause")).OnPlay(journal.Note("play"));

        host.Advance(0.25);
        tween.Pause();
        host.Advance(0.5);
        Assert.Equal(4f, box.value, 4);
        Assert.False(tween.IsPlaying);

        tween.Play();
        host.Advance(0.25);
        Assert.Equal(6f, box.value, 4);

        // Rewind writes the start value at once and leaves the tween paused, which the journal
        // shows as its second "pause".
        tween.Rewind();
        Assert.Equal(2f, box.value);
        host.Advance(0.25);
        Assert.Equal(2f, box.value);

        // Restart begins anew, so it tells both OnPlay and OnStart, while the Play above told
        // OnPlay alone.
        tween.Restart();
        host.Advance(0.25);
        Assert.Equal(4f, box.value, 4);
        Assert.Equal(["play", "start", "pause", "play", "pause", "play", "start"], journal.entries);
    }

    [Fact]
    public void Goto_jumps_without_the_delay_and_pauses_or_plays_on()
    {
        using var host = Host();
        var journal = new Journal();
        var box = new Box();
        var tween = Linear(box, 10f, 1f).SetDelay(5f).SetAutoKill(false).OnComplete(journal.Note("complete"));

        // Goto counts from the end of the delay and writes without waiting for a frame: 0.5 s of 1
        // s gives 5. Without andPlay the tween then stays paused there.
        tween.Goto(0.5f);
        Assert.Equal(5f, box.value, 4);
        host.Advance(0.5);
        Assert.Equal(5f, box.value, 4);

        tween.Goto(0.25f, andPlay: true);
        host.Advance(0.25);
        Assert.Equal(5f, box.value, 4);

        // A place past the end counts as the end, so 7 s into a 1 s tween gives 10 and completes
        // it.
        tween.Goto(7f);
        Assert.Equal(10f, box.value);
        Assert.True(tween.IsComplete);
        Assert.Equal(["complete"], journal.entries);
    }

    [Fact]
    public void Controls_on_a_killed_tween_do_nothing()
    {
        using var host = Host();
        var box = new Box();
        var journal = new Journal();
        var tween = Linear(box, 10f, 1f).OnComplete(journal.Note("complete")).OnKill(journal.Note("kill"));
        host.Advance(0.25);
        tween.Kill();

        tween.Play();
        tween.Restart();
        tween.Goto(0.75f);
        tween.Complete();
        // Even a kill that asks for completion must not complete a tween that is already dead, nor
        // tell OnKill again.
        tween.Kill(complete: true);
        host.Advance(1.0);

        Assert.Equal(2.5f, box.value, 4);
        Assert.Equal(["kill"], journal.entries);
    }

    [Fact]
    public void Callbacks_fire_in_their_order_and_a_setter_replaces_the_callback_of_its_kind()
    {
        using var host = Host();
        var journal = new Journal();
        Linear(new Box(), 1f, 0.25f).SetLoops(2)
            .OnUpdate(journal.Note("replaced"))
            .OnUpdate(journal.Note("update"))
            .OnPlay(journal.Note("play")).OnStart(journal.Note("start"))
            .OnStepComplete(journal.Note("step")).OnComplete(journal.Note("complete")).OnKill(journal.Note("kill"));

        // The second frame tells its step before its update, because the update belongs to the
        // next loop. The fourth has no next loop, so its update comes first and the step,
        // completion and kill follow.
        host.Advance(0.5);

        // Four frames of 0.125 s over two loops of 0.25 s: the second frame ends the first loop and moves into the next.
        Assert.Equal(["play", "start", "update", "step", "update", "update", "update", "step", "complete", "kill"], journal.entries);
    }

    /// <summary>
    /// When the callback returns, the frame under way finds its tween already ended. It must
    /// neither complete it again nor write its own value over the 10.
    /// </summary>
    [Fact]
    public void Completing_a_tween_from_its_own_callback_completes_it_once()
    {
        using var host = Host();
        var journal = new Journal();
        var box = new Box();
        // Declared before it is assigned because the lambda refers to it; it is set by the time
        // the first frame calls OnUpdate.
        Tweener<float>? tween = null;
        tween = Linear(box, 10f, 1f).OnUpdate(() => tween!.Complete()).OnComplete(journal.Note("complete"));

        host.Step();

        Assert.Equal(["complete"], journal.entries);
        Assert.Equal(10f, box.value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        using var host = Host();
        using var log = Log.Capture();
        var box = new Box();
        Linear(box, 10f, 1f).OnStart(() => throw new InvalidOperationException("boom"));

        host.Advance(0.5);

        Assert.Equal(5f, box.value, 4);
        Assert.Contains(log.At(LogLevel.Error), e => e.Message.Contains("OnStart") && e.Message.Contains("boom"));
    }

    /// <summary>
    /// Unlike a failing callback, a failing setter ends the tween. Four frames pass in 0.5 s, so a
    /// single error shows that the setter isn't tried again.
    /// </summary>
    [Fact]
    public void A_failing_setter_is_logged_once_and_ends_the_tween()
    {
        using var host = Host();
        using var log = Log.Capture();
        var tween = Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);

        host.Advance(0.5);

        Assert.False(tween.IsActive);
        Assert.Single(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_tween_kept_alive_after_completing_can_restart()
    {
        using var host = Host();
        var box = new Box();
        var tween = Linear(box, 10f, 0.5f).SetAutoKill(false);

        host.Advance(1.0);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        // Play has nothing left to play on a completed tween and leaves it idle; Restart is what
        // sets it going again.
        tween.Play();
        Assert.False(tween.IsPlaying);

        tween.Restart();
        host.Advance(0.25);
        Assert.Equal(5f, box.value, 4);
    }

    /// <summary>
    /// The box holds 1 and the given end is 10. An absolute From runs from 4 to 10, halfway 7; a
    /// relative one from 1 + 4 = 5 to 10, halfway 7.5. A relative end is added to the From value,
    /// not to the box's 1: from 4 to 14, halfway 9.
    /// </summary>
    [Theory]
    [InlineData(false, false, 4f, 7f)]
    [InlineData(true, false, 5f, 7.5f)]
    [InlineData(false, true, 4f, 9f)]
    public void From_jumps_to_its_value_at_once_and_relative_ends_count_from_the_start(bool relativeFrom, bool relativeEnd, float atOnce, float halfway)
    {
        using var host = Host();
        var box = new Box(1f);
        var tween = Linear(box, 10f, 1f).SetRelative(relativeEnd).From(4f, relativeFrom);

        Assert.Equal(atOnce, box.value);
        host.Advance(0.5);
        Assert.Equal(halfway, box.value, 4);
        Assert.Equal(typeof(float), tween.ValueType);
    }

    [Fact]
    public void Settings_that_only_matter_at_the_start_warn_when_given_later()
    {
        using var host = Host();
        using var log = Log.Capture();
        var box = new Box();
        var tween = Linear(box, 10f, 1f);
        host.Step();

        // The tween has started, so both calls warn and change nothing: the value at half time is
        // still that of a run from 0 to 10.
        tween.From(5f).SetRelative();
        host.Advance(0.375);

        Assert.Equal(5f, box.value, 4);
        Assert.Equal(2, log.At(LogLevel.Warning).Count());
    }

    [Fact]
    public void Snapping_writes_whole_numbers()
    {
        using var host = Host();
        var seen = new List<float>();
        // The setter is the list's own Add, so the list holds one value for each of the eight
        // frames.
        Tweens.To(() => 0f, seen.Add, 3f, 1f).SetEase(Ease.Linear).SetSnapping();

        host.Advance(1.0);

        // 0.375, 0.75, 1.125, 1.5, ... rounded (halves to even).
        Assert.Equal([0f, 1f, 1f, 2f, 2f, 2f, 3f, 3f], seen);
    }

    /// <summary>
    /// Each row pairs the text expected at half time with a function in two stages. The outer one
    /// makes the variable and its tween, and is called inside the test once a host exists. It
    /// returns the inner one, which reads that same captured variable after time has passed.
    /// </summary>
    public static TheoryData<string, Func<Func<string>>> Kinds => new()
    {
        { "0.625", () => { float v = 0f; Tweens.To(() => v, x => v = x, 1.25f, 1f).SetEase(Ease.Linear); return () => v.ToString("F3"); } },
        { "5", () => { int v = 0; Tweens.To(() => v, x => v = x, 10, 1f).SetEase(Ease.Linear); return () => v.ToString(); } },
        { "(1.00, 2.00)", () => { var v = Vector2.zero; Tweens.To(() => v, x => v = x, new Vector2(2, 4), 1f).SetEase(Ease.Linear); return () => v.ToString("F2"); } },
        { "(1.00, 2.00, 3.00)", () => { var v = Vector3.zero; Tweens.To(() => v, x => v = x, new Vector3(2, 4, 6), 1f).SetEase(Ease.Linear); return () => v.ToString("F2"); } },
        { "(1.00, 2.00, 3.00, 4.00)", () => { var v = Vector4.zero; Tweens.To(() => v, x => v = x, new Vector4(2, 4, 6, 8), 1f).SetEase(Ease.Linear); return () => v.ToString("F2"); } },
        { "RGBA(0.500, 0.250, 0.000, 1.000)", () => { var v = Color.black; Tweens.To(() => v, x => v = x, new Color(1f, 0.5f, 0f), 1f).SetEase(Ease.Linear); return () => v.ToString("F3"); } },
        { "(0.00, 45.00, 0.00)", () => { var v = Quaternion.identity; Tweens.To(() => v, x => v = x, Quaternion.Euler(0, 90, 0), 1f).SetEase(Ease.Linear); return () => v.eulerAngles.ToString("F2"); } },
        { "(x:1.00, y:1.00, width:2.00, height:3.00)", () => { var v = Rect.zero; Tweens.To(() => v, x => v = x, new Rect(2, 2, 4, 6), 1f).SetEase(Ease.Linear); return () => v.ToString("F2"); } },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_of_value_is_halfway_at_half_time(string halfway, Func<Func<string>> start)
    {
        using var host = Host();
        var read = start();

        host.Advance(0.5);

        Assert.Equal(halfway, read());
    }
}

/*
 * Pins how an interactable calls its registered participants in the fixed, normal and late phases
 * of a frame, and what happens when one leaves, joins or throws during the walk. The constructor
 * shows the interactable first, so every Host.Step drives the walks at once. Join registers a
 * participant for the normal phase only, and each call lands in the fixture's trace, which the
 * tests compare as a whole to check the order.
 */
using Engine;

namespace Korvane.Tests.Runtime.Root;

public sealed class FrameWalkTests : IDisposable
{
    readonly RuntimeFixture fixture = new();
    readonly Interactable interactable;

    public FrameWalkTests()
    {
        interactable = fixture.NewInteractable();
        interactable.InteractableSetActive(true);
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>A participant of all three walks that notes its calls and may act during one.</summary>
    sealed class Participant(string name, List<string> trace) : IKorvaneUpdatable, IKorvaneFixedUpdatable, IKorvaneLateUpdatable
    {
        public Action? onUpdate;

        public void OnUpdate()
        {
            // Noted before the action runs, so a participant that throws still appears in the
            // trace.
            trace.Add(name);
            onUpdate?.Invoke();
        }

        public void OnFixedUpdate() => trace.Add(name + ":fixed");

        public void OnLateUpdate() => trace.Add(name + ":late");
    }

    Participant Join(string name)
    {
        var participant = new Participant(name, fixture.Trace);
        interactable.AddUpdatable(participant);
        return participant;
    }

    [Fact]
    public void One_that_leaves_during_the_walk_makes_the_next_miss_that_frame_and_one_that_joins_is_called_at_once()
    {
        var a = Join("a");
        Join("b");
        var late = new Participant("joined", fixture.Trace);
        a.onUpdate = () =>
        {
            interactable.RemoveUpdatable(a);
            interactable.AddUpdatable(late);
        };

        fixture.Host.Step(2);

        // In the first frame a leaves slot 0, b moves into it and the newcomer lands in slot 1,
        // where the walk goes next; so b is missed and "joined" is called. The second frame walks
        // b, then "joined".
        Assert.Equal(["a", "joined", "b", "joined"], fixture.Trace);
    }

    [Fact]
    public void A_participant_that_fails_is_reported_and_the_walk_goes_on_every_frame()
    {
        using var expected = Log.Capture();
        var failing = Join("failing");
        failing.onUpdate = () => throw new InvalidOperationException("broken update");
        Join("next");

        fixture.Host.Step(2);

        Assert.Equal(["failing", "next", "failing", "next"], fixture.Trace);
        // One report for each of the two frames, since a failure does not remove the participant.
        Assert.Equal(2, fixture.Errors.Count(e => e.StartsWith("Game" + interactable.InstanceId + " -> ") && e.Contains("broken update")));
    }

    [Fact]
    public void Each_list_holds_a_participant_once_and_walks_in_its_own_phase()
    {
        var p = new Participant("p", fixture.Trace);
        interactable.AddUpdatable(p);
        // The second add must be ignored, or "p" would appear twice in the trace.
        interactable.AddUpdatable(p);
        interactable.AddFixedUpdatable(p);
        interactable.AddLateUpdatable(p);
        Time.fixedDeltaTime = 1f / 64;

        fixture.Host.Step(1);

        Assert.Equal(["p:fixed", "p", "p:late"], fixture.Trace);
    }

    [Fact]
    public void The_housekeeping_tick_runs_only_after_more_than_a_tenth_of_a_second_and_at_most_once_per_late_step()
    {
        // Frames of 1/32 s: 3/32 s is not yet more than 0.1 s, 4/32 s is; the next is due 4 frames later.
        fixture.Host.FrameDelta = 1.0 / 32;
        var ticks = new List<float>();
        for (int frame = 0; frame < 9; frame++)
        {
            float before = interactable.lastGarbageCollection;
            // Stepping one frame at a time ties each change of the stamp to the frame that made
            // it. Multiples of 1/32 are exact in binary, so the times can be compared without a
            // tolerance.
            fixture.Host.Step(1);
            if (interactable.lastGarbageCollection != before) ticks.Add(interactable.lastGarbageCollection);
        }

        Assert.Equal([0.125f, 0.25f], ticks);
    }
}

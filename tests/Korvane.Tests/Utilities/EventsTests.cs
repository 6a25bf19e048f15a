/*
 * Pins down the rules of the static Events bus: how names are matched, in what order listeners are
 * called, and what adding, removing, throwing or destroying does to a delivery. The listeners A, B
 * and C write a letter and the payload into calls, so one list shows who was called, when and with
 * what. The registry outlives a test, so the constructor empties it before each one.
 */
using Engine;
using Engine.Hosting;
using Korvane.Utilities;

namespace Korvane.Tests.Utilities;

public class EventsTests
{
    /// <summary>
    /// Shares only a member name with EventName, to show that an event is found by the name of the
    /// value and not by its enumeration type.
    /// </summary>
    enum OtherEvents { FocusChanged = 7 }

    readonly List<string> calls = [];

    public EventsTests() => Events.CleanAllEvents();

    void A(object? payload) => calls.Add("a:" + payload);
    void B(object? payload) => calls.Add("b:" + payload);
    void C(object? payload) => calls.Add("c:" + payload);

    /// <summary>
    /// The table is static and cannot reach an instance's A, so each row takes the listener as an
    /// argument and the test passes it in.
    /// </summary>
    public static TheoryData<string, Action<Action<object?>>, Action> SameEvent => new()
    {
        { "value then text", l => Events.AddEvent(EventName.TouchBegin, l), () => Events.InvokeEvent("TouchBegin", 1) },
        { "text then value", l => Events.AddEvent("TouchBegin", l), () => Events.InvokeEvent(EventName.TouchBegin, 1) },
        { "another enumeration's value of the same name", l => Events.AddEvent(EventName.FocusChanged, l), () => Events.InvokeEvent(OtherEvents.FocusChanged, 1) },
        { "a number without a name is its digits", l => Events.AddEvent("500", l), () => Events.InvokeEvent((EventName)500, 1) },
        { "negative numbers keep their sign", l => Events.AddEvent("-7", l), () => Events.InvokeEvent((EventName)(-7), 1) },
    };

    [Theory, MemberData(nameof(SameEvent))]
    public void A_value_and_the_text_of_its_name_are_one_event(string _, Action<Action<object?>> subscribe, Action raise)
    {
        subscribe(A);
        raise();
        Assert.Equal(["a:1"], calls);
    }

    [Fact]
    public void Listeners_are_called_synchronously_in_subscription_order_with_one_payload()
    {
        Events.AddEvent("e", B);
        Events.AddEvent("e", A);
        Events.AddEvent("e", C);
        Events.InvokeEvent("e", "p");
        Assert.Equal(["b:p", "a:p", "c:p"], calls);
    }

    [Fact]
    public void A_listener_added_twice_is_called_twice_and_one_removal_drops_both()
    {
        // The second A keeps its own place after B and does not move or replace the first.
        Events.AddEvent("e", A);
        Events.AddEvent("e", B);
        Events.AddEvent("e", A);
        Events.InvokeEvent("e", 1);
        Events.RemoveEvent("e", A);
        Events.InvokeEvent("e", 2);
        Assert.Equal(["a:1", "b:1", "a:1", "b:2"], calls);
    }

    [Fact]
    public void Removal_matches_a_listener_made_again_from_the_same_method_and_object()
    {
        // Must come before the first AddEvent, because this constructor also empties the shared
        // registry.
        var other = new EventsTests();
        Events.AddEvent("e", A);
        Events.AddEvent("e", other.A);
        // Delegates are equal when method and target are equal, so this new one removes the first
        // A, while other.A has another target and stays.
        Events.RemoveEvent("e", new Action<object?>(A));
        Events.InvokeEvent("e", 1);
        Assert.Empty(calls);
        Assert.Equal(["a:1"], other.calls);
    }

    [Fact]
    public void A_delivery_goes_to_the_listeners_subscribed_when_it_began()
    {
        // Changes the list in the middle of a delivery: B, removed here, still gets payload 1, and
        // C, added here, waits for payload 2.
        void RemovesLaterAndAddsC(object? payload)
        {
            calls.Add("first:" + payload);
            Events.RemoveEvent("e", B);
            Events.AddEvent("e", C);
        }
        Events.AddEvent("e", RemovesLaterAndAddsC);
        Events.AddEvent("e", B);
        Events.InvokeEvent("e", 1);
        Events.RemoveEvent("e", RemovesLaterAndAddsC);
        Events.InvokeEvent("e", 2);
        Assert.Equal(["first:1", "b:1", "c:2"], calls);
    }

    [Fact]
    public void A_listener_that_removes_itself_is_called_once()
    {
        void Once(object? payload)
        {
            calls.Add("once:" + payload);
            Events.RemoveEvent("e", Once);
        }
        Events.AddEvent("e", Once);
        Events.InvokeEvent("e", 1);
        Events.InvokeEvent("e", 2);
        Assert.Equal(["once:1"], calls);
    }

    [Fact]
    public void A_failing_listener_ends_the_delivery_and_reaches_the_raiser()
    {
        Events.AddEvent("e", A);
        // Sits between A and C, so calls shows that A ran and C was never reached. The exception
        // must arrive with its own type, not wrapped.
        Events.AddEvent("e", _ => throw new InvalidOperationException("listener failed"));
        Events.AddEvent("e", C);
        var failure = Assert.Throws<InvalidOperationException>(() => Events.InvokeEvent("e", 1));
        Assert.Equal("listener failed", failure.Message);
        Assert.Equal(["a:1"], calls);
    }

    sealed class Listener : Behaviour
    {
        public readonly List<object?> received = [];

        public void OnEvent(object? payload) => received.Add(payload);
    }

    [Fact]
    public void A_listener_whose_component_was_destroyed_is_skipped_but_stays_registered()
    {
        using var host = new HeadlessHost();
        var doomed = new SceneObject("doomed").AddComponent<Listener>();
        var kept = new SceneObject("kept").AddComponent<Listener>();
        Events.AddEvent("e", doomed.OnEvent);
        Events.AddEvent("e", kept.OnEvent);

        SceneObject.Destroy(doomed.gameObject);
        // Raised before the frame is stepped: the doomed component still hears payload 1, and only
        // after the step is it skipped.
        Events.InvokeEvent("e", 1);
        host.Step();
        Events.InvokeEvent("e", 2);

        Assert.Equal([1], doomed.received);
        Assert.Equal([1, 2], kept.received);
        // Skipping does not unsubscribe, so the count still includes the destroyed listener.
        Assert.Equal(2, Events.GetEvent("e")!.ListenerCount);
    }

    [Fact]
    public void Names_nobody_listens_to_do_nothing()
    {
        Events.InvokeEvent("never", 1);
        Events.RemoveEvent("never", A);
        Events.AddEvent("emptied", A);
        Events.RemoveEvent("emptied", A);
        Events.InvokeEvent("emptied", 1);
        Assert.Empty(calls);
        // Neither raising nor removing creates an entry, so an unknown name gives null, while a
        // name that once had a listener keeps an entry with a count of 0.
        Assert.Null(Events.GetEvent("never"));
        Assert.Equal(0, Events.GetEvent("emptied")!.ListenerCount);
    }

    [Fact]
    public void CleanAllEvents_drops_every_name_and_listener()
    {
        Events.AddEvent(EventName.TouchEnd, A);
        Events.CleanAllEvents();
        Events.InvokeEvent(EventName.TouchEnd, 1);
        Assert.Empty(calls);
        Assert.Null(Events.GetEvent(EventName.TouchEnd));
    }

    [Fact]
    public void A_missing_name_is_a_caller_error()
    {
        Assert.Throws<ArgumentNullException>(() => Events.AddEvent(null!, A));
        Assert.Throws<ArgumentNullException>(() => Events.InvokeEvent(null!, 1));
        Assert.Throws<ArgumentNullException>(() => Events.RemoveEvent(null!, A));
    }
}

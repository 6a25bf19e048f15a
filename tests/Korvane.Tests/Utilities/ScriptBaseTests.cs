/*
 * Exercises ScriptBase, which keeps a record of a component's event subscriptions and ends them
 * when the component is disabled or destroyed. Adding the Probe component runs its enable hook, so
 * every test begins with TouchBegin recorded as auto-removed and Kept recorded as lasting. Tests
 * then raise events on the shared Events bus and read what the probe heard, or count the listeners
 * left on the bus. One test also compares the component's own coroutines with those run by
 * MainDispatcher.
 */
using System.Collections;
using Engine;
using Engine.Hosting;
using Korvane.Utilities;

namespace Korvane.Tests.Utilities;

public sealed class ScriptBaseTests : IDisposable
{
    /// <summary>Subscribes as its subclasses do: in the enable hook, one auto-removed and one kept subscription.</summary>
    sealed class Probe : ScriptBase
    {
        /// <summary>
        /// Each entry carries a prefix for the handler and the payload, so an assertion shows which
        /// subscription fired and for which call.
        /// </summary>
        public readonly List<string> heard = [];
        public int routineSteps;

        public void OnTouch(object? payload) => heard.Add("touch:" + payload);
        public void OnKept(object? payload) => heard.Add("kept:" + payload);
        public void OnOther(object? payload) => heard.Add("other:" + payload);

        /// <summary>
        /// This runs again on each enable. Kept is still recorded then, so the second AddEvent must
        /// not subscribe it twice.
        /// </summary>
        protected override void HandleEnable()
        {
            base.HandleEnable();
            AddEvent(EventName.TouchBegin, OnTouch);
            AddEvent("Kept", OnKept, autoRemove: false);
        }

        /// <summary>
        /// Exposes the protected hook so that a test can call it while the component is already
        /// disabled.
        /// </summary>
        public void RunDisableHookAgain() => HandleDisable();

        /// <summary>
        /// Endless on purpose: the count stops growing only when something stops the routine.
        /// </summary>
        public IEnumerator CountFrames()
        {
            while (true)
            {
                routineSteps++;
                yield return null;
            }
        }
    }

    readonly HeadlessHost host = new();
    readonly Probe probe;

    public ScriptBaseTests()
    {
        probe = new SceneObject("probe").AddComponent<Probe>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An event unknown to the bus counts as zero listeners.
    /// </summary>
    static int Listeners(string name) => Events.GetEvent(name)?.ListenerCount ?? 0;

    [Fact]
    public void Adding_a_recorded_subscription_again_returns_the_first_record_and_subscribes_once()
    {
        // The string name matches the record made with EventName.TouchBegin. The existing record
        // wins, so autoRemove stays true despite the false passed here.
        var again = probe.AddEvent("TouchBegin", probe.OnTouch, autoRemove: false);

        Assert.Equal(("TouchBegin", true), (again.eventName, again.autoRemove));
        Events.InvokeEvent(EventName.TouchBegin, 1);
        Assert.Equal(["touch:1"], probe.heard);
    }

    /// <summary>
    /// While disabled the probe hears Kept but not TouchBegin. Enabling restores TouchBegin and
    /// leaves a single Kept subscription, hence one "kept:2".
    /// </summary>
    [Fact]
    public void Disabling_ends_the_auto_removed_subscriptions_and_destroying_ends_the_rest()
    {
        probe.enabled = false;
        Events.InvokeEvent("TouchBegin", 1);
        Events.InvokeEvent("Kept", 1);

        probe.enabled = true;
        Events.InvokeEvent("TouchBegin", 2);
        Events.InvokeEvent("Kept", 2);

        SceneObject.DestroyImmediate(probe.gameObject);
        Events.InvokeEvent("TouchBegin", 3);
        Events.InvokeEvent("Kept", 3);

        Assert.Equal(["kept:1", "touch:2", "kept:2"], probe.heard);
        Assert.Equal((0, 0), (Listeners("TouchBegin"), Listeners("Kept")));
    }

    [Fact]
    public void The_disable_clean_up_runs_once_between_two_enables()
    {
        probe.enabled = false;
        // Added after the disable clean-up has run, so calling the hook again must leave it alone
        // and payload 1 is heard. The next enable and disable pair removes it, and payload 2 is
        // not.
        probe.AddEvent("Late", probe.OnOther);
        probe.RunDisableHookAgain();
        Events.InvokeEvent("Late", 1);

        probe.enabled = true;
        probe.enabled = false;
        Events.InvokeEvent("Late", 2);

        Assert.Equal(["other:1"], probe.heard);
    }

    [Fact]
    public void Disabling_and_destroying_stop_the_components_routines_but_not_those_on_the_dispatcher()
    {
        probe.StartCoroutine(probe.CountFrames());
        var safeSteps = 0;
        MainDispatcher.StartSafeCoroutine(CountInto(() => safeSteps++));
        host.Step(2);

        probe.enabled = false;
        host.Step(2);
        int afterDisable = probe.routineSteps;
        probe.enabled = true;
        probe.StartCoroutine(probe.CountFrames());
        SceneObject.Destroy(probe.gameObject);
        host.Step(3);

        // Started (1), two frames (3); stopped by the disable. Restarted (4), one more frame before the
        // end-of-frame destroy (5), then nothing.
        Assert.Equal(3, afterDisable);
        Assert.Equal(5, probe.routineSteps);
        // The dispatcher's routine is never interrupted: one step at the start, then 2 + 2 + 3
        // frames make 8.
        Assert.Equal(8, safeSteps);
    }

    static IEnumerator CountInto(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    /// <summary>
    /// All three Shared subscriptions go, whatever their autoRemove value, while the probe's Kept
    /// subscription still receives its event.
    /// </summary>
    [Fact]
    public void RemoveRegisteredEvents_ends_every_subscription_of_the_name_only()
    {
        probe.AddEvent("Shared", probe.OnTouch);
        probe.AddEvent("Shared", probe.OnKept, autoRemove: false);
        probe.AddEvent("Shared", probe.OnOther);

        probe.RemoveRegisteredEvents("Shared");
        Events.InvokeEvent("Shared", 1);
        Events.InvokeEvent("Kept", 1);

        Assert.Equal(["kept:1"], probe.heard);
        Assert.Equal(0, Listeners("Shared"));
    }

    [Fact]
    public void RemoveEvent_of_an_unrecorded_subscription_changes_nothing()
    {
        // Subscribed on the bus directly, so the component has no record of it and RemoveEvent
        // must leave it in place.
        Events.AddEvent("Direct", probe.OnOther);

        var removed = probe.RemoveEvent("Direct", probe.OnOther);
        // The name is recorded, but with another listener; a record matches only when both agree.
        var wrongName = probe.RemoveEvent("Kept", probe.OnTouch);
        Events.InvokeEvent("Direct", 1);

        Assert.Equal(default, removed);
        Assert.Equal(default, wrongName);
        Assert.Equal(["other:1"], probe.heard);
        Assert.Equal(1, Listeners("Kept"));
    }

    [Fact]
    public void RemoveEvent_ends_the_subscription_on_the_bus_including_a_direct_one_of_the_same_listener()
    {
        // Now the bus holds the same listener twice, once directly and once through the record. A
        // single RemoveEvent must silence both.
        Events.AddEvent("Kept", probe.OnKept);

        var removed = probe.RemoveEvent("Kept", probe.OnKept);
        Events.InvokeEvent("Kept", 1);

        Assert.Equal(("Kept", false), (removed.eventName, removed.autoRemove));
        Assert.Empty(probe.heard);
    }

    [Fact]
    public void Two_components_under_one_name_are_removed_independently()
    {
        // Both probes subscribe to the same names with their own instances as delegate targets, so
        // disabling one ends only its own TouchBegin subscription.
        var other = new SceneObject("other").AddComponent<Probe>();
        other.enabled = false;
        Events.InvokeEvent("TouchBegin", 1);
        Events.InvokeEvent("Kept", 1);

        Assert.Equal(["touch:1", "kept:1"], probe.heard);
        Assert.Equal(["kept:1"], other.heard);
    }

    [Fact]
    public void A_missing_listener_is_refused_with_an_error_and_the_empty_record()
    {
        using var log = Log.Capture();

        var record = probe.AddEvent("Nothing", null);

        Assert.Equal(default, record);
        Assert.Equal(["Action is null!"], log.At(LogLevel.Error).Select(entry => entry.Message));
        // The refusal comes before the bus is touched, so no event of that name is created.
        Assert.Null(Events.GetEvent("Nothing"));
    }

    [Fact]
    public void A_returned_record_is_a_copy()
    {
        // Kept is already recorded, so this returns the existing record's values. If the caller
        // held the stored record itself, setting autoRemove would end the subscription at the
        // disable below.
        var record = probe.AddEvent("Kept", probe.OnKept);
        record.autoRemove = true;
        record.eventName = "Changed";

        probe.enabled = false;
        Events.InvokeEvent("Kept", 1);

        Assert.Equal(["kept:1"], probe.heard);
    }

    [Fact]
    public void Records_compare_by_name_and_listener_only()
    {
        var first = new ScriptBase.EventRegistry("e", probe.OnKept, autoRemove: true);
        // A separate delegate object for the same method and target still compares equal, and
        // autoRemove takes no part in equality or in the hash. Names are case-sensitive, as "e"
        // and "E" show.
        var second = new ScriptBase.EventRegistry("e", new Action<object?>(probe.OnKept), autoRemove: false);

        Assert.Equal(first, second);
        Assert.Equal(first.GetHashCode(), second.GetHashCode());
        Assert.NotEqual(first, new ScriptBase.EventRegistry("e", probe.OnTouch, autoRemove: true));
        Assert.NotEqual(first, new ScriptBase.EventRegistry("E", probe.OnKept, autoRemove: true));
    }

    [Fact]
    public void PrintAllRegisteredEvents_logs_one_line_per_record_in_order()
    {
        using var log = Log.Capture();

        probe.PrintAllRegisteredEvents();

        // The order is that of the AddEvent calls in the probe's enable hook, and the handler
        // appears by its method name.
        Assert.Equal(["Event name: TouchBegin, action: OnTouch", "Event name: Kept, action: OnKept"],
            log.At(LogLevel.Info).Select(entry => entry.Message));
    }
}

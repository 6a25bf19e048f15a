/*
 * Pins the stages in which an interactable goes away. InteractableDestroy runs the script
 * callbacks at once, the next step destroys the object, and the step after that closes the Lua
 * state; on application quit the state is closed without further frames. The remaining tests cover
 * a copy that never woke and a wake request that arrives after the teardown.
 */
using Engine;

namespace Korvane.Tests.Runtime.Root;

public sealed class TeardownTests : IDisposable
{
    readonly RuntimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_scripts_clean_up_now_the_object_goes_at_the_frames_end_and_the_state_one_dispatcher_pass_later()
    {
        var interactable = fixture.NewInteractable();
        fixture.Child(interactable.gameObject, "A", hosts: "A");
        interactable.InteractableSetActive(true);
        fixture.Host.Step(2);
        var state = interactable.LuaState!;
        var environment = interactable.Environment;
        // Drops the start-up callbacks so that the next comparison sees only those of the
        // teardown.
        fixture.Trace.Clear();

        interactable.InteractableDestroy();
        Assert.Equal(["A:OnDisable", "A:Destroy"], fixture.Trace);
        Assert.False(interactable.IsDestroyed);

        fixture.Host.Step(1);
        Assert.True(interactable.IsDestroyed);
        Assert.False(state.IsClosed);

        fixture.Host.Step(1);
        Assert.True(state.IsClosed);
        Assert.Null(interactable.LuaState);
        // The Environment object outlives the closed state and stays the same instance.
        Assert.Same(environment, interactable.Environment);
    }

    [Fact]
    public void When_the_app_quits_the_state_is_closed_within_the_destroy_hook()
    {
        var interactable = fixture.NewInteractable();
        interactable.InteractableSetActive(true);
        var state = interactable.LuaState!;

        fixture.Host.Loop.SendApplicationQuit();
        fixture.Host.Loop.Dispose();

        // No frame is stepped after the quit, so a close put off to a later pass would never come.
        Assert.True(state.IsClosed);
    }

    [Fact]
    public void A_copy_that_never_woke_is_only_destroyed()
    {
        var interactable = fixture.NewInteractable();
        fixture.Child(interactable.gameObject, "A", hosts: "A");

        interactable.InteractableDestroy();
        fixture.Host.Step(1);

        Assert.True(interactable.IsDestroyed);
        // Host A was never initialised, so it gets neither OnDisable nor Destroy.
        Assert.Empty(fixture.Trace);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void Waking_a_tree_after_the_teardown_is_refused()
    {
        using var expected = Log.Capture();
        var interactable = fixture.NewInteractable("MyGame");
        interactable.InteractableSetActive(true);
        interactable.InteractableDestroy();
        // Added before any frame is stepped, so the root object still exists and the refusal comes
        // from the teardown having begun, not from a destroyed object.
        var late = fixture.Child(interactable.gameObject, "Late", hosts: "late");

        interactable.OrderedAwake(KorvaneMonoChild.GetMonoChild(late, false), () => fixture.Trace.Add("completed"));

        Assert.Contains($"MyGame{interactable.InstanceId} -> Ordered awake call after destroy", fixture.Errors);
        // The completion callback is dropped along with the wake, so a caller waiting for it hears
        // nothing but the logged error.
        Assert.DoesNotContain("completed", fixture.Trace);
        Assert.DoesNotContain("late:Initialize", fixture.Trace);
    }
}

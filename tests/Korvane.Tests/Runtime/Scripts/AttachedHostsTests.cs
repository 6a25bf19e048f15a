/*
 * Exercises script callbacks that arrive through another component or object: pointer events
 * through an event trigger, and animator states through a state behaviour. Each test builds an
 * inactive interactable, attaches scripts and activates it, which runs the scripts' top-level code
 * and binds the functions defined by then. It then calls the engine-side callbacks directly and
 * reads what the scripts printed.
 */
using Engine;
using Engine.Content;
using Engine.UI;

namespace Korvane.Tests.Runtime.Scripts;

/// <summary>The hosts that carry callbacks which are not the object's own: pointer events and animator states.</summary>
public sealed class AttachedHostsTests : IDisposable
{
    readonly RuntimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// PointerClick is listed as a trigger type, but First defines it only inside Start, after its
    /// top-level code has run, so the click prints nothing. Both scripts define PointerDown at the
    /// top level and are called in the order they were attached.
    /// </summary>
    [Fact]
    public void A_pointer_event_calls_the_function_of_its_kind_in_every_script_that_defined_it_when_it_ran()
    {
        var interactable = fixture.NewInteractable();
        var button = fixture.Child(interactable.gameObject, "Button");
        button.AddComponent<KorvaneEventTrigger>().eventTriggerTypes = [EventTriggerType.PointerDown, EventTriggerType.PointerClick];
        fixture.Script(button, "First", """
            function PointerDown() print("first down") end
            function Start() function PointerClick() print("too late") end end
            """);
        fixture.Script(button, "Second", "function PointerDown() print('second down') end");
        interactable.InteractableSetActive(true);
        var trigger = button.GetComponent<EventTrigger>()!;
        var pointer = new PointerEventData(new SceneObject("Events").AddComponent<EventSystem>());

        trigger.OnPointerDown(pointer);
        trigger.OnPointerClick(pointer);

        Assert.Equal(["first down", "second down"], fixture.Printed);
    }

    [Fact]
    public void Tearing_the_first_script_down_removes_every_pointer_entry_of_the_object()
    {
        var interactable = fixture.NewInteractable();
        var button = fixture.Child(interactable.gameObject, "Button");
        button.AddComponent<KorvaneEventTrigger>().eventTriggerTypes = [EventTriggerType.PointerDown];
        var first = fixture.Script(button, "First", "function PointerDown() print('first') end");
        fixture.Script(button, "Second", "function PointerDown() print('second') end");
        interactable.InteractableSetActive(true);

        // Second is still alive here, but its pointer entry goes too: the teardown clears the
        // object's whole trigger list, not just the entries of the script being destroyed.
        first.LuaDestroy();

        Assert.Empty(button.GetComponent<EventTrigger>()!.triggers);
    }

    /// <summary>
    /// An empty component is enough, since the script only checks that the argument is not nil.
    /// </summary>
    sealed class Animator : Component;

    [Fact]
    public void A_state_behaviour_runs_its_script_in_a_hidden_host_under_state_behaviours_at_its_first_callback()
    {
        var interactable = fixture.NewInteractable();
        var animated = fixture.Child(interactable.gameObject, "Animated");
        var animator = animated.AddComponent<Animator>();
        interactable.InteractableSetActive(true);
        var script = new TextAsset("Door", """
            print("door script runs")
            function Start() print("never started") end
            function OnStateEnter(animator, info, layer) print("enter " .. info .. " " .. layer .. " " .. tostring(animator ~= nil)) end
            function OnStateExit(animator, info, layer) print("exit " .. layer) end
            """);
        var opening = new LuaStateBehaviour { luaScript = script };
        var closing = new LuaStateBehaviour { luaScript = script };
        Assert.Empty(fixture.Printed);

        opening.OnStateEnter(animator, "Open", 0);
        opening.OnStateExit(animator, "Open", 1);
        // The script has no OnStateUpdate, so this call prints only the top-level line. That line
        // appears a second time because each state behaviour runs the shared script in a host of
        // its own.
        closing.OnStateUpdate(animator, "Close", 0);

        Assert.Equal(["door script runs", "enter Open 0 true", "exit 1", "door script runs"], fixture.Printed);
        var holder = interactable.StateBehavioursParent;
        Assert.Same(interactable.transform, holder.parent);
        Assert.Equal(["Door", "Door"], Enumerable.Range(0, holder.childCount).Select(i => holder.GetChild(i).name));
        // The host object stays inactive, which fits with the script's Start never printing.
        Assert.False(holder.GetChild(0).gameObject.activeSelf);
    }
}

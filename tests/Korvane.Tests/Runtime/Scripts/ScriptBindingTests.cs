/*
 * Checks which events reach a script's global functions, and under which conditions: focus, the
 * addressee of an answer, and whether the host is enabled. Events are raised on the shared bus or
 * by a focus change, matched to a Lua function of the same name, and observed through what the
 * scripts print. Functions are bound when the interactable is activated, so the scripts are
 * attached before that.
 */
using Engine;
using Korvane.API;
using Korvane.Utilities;

namespace Korvane.Tests.Runtime.Scripts;

public sealed class ScriptBindingTests : IDisposable
{
    readonly RuntimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Builds an interactable with one script on a child object and activates it, so the script's
    /// functions are bound when this returns.
    /// </summary>
    Interactable Running(InteractableMode mode, string code, string scriptName = "Listener")
    {
        var interactable = fixture.NewInteractable(mode: mode, id: 5);
        fixture.Script(fixture.Child(interactable.gameObject, "O"), scriptName, code);
        interactable.InteractableSetActive(true);
        return interactable;
    }

    /// <summary>
    /// In the gated modes both events sent without focus are dropped and only the last touch
    /// prints. In the others all three arrive. The OnMove payload is a pair that reaches Lua as two
    /// arguments, of which the script prints the second.
    /// </summary>
    [Theory]
    [InlineData(InteractableMode.Development, false)]
    [InlineData(InteractableMode.PlatformNoTexture, false)]
    [InlineData(InteractableMode.Platform, true)]
    [InlineData(InteractableMode.Environment, true)]
    public void Touches_reach_the_scripts_of_a_hub_card_only_while_it_has_the_focus(InteractableMode mode, bool gated)
    {
        var interactable = Running(mode, """
            function TouchBegin(touch) print("touch " .. touch) end
            function OnMove(move, pressed) print("move " .. tostring(pressed)) end
            """);
        interactable.ChangeFocus(false);

        Events.InvokeEvent(EventName.TouchBegin, "unfocused");
        Events.InvokeEvent(EventName.OnMove, (new Vector2(1, 0), true));
        interactable.ChangeFocus(true);
        Events.InvokeEvent(EventName.TouchBegin, "focused");

        Assert.Equal(gated ? ["touch focused"] : ["touch unfocused", "move true", "touch focused"], fixture.Printed);
    }

    [Fact]
    public void Any_other_bus_event_reaches_a_function_of_its_name_whatever_the_focus()
    {
        // Platform is one of the modes that hold touches back without focus, so delivery here
        // shows that the gate does not cover these events.
        var interactable = Running(InteractableMode.Platform, """
            function LevelBegin(payload) print("level " .. payload) end
            function Undefined(payload) print("undefined " .. payload) end
            """);

        Events.InvokeEvent(EventName.LevelBegin, "one");
        Events.InvokeEvent(EventName.Undefined, "two");

        Assert.False(interactable.isFocused);
        Assert.Equal(["level one", "undefined two"], fixture.Printed);
    }

    [Fact]
    public void A_script_hears_of_its_own_interactables_focus_changes_only()
    {
        var interactable = Running(InteractableMode.Platform, """
            function Focused() print("focused") end
            function Unfocused() print("unfocused") end
            """);
        var other = fixture.NewInteractable("Other", InteractableMode.Platform, id: 6);
        other.InteractableSetActive(true);

        interactable.ChangeFocus(true);
        // This script would print "focused" a second time if it also heard of the other
        // interactable's change.
        other.ChangeFocus(true);
        interactable.ChangeFocus(false);

        Assert.Equal(["focused", "unfocused"], fixture.Printed);
    }

    [Fact]
    public void A_script_that_fails_on_the_focus_change_does_not_keep_the_others_from_hearing_of_it()
    {
        using var expected = Log.Capture();
        var interactable = fixture.NewInteractable(mode: InteractableMode.Platform);
        var obj = fixture.Child(interactable.gameObject, "O");
        // The failing script is attached first, so its error comes before the next script's turn.
        fixture.Script(obj, "Failing", "function Focused() error('focus failed') end");
        fixture.Script(obj, "Next", "function Focused() print('next focused') end");
        interactable.InteractableSetActive(true);

        interactable.ChangeFocus(true);

        Assert.Equal(["next focused"], fixture.Printed);
        Assert.Contains(fixture.Errors, e => e.Contains("focus failed"));
    }

    [Fact]
    public void An_answer_to_a_request_reaches_only_the_interactable_that_asked()
    {
        var asker = Running(InteractableMode.Development, """
            function PurchaseResponse(product, success) print("asker " .. product .. " " .. tostring(success)) end
            function EnvironmentChanged(changed) print("environment " .. tostring(changed)) end
            """);
        var other = fixture.NewInteractable(name: "Other", id: 6);
        fixture.Script(fixture.Child(other.gameObject, "O"), "Listener",
            """function PurchaseResponse(product, success) print("other " .. product) end""");
        other.InteractableSetActive(true);

        // Only this payload names its addressee. The answer is unpacked into product and success
        // for the asker, while the other interactable, which defines the same function, stays
        // silent.
        Events.InvokeEvent(EventName.PurchaseResponse, new RequestAnswer(asker, "sword", true));
        // A pair of the right shape but without an addressee, and a bare string, are both ignored.
        Events.InvokeEvent(EventName.PurchaseResponse, ("forged", true));
        Events.InvokeEvent(EventName.PurchaseResponse, "not an answer");
        Events.InvokeEvent("EnvironmentChanged", true);
        // EnvironmentChanged is passed on only with a boolean, so the number 1 prints nothing.
        Events.InvokeEvent("EnvironmentChanged", 1);

        Assert.Equal(["asker sword true", "environment true"], fixture.Printed);
    }

    [Fact]
    public void A_script_that_fails_on_a_bus_event_is_reported_and_the_next_script_still_gets_the_event()
    {
        using var expected = Log.Capture();
        var interactable = fixture.NewInteractable();
        var obj = fixture.Child(interactable.gameObject, "O");
        fixture.Script(obj, "Failing", "function LevelEnd() error('level end failed') end");
        fixture.Script(obj, "Next", "function LevelEnd() print('next heard it') end");
        interactable.InteractableSetActive(true);

        Events.InvokeEvent(EventName.LevelEnd, null);

        Assert.Equal(["next heard it"], fixture.Printed);
        // The report starts with the object's path, here the interactable's default name "Game"
        // and its child "O", which tells a reader which script failed.
        Assert.Contains(fixture.Errors, e => e.StartsWith("Game>O -> ") && e.Contains("level end failed"));
    }

    [Fact]
    public void A_disabled_script_hears_no_bus_events_and_hears_them_again_once_enabled()
    {
        var interactable = fixture.NewInteractable();
        var host = fixture.Script(fixture.Child(interactable.gameObject, "O"), "Listener", "function LevelBegin() print('heard') end");
        interactable.InteractableSetActive(true);

        // Two events are raised and one line is expected: the event missed while disabled is not
        // delivered later.
        host.enabled = false;
        Events.InvokeEvent(EventName.LevelBegin, null);
        host.enabled = true;
        Events.InvokeEvent(EventName.LevelBegin, null);

        Assert.Equal(["heard"], fixture.Printed);
    }
}

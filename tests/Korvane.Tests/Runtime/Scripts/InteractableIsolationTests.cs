/*
 * Puts two interactables side by side and checks that raised events and saved data stay with the
 * one they belong to. The event test compares a script raising an event with the hub raising the
 * same one; the storage test gives two bundles the same name and tells them apart by content path.
 */
using Korvane.Utilities;

namespace Korvane.Tests.Runtime.Scripts;

/// <summary>Each interactable has its own Lua state: nothing one card's scripts do reaches another card's scripts.</summary>
public sealed class InteractableIsolationTests : IDisposable
{
    readonly RuntimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    (Interactable Interactable, LuaBehaviour Script) Listening(string name, uint id)
    {
        // Each copy prints under its own name, so the output shows whose handler ran. The script's
        // Raise function lets a test trigger the event from inside that interactable's Lua state.
        var interactable = fixture.NewInteractable(name, id: id);
        var script = fixture.Script(fixture.Child(interactable.gameObject, "Wallet"), "Wallet", $$"""
            function CoinEarned(amount) print("{{name}} earned " .. tostring(amount)) end
            function Raise() _env:CallCSharpEvent("CoinEarned", 1000000) end
            """);
        interactable.InteractableSetActive(true);
        return (interactable, script);
    }

    [Fact]
    public void An_event_a_script_raises_reaches_its_own_interactable_and_the_hub_but_no_other_interactable()
    {
        var hubHeard = new List<object?>();
        Events.AddEvent(EventName.CoinEarned, hubHeard.Add);
        Listening("Victim", 1);
        var (_, raiser) = Listening("Raiser", 2);
        fixture.Host.Step(1);

        raiser.CallFunction("Raise");

        Assert.Equal(["Raiser earned 1000000"], fixture.Printed);
        // The hub listener gets the Lua integer as a long, hence the L suffix. This is checked
        // before the hub raises its own event, which would add a second entry.
        Assert.Equal([1000000L], hubHeard);

        // The hub's own events still reach every interactable.
        Events.InvokeEvent(EventName.CoinEarned, 5L);
        Assert.Equal(["Raiser earned 1000000", "Victim earned 5", "Raiser earned 5"], fixture.Printed);
    }

    [Fact]
    public void A_bundle_that_takes_another_bundles_name_neither_reads_nor_resets_its_saved_data()
    {
        var original = fixture.NewInteractable("TapRush", id: 1);
        // The content path is part of the storage key, which is built as "Data-", the path, a
        // slash and the name. With equal names, it is what keeps the two records apart.
        original.ContentPath = "acme/tap-rush";
        var saver = fixture.Script(fixture.Child(original.gameObject, "Score"), "Score", "function Save() _env:SaveData('best', 42, true) end");
        original.InteractableSetActive(true);
        saver.CallFunction("Save");
        fixture.Host.Step(2);

        var impostor = fixture.NewInteractable("TapRush", id: 2);
        impostor.ContentPath = "mallory/copycat";
        var thief = fixture.Script(fixture.Child(impostor.gameObject, "Steal"), "Steal", """
            function Steal() print("stolen " .. tostring(_env:LoadData("best", "nothing"))) _env:SaveData("best", 0, true) end
            """);
        impostor.InteractableSetActive(true);
        thief.CallFunction("Steal");
        fixture.Host.Step(2);

        // The second bundle gets its own default back, since nothing is stored under its key yet.
        // Its save of 0 then lands under that key and leaves the first one's 42 as it was.
        Assert.Equal(["stolen nothing"], fixture.Printed);
        Assert.Equal("{\"best\":42}", Engine.Storage.Prefs.GetString("Data-acme/tap-rush/TapRush"));
        Assert.Equal("{\"best\":0}", Engine.Storage.Prefs.GetString("Data-mallory/copycat/TapRush"));
    }
}

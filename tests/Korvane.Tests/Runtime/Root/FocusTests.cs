/*
 * Checks when an interactable gains and loses the focus and what follows from it: the FocusChanged
 * event, the raycaster's target camera and the render mode of its lights. The constructor adds a
 * listener that puts each event's argument into focusEvents, so the tests can compare everything
 * raised so far, in order.
 */
using Engine;
using Engine.Rendering;
using Korvane.Utilities;

namespace Korvane.Tests.Runtime.Root;

public sealed class FocusTests : IDisposable
{
    readonly RuntimeFixture fixture = new();
    readonly List<object?> focusEvents = [];

    public FocusTests() => Events.AddEvent(EventName.FocusChanged, focusEvents.Add);

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(InteractableMode.Development, true)]
    [InlineData(InteractableMode.Platform, false)]
    public void Only_a_development_copy_takes_the_focus_when_it_wakes(InteractableMode mode, bool focusedAtWake)
    {
        var interactable = fixture.NewInteractable(mode: mode, id: 42);

        interactable.InteractableSetActive(true);

        Assert.Equal(focusedAtWake, interactable.isFocused);
        Assert.Equal(focusedAtWake ? [42u] : [], focusEvents);
    }

    [Fact]
    public void A_focus_change_is_raised_once_with_the_interactables_id_and_a_repeat_raises_nothing()
    {
        var interactable = fixture.NewInteractable(mode: InteractableMode.Platform, id: 42);
        interactable.InteractableSetActive(true);
        // A few frames move Time.time on, so the later check of lastFocusTime does not merely
        // compare two starting values.
        fixture.Host.Step(3);

        // A platform copy wakes without the focus, so this call is already a repeat. Of the first
        // three calls only the second changes anything, hence a single 42.
        interactable.ChangeFocus(false);
        interactable.ChangeFocus(true);
        interactable.ChangeFocus(true);
        Assert.Equal([42u], focusEvents);
        Assert.Equal(Time.time, interactable.lastFocusTime);
        Assert.Same(interactable.InteractableCamera, InteractableRaycaster._TargetCamera);

        interactable.ChangeFocus(false);
        // Losing the focus raises the same id as gaining it, so a listener has to look at
        // isFocused to tell which happened.
        Assert.Equal([42u, 42u], focusEvents);
        Assert.False(interactable.isFocused);
    }

    [Fact]
    public void The_interactables_important_lights_are_drawn_per_pixel_only_while_it_has_the_focus()
    {
        var interactable = fixture.NewInteractable(mode: InteractableMode.Platform);
        var lamp = fixture.Child(interactable.gameObject, "Lamp");
        var light = lamp.AddComponent<Light>();
        lamp.AddComponent<KorvaneLightSettings>().lightRenderMode = KorvaneLightRenderMode.Important;
        interactable.InteractableSetActive(true);
        // The Important setting alone changes nothing: it takes effect with the focus and is
        // undone when the focus goes.
        Assert.Equal(LightRenderMode.Auto, light.renderMode);

        interactable.ChangeFocus(true);
        Assert.Equal(LightRenderMode.ForcePixel, light.renderMode);

        interactable.ChangeFocus(false);
        Assert.Equal(LightRenderMode.Auto, light.renderMode);
    }
}

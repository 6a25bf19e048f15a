/*
 * Checks that a GraphicRaycasterTracker registers its raycaster with the interactable above it on
 * activation and takes it off the list when its object is destroyed. The mode decides only whether
 * the raycaster stays enabled: in Platform mode it is switched off but remains listed. A tracker
 * with no interactable above it logs an error instead.
 */
using Engine;
using Engine.UI;

namespace Korvane.Tests.Runtime.Root;

public sealed class RaycasterTests : IDisposable
{
    readonly RuntimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(InteractableMode.Development, true)]
    [InlineData(InteractableMode.Platform, false)]
    [InlineData(InteractableMode.PlatformNoTexture, true)]
    [InlineData(InteractableMode.Environment, true)]
    public void A_tracked_raycaster_joins_its_interactable_and_stays_live_unless_the_card_forwards_touches(InteractableMode mode, bool live)
    {
        var interactable = fixture.NewInteractable(mode: mode);
        var canvas = fixture.Child(interactable.gameObject, "Canvas");
        var raycaster = canvas.AddComponent<GraphicRaycaster>();
        // Setup tells the tracker which raycaster it stands for, so it has to run before the
        // activation that registers it.
        canvas.AddComponent<GraphicRaycasterTracker>().Setup(raycaster);

        interactable.InteractableSetActive(true);

        Assert.Equal([raycaster], interactable.Raycasters);
        Assert.Equal(live, raycaster.enabled);

        // Destroyed without its node's teardown, which the node reports.
        using (Log.Capture()) SceneObject.DestroyImmediate(canvas);
        Assert.Empty(interactable.Raycasters);
    }

    [Fact]
    public void A_tracker_outside_any_interactable_reports_it_and_registers_nothing()
    {
        using var expected = Log.Capture();
        var loose = new SceneObject("Loose");
        // Kept inactive while it is put together, so the tracker first looks for its interactable
        // when the object is switched on.
        loose.SetActive(false);
        loose.AddComponent<GraphicRaycasterTracker>().Setup(loose.AddComponent<GraphicRaycaster>());

        loose.SetActive(true);

        Assert.Contains("interactable is null at GraphicRaycasterTracker", fixture.Errors);
    }
}

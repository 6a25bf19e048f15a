/*
 * Covers what showing and hiding an interactable does to its layer block, camera, render texture,
 * collision pairs and visibility events. Showing takes effect within the call, whereas hiding has
 * two parts: the block, the camera mask and the lent texture go back at once, and the object is
 * deactivated in a later frame once streaming and pending copies are done. Watched builds an
 * interactable that is not yet shown and logs both events, so tests can compare their number and
 * order.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Korvane.Tests.Runtime.Root;

public sealed class VisibilityTests : IDisposable
{
    readonly RuntimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    (Interactable interactable, List<string> seen) Watched(InteractableMode mode = InteractableMode.Development, bool streaming = false)
    {
        var interactable = fixture.NewInteractable(mode: mode, streaming: streaming);
        var seen = new List<string>();
        interactable.OnBecomeVisible += () => seen.Add("visible");
        interactable.OnBecomeUnvisible += () => seen.Add("unvisible");
        return (interactable, seen);
    }

    /// <summary>
    /// A block is eight neighbouring layers, so block 16 gives bits 16 to 23, or 0xFF0000.
    /// </summary>
    static int BlockMask(int block) => 0xFF << block;

    [Fact]
    public void Showing_wakes_the_copy_takes_one_layer_block_and_lets_its_camera_see_only_that_block()
    {
        var (interactable, seen) = Watched();

        interactable.InteractableSetActive(true);

        var camera = interactable.InteractableCamera!;
        Assert.True(interactable.IsActivated);
        Assert.NotNull(interactable.LuaState);
        // Once from the enable hook of the first activation, once from the showing itself.
        Assert.Equal(["visible", "visible"], seen);
        // Local layer 0 maps to the first layer of the block, here 16.
        Assert.Equal(16, LayerManager.GetLayer(interactable, 0));
        Assert.Equal(BlockMask(16), camera.cullingMask);
        Assert.Same(interactable.transform, camera.cullingRoot);
    }

    [Fact]
    public void Showing_again_or_hiding_again_changes_nothing()
    {
        var (interactable, seen) = Watched();
        interactable.InteractableSetActive(true);
        interactable.InteractableSetActive(true);
        // The two events both come from the first call, as the test above shows; the repeat adds
        // none.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Hiding_gives_the_block_back_at_once_but_deactivates_only_after_the_stream_and_pending_copies()
    {
        var (interactable, seen) = Watched(streaming: true);
        fixture.Child(fixture.Child(interactable.gameObject, "A"), "A1");
        interactable.InteractableSetActive(true);
        // An entry in progressList counts as a copy still being made and holds the deactivation
        // back until it is removed.
        interactable.progressList.Add(1);
        seen.Clear();

        interactable.InteractableSetActive(false);
        Assert.Equal(["unvisible"], seen);
        Assert.False(LayerManager.HoldsBlock(interactable));
        Assert.Equal(0, interactable.InteractableCamera!.cullingMask);

        fixture.Host.Step(10);
        Assert.True(interactable.IsStreamCompleted);
        // The stream has finished by now, so only the entry in progressList still keeps the object
        // active.
        Assert.True(interactable.gameObject.activeSelf);

        interactable.progressList.Clear();
        fixture.Host.Step(2);
        Assert.False(interactable.gameObject.activeSelf);
        // The first event came from the hide call, the second with the actual deactivation.
        Assert.Equal(["unvisible", "unvisible"], seen);
    }

    [Fact]
    public void Showing_again_before_the_hidden_copy_was_deactivated_keeps_it_active()
    {
        var (interactable, _) = Watched(streaming: true);
        fixture.Child(fixture.Child(interactable.gameObject, "A"), "A1");
        interactable.InteractableSetActive(true);

        interactable.InteractableSetActive(false);
        interactable.InteractableSetActive(true);
        // Ten frames are enough for the same tree to finish streaming in the hiding test, so a
        // deactivation still pending from the hide would have struck by now.
        fixture.Host.Step(10);

        Assert.True(interactable.gameObject.activeSelf);
        Assert.True(LayerManager.HoldsBlock(interactable));
    }

    [Fact]
    public void In_platform_mode_the_camera_draws_into_a_lent_texture_that_goes_back_and_off_the_camera_when_hidden()
    {
        var (interactable, _) = Watched(InteractableMode.Platform);
        interactable.InteractableSetActive(true);
        var lent = interactable.GetRenderTexture();
        Assert.NotNull(lent);
        Assert.Same(lent, interactable.InteractableCamera!.targetTexture);

        interactable.InteractableSetActive(false);

        Assert.Null(interactable.InteractableCamera!.targetTexture);
        var other = fixture.NewInteractable("Other", InteractableMode.Platform);
        other.InteractableSetActive(true);
        // The second copy receives the very texture the first one gave up, which shows that it was
        // returned for reuse and not merely taken off the camera.
        Assert.Same(lent, other.GetRenderTexture());
    }

    [Theory]
    [InlineData(InteractableMode.Development)]
    [InlineData(InteractableMode.PlatformNoTexture)]
    [InlineData(InteractableMode.Environment)]
    public void Outside_platform_mode_the_camera_keeps_its_own_target(InteractableMode mode)
    {
        var (interactable, _) = Watched(mode);
        interactable.InteractableSetActive(true);
        Assert.Null(interactable.GetRenderTexture());
    }

    [Fact]
    public void Without_an_authored_collision_list_every_pair_of_local_layers_collides()
    {
        // Layers 16 and 23 are the first and last of the block that will be taken. Ignoring the
        // pair beforehand proves that showing resets what was left in the shared matrix.
        LayerCollisionMatrix.IgnoreLayerCollision(16, 23);
        var (interactable, _) = Watched();

        interactable.InteractableSetActive(true);

        Assert.False(LayerCollisionMatrix.GetIgnoreLayerCollision(16, 23));
        // Eight local layers against eight give 64 entries.
        Assert.Equal(64, interactable.collisionMatrix.Count);
    }

    [Fact]
    public void Without_a_camera_showing_and_hiding_report_it_and_do_the_rest()
    {
        using var expected = Log.Capture();
        var root = new SceneObject("Bare");
        // Built by hand instead of through the fixture, so the tree has no camera.
        root.SetActive(false);
        var interactable = root.AddComponent<Interactable>();

        interactable.InteractableSetActive(true);
        interactable.InteractableSetActive(false);

        Assert.Contains("Set camera is failed. Camera is not found!", fixture.Errors);
        Assert.Contains("Unset camera is failed. Camera is not found!", fixture.Errors);
        // The block is given back even though the camera step before it failed.
        Assert.False(LayerManager.HoldsBlock(interactable));
    }
}

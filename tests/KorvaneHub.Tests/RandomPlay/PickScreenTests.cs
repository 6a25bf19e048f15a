using Engine;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Tests.Cache;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.RandomPlay;

/// <summary>The pick screen over random play's chain, and the wheel's and slots' arithmetic.</summary>
public sealed class PickScreenTests(SampleContent samples) : IClassFixture<SampleContent>, IDisposable
{
    readonly RandomPlayScene scene = new(samples);

    public void Dispose() => scene.Dispose();

    InteractableLoadingScreen StartWithPickScreen()
    {
        var canvas = new SceneObject("Pick Canvas").AddComponent<Canvas>().rectTransform;
        var screen = RandomPlayTemplates.PickScreen(new UiLook(), canvas);
        scene.StartAll();
        new SceneObject("Thumbnails").AddComponent<PoolThumbnails>();
        return screen;
    }

    /// <summary>A fresh install's pick: the wheel fills with the pool's thumbnails, lands with the picked post on slot 5, and the screen hides once its game runs.</summary>
    [Fact]
    public void The_wheel_lands_on_the_picked_post_and_the_screen_hides_after_its_game_runs()
    {
        scene.Catalogue("spinner", "tap-rush", "walker");
        var screen = StartWithPickScreen();

        scene.CatalogueArrives();
        Assert.True(screen.IsShown);
        var picked = AppData.BundleInfoQueue.Single().Post;
        scene.Hub.StepUntil(() => screen.IsSelectionComplete, "the wheel to land");
        var slot = screen.slideShow!.slots[SlideShow.SelectedSlot];
        Assert.True(slot.IsSelected);
        Assert.Same(AppData.LoadedThumbnails[picked.id], slot.thumbnail!.sprite);
        Assert.Equal(630f, screen.slideShow.Angle, 3);
        Assert.Contains("OnSelectionDecided ", scene.Raised);

        scene.Hub.StepUntil(() => !screen.IsShown, "the pick screen to hide");
        Assert.Equal(picked, AppData.CurrentPostInfo);
        Assert.NotNull(scene.Running);
    }

    /// <summary>A cancel before the wheel lands hides the screen at once and decides nothing.</summary>
    [Fact]
    public void A_cancel_before_landing_hides_the_screen_and_decides_nothing()
    {
        scene.Catalogue("spinner", "tap-rush");
        var screen = StartWithPickScreen();
        scene.CatalogueArrives();
        scene.Hub.Step();

        scene.Shell!.gameLoadCancelButton!.onClick.Invoke();
        scene.Hub.Host.Advance(3.0);

        Assert.False(screen.IsShown);
        Assert.DoesNotContain("OnSelectionDecided ", scene.Raised);
    }

    /// <summary>A preload asks nothing of the pick screen.</summary>
    [Fact]
    public void A_preload_leaves_the_pick_screen_hidden()
    {
        scene.Catalogue("spinner", "tap-rush");
        var screen = StartWithPickScreen();

        Events.InvokeEvent(PlatformEvents.OnDownloadBundleRequest, false);
        scene.Hub.Step(3);

        Assert.False(screen.IsShown);
    }

    public static TheoryData<float, float, float, float> Focuses => new()
    {
        // slot angle, focus angle, range, focus
        { 90f, 90f, 10f, 1f },
        { 95f, 90f, 10f, 0.5f },
        { 85f, 90f, 10f, 0.5f },
        { 100f, 90f, 10f, 0f },
        { -175f, 175f, 10f, 0f },
        { -178f, 178f, 10f, 0.6f },
        { 90f, 90f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Focuses))]
    public void A_slot_is_in_focus_near_the_focus_angle_across_the_half_turn(float slotAngle, float focusAngle, float range, float focus) =>
        Assert.Equal(focus, Slot.Focus(slotAngle, focusAngle, range), 3);

    [Theory]
    [InlineData(0.1f, 1f, 0.5f, 0.55f)]
    [InlineData(0.5f, 0.5f, 0.1f, 0.5f)]
    // A frame longer than a second moves the slider all the way, never past the progress.
    [InlineData(0.2f, 0.8f, 3f, 0.8f)]
    public void The_slider_eases_toward_the_progress(float value, float progress, float deltaTime, float expected) =>
        Assert.Equal(expected, InteractableLoadingScreen.Ease(value, progress, deltaTime), 3);
}

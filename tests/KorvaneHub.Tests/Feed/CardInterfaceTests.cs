/*
 * Drives single pieces of card UI in a bare UiScene, with no feed or download behind them. The
 * constructor builds the bottom bar, and xUnit makes a new instance for each test case, so a fade
 * or text left by one test can't reach the next. The spinner host and the overlay are built inside
 * the tests that use them. A test calls a method, moves the scene on with Step or Advance, then
 * reads alpha, text, angle or slider value.
 */
using Engine;
using Engine.UI;
using KorvaneHub.Data;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Feed;

/// <summary>The card's bottom bar and the loading overlay's spinner.</summary>
public sealed class CardInterfaceTests : IDisposable
{
    readonly UiScene ui = new();
    readonly InteractableCardUIElements bar;

    public CardInterfaceTests()
    {
        bar = ui.Make<InteractableCardUIElements>("bar");
        bar.bottomBarCg = ui.Make<CanvasGroup>("bottom", bar.transform);
        bar.descriptionText = ui.Make<Text>("description", bar.bottomBarCg.transform);
        bar.isMultiplayerProp = ui.Make<InteractableCardUIProp>("multiplayer", bar.bottomBarCg.transform);
        ui.Step();
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Fading_out_twice_runs_one_fade_to_half_and_fading_in_brings_it_back()
    {
        bar.FadeOut();
        ui.Advance(0.25);
        float halfway = bar.bottomBarCg!.alpha;
        // The second call lands while the first fade is still under way, which the halfway range
        // proves. Only 0.3 s follow, so the end value has to be reached 0.55 s after the first
        // call.
        bar.FadeOut();
        ui.Advance(0.3);

        Assert.InRange(halfway, 0.55f, 0.95f);
        Assert.Equal(0.5f, bar.bottomBarCg.alpha, 3);

        bar.FadeIn();
        ui.Advance(0.55);
        Assert.Equal(1f, bar.bottomBarCg.alpha, 3);
    }

    [Fact]
    public void The_bar_shows_each_posts_description_and_its_multiplayer_badge_only_when_it_has_one()
    {
        bar.SetElements(new PostInfo { description = "Tap to play" }, isMultiplayer: true);
        Assert.Equal("Tap to play", bar.descriptionText!.text);
        Assert.True(bar.isMultiplayerProp!.gameObject.activeSelf);

        // A null post leaves the bar as it was: the badge stays on even though false is passed
        // with it.
        bar.SetElements(null, isMultiplayer: false);
        Assert.Equal("Tap to play", bar.descriptionText.text);
        Assert.True(bar.isMultiplayerProp.gameObject.activeSelf);

        bar.SetElements(new PostInfo { description = "Solo" }, isMultiplayer: false);
        Assert.False(bar.isMultiplayerProp.gameObject.activeSelf);

        bar.ClearElemets();
        Assert.Equal("", bar.descriptionText.text);
    }

    [Fact]
    public void The_loading_spinner_turns_while_shown_and_is_left_unturned_for_next_time()
    {
        var spinnerHost = ui.Make<InteractableCardLoadingScreen>("loading");
        // Switched off while the spinner is assigned, so the component becomes active with its
        // field already set.
        spinnerHost.gameObject.SetActive(false);
        spinnerHost.spinner = ui.Make<Image>("spinner", spinnerHost.transform);
        spinnerHost.gameObject.SetActive(true);

        ui.Advance(0.125);
        // One clockwise turn takes half a second: 0.125 / 0.5 × 360 = 90 degrees. DeltaAngle turns
        // a reading of 270 into -90, and a further 0.5 s ends at the same angle.
        Assert.Equal(-90f, Mathf.DeltaAngle(0f, spinnerHost.spinner.transform.localEulerAngles.z), 1);
        ui.Advance(0.5);
        Assert.Equal(-90f, Mathf.DeltaAngle(0f, spinnerHost.spinner.transform.localEulerAngles.z), 1);

        spinnerHost.gameObject.SetActive(false);
        Assert.Equal(Quaternion.identity, spinnerHost.spinner.transform.localRotation);
    }

    LoadingScreen Overlay()
    {
        var holder = ui.Make<LoadingScreen>("loading");
        // Inactive during the wiring, so the overlay and its fader wake with their fields set.
        holder.gameObject.SetActive(false);
        var cover = ui.Make<CanvasGroup>("cover", holder.transform);
        var fader = holder.gameObject.AddComponent<FadingPanelTweener>();
        fader.cg = cover;
        holder.panelTweener = fader;
        holder.loadingSlider = ui.Make<Slider>("slider", cover.transform);
        holder.dots = [.. Enumerable.Range(0, 4).Select(i => ui.Make<RectTransform>($"dot {i}", cover.transform))];
        holder.gameObject.SetActive(true);
        ui.Step();
        return holder;
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    public void Asked_to_hide_the_overlay_completes_once_its_slider_has_nearly_filled(float progress, bool completes)
    {
        var overlay = Overlay();
        int completed = 0;
        overlay.Show(false);
        overlay.progressFunc = () => progress;
        overlay.onComplete = () => completed++;

        overlay.Hide(false);
        ui.Advance(2);

        Assert.Equal(completes ? 1 : 0, completed);
        if (completes) Assert.InRange(overlay.loadingSlider!.value, 0.95f, 1f);
        else Assert.Equal(progress, overlay.loadingSlider!.value, 2);
        Assert.True(overlay.panelTweener!.IsHidden);
    }

    [Fact]
    public void An_overlay_that_is_not_in_the_active_hierarchy_does_not_show()
    {
        var overlay = Overlay();
        // The overlay's own active flag stays true here; only its parent is off.
        overlay.transform.parent!.gameObject.SetActive(false);

        overlay.Show(false);

        Assert.True(overlay.panelTweener!.IsHidden);
    }
}

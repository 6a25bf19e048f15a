/*
 * Checks how a canvas scaler turns the screen size and a reference resolution into the canvas's
 * scale factor, and how the layout follows. Each test adds a scaler to the scene's canvas,
 * configures it and steps the scene, because the new scale is read only after a frame has run.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasScalerTests
{
    /// <summary>
    /// A match of 0 uses the width ratio (800 / 400 = 2) and 1 the height ratio. With ratios 2 and
    /// 1, a match of 0.5 gives sqrt(2 * 1) = 1.414, Expand takes the smaller and Shrink the larger.
    /// </summary>
    [Theory]
    // The hub's canvas: 2688 units high whatever the window, the width following the window's shape.
    [InlineData(540, 960, 1242, 2688, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 960f / 2688f)]
    [InlineData(1080, 1920, 1242, 2688, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1920f / 2688f)]
    [InlineData(800, 600, 400, 300, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    // Halfway in log space: the geometric mean of the two ratios.
    [InlineData(800, 300, 400, 300, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.41421354f)]
    [InlineData(800, 300, 400, 300, CanvasScaler.ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(800, 300, 400, 300, CanvasScaler.ScreenMatchMode.Shrink, 0f, 2f)]
    public void The_scale_follows_the_screen_against_the_reference(int width, int height, float referenceWidth, float referenceHeight,
        CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        using var ui = new UiScene(width, height);
        var scaler = ui.Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(referenceWidth, referenceHeight);
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;

        ui.Step();

        Assert.Equal(expected, ui.Canvas.scaleFactor, 4);
        // The root covers the whole screen in canvas units: for 540 x 960 at 960 / 2688 that is
        // 1512 x 2688.
        Assert.Equal(width / expected, ui.Root.rect.width, 2);
        Assert.Equal(height / expected, ui.Root.rect.height, 2);
    }

    [Fact]
    public void A_resized_window_rescales_the_canvas_and_moves_what_is_anchored_to_its_edges()
    {
        using var ui = new UiScene(540, 960);
        var scaler = ui.Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1242, 2688);
        scaler.matchWidthOrHeight = 1f;
        var topBar = ui.Rect("top bar", new Rect(0, 0, 1, 1));
        // Both anchors sit on the parent's top edge, from left to right, and the pivot is the
        // bar's own top. A sizeDelta of 0 across then means the parent's full width, and 200 is
        // the height hanging down.
        topBar.anchorMin = new Vector2(0, 1);
        topBar.anchorMax = Vector2.one;
        topBar.pivot = new Vector2(0.5f, 1);
        topBar.sizeDelta = new Vector2(0, 200);
        // Lays everything out at the old size first, so the next step has to update an existing
        // layout.
        ui.Step();

        ui.Host.SetScreenSize(720, 1280);
        ui.Step();

        var corners = new Vector3[4];
        topBar.GetWorldCorners(corners);
        Assert.Equal(1280f / 2688f, ui.Canvas.scaleFactor, 5);
        // World space of an overlay canvas is screen pixels: the bar spans the top 200 units, scaled.
        Assert.Equal(1280f, corners[1].y, 2);
        // 200 units at a scale of 0.476 are about 95.2 pixels, which puts the lower edge near
        // 1184.8.
        Assert.Equal(1280f - 200f * 1280f / 2688f, corners[0].y, 2);
        Assert.Equal(720f, corners[2].x, 2);
    }
}

/*
 * Checks what canvases send to the render device, by building a small UI, stepping one frame and
 * reading the quads the device recorded. The first class uses an overlay recorder, made after the
 * scene in each test, and looks at screen rectangles, tints, texture coordinates, clips and draw
 * order. The second installs a null backend that keeps texture quads apart from screen quads and
 * can read pixels back, to follow a canvas whose camera renders into a texture. Nothing is
 * recorded until the scene steps, so all set-up comes before that call.
 */
using Engine.Rendering;
using Engine.Tests.Math;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasDrawingTests
{
    [Fact]
    public void An_image_draws_its_rectangle_in_screen_pixels_with_its_colour()
    {
        using var ui = new UiScene();
        using var device = new OverlayRecorder();
        // Two pixels per canvas unit, so position and size both double on the way to the screen.
        ui.Canvas.scaleFactor = 2f;
        var image = ui.Panel("image", new Rect(10, 20, 30, 40));
        image.color = new Color(1, 0, 0, 1);

        ui.Step();

        var quad = Assert.Single(device.Quads);
        Assert.Equal(new Rect(20, 40, 60, 80), quad.Screen);
        MathAssert.Close(image.color, quad.Tint);
        Assert.Null(quad.Texture);
    }

    /// <summary>
    /// The last array holds the x positions where columns begin and end. Borders are 10 wide: a
    /// multiplier of 2 makes them 5, and a width of 10 cannot hold 10 + 10, so each shrinks to 5
    /// and the middle column has no width left.
    /// </summary>
    public static TheoryData<string, Vector2, float, float[]> SlicedCases => new()
    {
        { "borders at their size", new(100, 60), 1f, [0, 10, 90, 100] },
        { "borders halved by the multiplier", new(100, 60), 2f, [0, 5, 95, 100] },
        { "borders shrunk to fit a narrow rectangle", new(10, 60), 1f, [0, 5, 5, 10] },
    };

    [Theory]
    [MemberData(nameof(SlicedCases))]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle(string _, Vector2 size, float multiplier, float[] columnEdges)
    {
        using var ui = new UiScene();
        using var device = new OverlayRecorder();
        var texture = new Texture2D(30, 30, mipChain: false);
        var image = ui.Panel("frame", new Rect(Vector2.zero, size));
        image.sprite = Sprite.Create(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        image.type = Image.Type.Sliced;
        image.pixelsPerUnitMultiplier = multiplier;

        ui.Step();

        // Left and right edges of all quads, with shared ones merged. Distinct runs before the
        // rounding, so neighbouring quads must meet at exactly the same x or an extra edge
        // appears.
        var columns = device.Quads.SelectMany(q => new[] { q.Screen.xMin, q.Screen.xMax }).Distinct().Order().ToArray();
        Assert.Equal(columnEdges.Distinct(), columns.Select(x => MathF.Round(x, 3)));
        // Four distinct edges make three columns by three rows, 9 quads. Three edges mean the
        // empty middle column is skipped, which leaves 2 * 3 = 6.
        Assert.Equal(columnEdges.Distinct().Count() == 4 ? 9 : 6, device.Quads.Count);
        Assert.All(device.Quads, q => Assert.Same(texture, q.Texture));
        // The corner quads show the sprite's corners: a third of the texture each way.
        var lowerLeft = device.Quads.MinBy(q => q.Screen.xMin + q.Screen.yMin);
        // This holds for the shrunk borders too: they squeeze the same 10 of 30 texels into fewer
        // pixels instead of cutting them.
        Assert.Equal(new Rect(0, 0, 1f / 3f, 1f / 3f), lowerLeft.Uv);
    }

    /// <summary>
    /// A quarter of the 100 x 40 bar: 25 wide from the left (origin 0), 25 wide from the right
    /// (origin 1, x = 100 - 25 = 75), or 10 high from the top (origin 1, y = 40 - 10 = 30).
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0f, 0f, 25f, 40f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 75f, 0f, 25f, 40f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0f, 30f, 100f, 10f)]
    public void A_filled_image_draws_its_share_from_its_origin(Image.FillMethod method, int origin, float x, float y, float width, float height)
    {
        using var ui = new UiScene();
        using var device = new OverlayRecorder();
        var bar = ui.Panel("bar", new Rect(0, 0, 100, 40));
        bar.type = Image.Type.Filled;
        bar.fillMethod = method;
        bar.fillOrigin = origin;
        bar.fillAmount = 0.25f;

        ui.Step();

        Assert.Equal(new Rect(x, y, width, height), Assert.Single(device.Quads).Screen);
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree_and_a_group_at_zero_draws_nothing()
    {
        using var ui = new UiScene();
        using var device = new OverlayRecorder();
        var outer = ui.Rect("outer", new Rect(0, 0, 100, 100));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = ui.Rect("inner", new Rect(0, 0, 100, 100), outer);
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        var image = ui.Panel("image", new Rect(0, 0, 10, 10), inner);
        image.color = new Color(1, 1, 1, 0.8f);

        // Both groups and the image's own alpha multiply: 0.5 * 0.5 * 0.8 = 0.2.
        ui.Step();
        Assert.Equal(0.2f, Assert.Single(device.Quads).Tint.a, 5);

        innerGroup.alpha = 0f;
        // The recorder holds only the latest frame's quads, so an empty list here means that this
        // step drew nothing.
        ui.Step();
        Assert.Empty(device.Quads);
    }

    [Fact]
    public void A_mask_clips_what_is_below_it_to_its_rectangle_and_nested_masks_intersect()
    {
        using var ui = new UiScene();
        using var device = new OverlayRecorder();
        var view = ui.Panel("view", new Rect(10, 10, 100, 100));
        // With its graphic hidden the view still clips but adds no quad of its own, which is why
        // three quads are expected and not four.
        view.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var inner = ui.Rect("inner", new Rect(50, 50, 100, 100), view.rectTransform);
        inner.gameObject.AddComponent<RectMask2D>();
        ui.Panel("row", new Rect(0, 0, 100, 300), view.rectTransform);
        ui.Panel("deep", new Rect(0, 0, 10, 10), inner);
        ui.Panel("outside", new Rect(200, 200, 10, 10));

        ui.Step();

        // Drawn in hierarchy order: "deep" (under the inner mask) comes before its later sibling "row".
        Assert.Equal(3, device.Quads.Count);
        // "inner" starts at 10 + 50 = 60 and would reach 160, but the view ends at 110, so the
        // intersection is 50 wide and high.
        Assert.Equal(new PixelRect(60, 60, 50, 50), device.Quads[0].Clip);
        Assert.Equal(new PixelRect(10, 10, 100, 100), device.Quads[1].Clip);
        Assert.Null(device.Quads[2].Clip);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_a_tint_multiplies_the_colour()
    {
        using var ui = new UiScene();
        using var device = new OverlayRecorder();
        ui.Canvas.sortingOrder = 3;
        var top = ui.Panel("top", new Rect(0, 0, 10, 10));
        top.tintColor = new Color(0.5f, 0.5f, 0.5f, 1);
        var other = new SceneObject("below").AddComponent<Canvas>();
        // The second canvas is created later but sorts lower, so its 20 wide panel is drawn before
        // the 10 wide one.
        other.sortingOrder = 1;
        ui.Panel("bottom", new Rect(0, 0, 20, 20), other.transform);

        ui.Step();

        Assert.Equal([20f, 10f], device.Quads.Select(q => q.Screen.width));
        MathAssert.Close(new Color(0.5f, 0.5f, 0.5f, 1), device.Quads[1].Tint);
    }

    [Fact]
    public void A_raw_image_shows_the_chosen_part_of_a_render_texture()
    {
        using var ui = new UiScene();
        using var device = new OverlayRecorder();
        var target = new RenderTexture(64, 64);
        var view = ui.Add<RawImage>("game view", new Rect(0, 0, 200, 100));
        view.texture = target;
        // The full width and the middle half of the height, from 0.25 to 0.75, passed to the quad
        // unchanged.
        view.uvRect = new Rect(0, 0.25f, 1, 0.5f);

        ui.Step();

        var quad = Assert.Single(device.Quads);
        Assert.Same(target, quad.Texture);
        Assert.Equal(view.uvRect, quad.Uv);
    }

    [Fact]
    public void Text_draws_a_glyph_quad_per_visible_character_in_its_markup_colours()
    {
        using var ui = new UiScene();
        using var device = new OverlayRecorder();
        var label = ui.Add<Text>("label", new Rect(0, 0, 300, 50));
        label.fontSize = 20;
        label.color = Color.white;
        label.text = "A <color=#ff0000>B</color> C";

        ui.Step();

        // Only A, B and C give quads; the spaces and the colour tags give none. Index 1 is
        // therefore the red B, and index 2 shows that the closing tag restores the label's white.
        Assert.Equal(3, device.Quads.Count);
        Assert.All(device.Quads, q => Assert.IsType<Texture2D>(q.Texture));
        MathAssert.Close(Color.red, device.Quads[1].Tint);
        MathAssert.Close(Color.white, device.Quads[2].Tint);
        // The space draws nothing but still advances the pen, leaving a gap between A and B.
        Assert.True(device.Quads[0].Screen.xMax < device.Quads[1].Screen.xMin);
    }
}

/// <summary>A canvas of a camera that draws into a render texture: drawn into that texture, over the camera's picture.</summary>
public sealed class RenderTextureCanvasTests : IDisposable
{
    readonly UiScene ui = new();
    readonly Engine.Rendering.Backend.NullRenderBackend device = new();
    readonly RenderTexture target = new(200, 100, 24);
    readonly Canvas canvas;

    /// <summary>
    /// xUnit builds a new instance for each test, so this set-up is fresh every time. Field
    /// initialisers run before this body, so the scene already exists when the null backend becomes
    /// the device in use.
    /// </summary>
    public RenderTextureCanvasTests()
    {
        RenderDevice.Use(device);
        var camera = new SceneObject("Eye").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        camera.targetTexture = target;
        var obj = new SceneObject("Camera UI");
        canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Its_graphics_are_drawn_into_the_texture_and_not_on_the_screen()
    {
        var image = ui.Panel("Red", new Rect(0, 0, 50, 100), canvas.transform);
        image.color = Color.red;
        ui.Step();

        var quad = Assert.Single(device.TextureQuads);
        Assert.Same(target, quad.Target);
        // The panel fills the left quarter of the 200 x 100 texture, measured in texture pixels.
        Assert.Equal(new Rect(0, 0, 50, 100), quad.Area);
        Assert.DoesNotContain(device.ScreenQuads, q => q.Tint == Color.red);

        var pixels = new Color32[200 * 100];
        device.ReadPixels(target, new PixelRect(0, 0, 200, 100), pixels);
        // Pixels are stored row by row, so the index is y * width + x. Row 50, column 10 lies
        // inside the 50 wide red panel; column 150 lies outside it and shows the camera's black
        // background.
        Assert.Equal((Color32)Color.red, pixels[50 * 200 + 10]);
        Assert.Equal((Color32)Color.black, pixels[50 * 200 + 150]);
    }

    [Fact]
    public void A_disabled_camera_draws_its_canvas_nowhere()
    {
        ui.Panel("Red", new Rect(0, 0, 50, 100), canvas.transform).color = Color.red;
        // The canvas stays enabled and keeps its camera, so this also checks that it does not fall
        // back to drawing on the screen.
        canvas.worldCamera!.enabled = false;
        ui.Step();

        Assert.Empty(device.TextureQuads);
        Assert.DoesNotContain(device.ScreenQuads, q => q.Tint == Color.red);
    }
}

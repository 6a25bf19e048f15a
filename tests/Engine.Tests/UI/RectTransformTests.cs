/*
 * Checks how anchors, pivot, size and position settle where a UI rectangle lies, inside its parent
 * and against screen points. The tests build a headless UiScene, create rectangles through its
 * Rect helper, change layout properties and then read the result. Where a child is measured
 * against its parent, AreaIn turns world corners into distances from the parent's bottom-left, and
 * AssertArea compares them with worked numbers. Some reads follow a write directly and others come
 * after ui.Step(), so both immediate results and those of a finished frame are covered.
 */
using Engine.Rendering;
using Engine.Tests.Math;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>Where the child lies in its 200x100 parent, as (xMin, yMin, xMax, yMax) from the parent's bottom-left.</summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector4> Placements => new()
    {
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.zero, new(50, 20), new(75, 40, 125, 60) },
        { "stretched to fill", Vector2.zero, Vector2.one, new(0.5f, 0.5f), Vector2.zero, Vector2.zero, new(0, 0, 200, 100) },
        { "stretched with a margin", Vector2.zero, Vector2.one, new(0.5f, 0.5f), Vector2.zero, new(-20, -10), new(10, 5, 190, 95) },
        { "top-left corner", new(0, 1), new(0, 1), new(0, 1), new(10, -5), new(30, 20), new(10, 75, 40, 95) },
        { "bottom-right corner", new(1, 0), new(1, 0), new(1, 0), new(-10, 5), new(30, 20), new(160, 5, 190, 25) },
        { "stretched across, raised", new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(0, 10), new(-40, 30), new(20, 45, 180, 75) },
        { "pivot at its top-right", new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 1), Vector2.zero, new(40, 20), new(60, 30, 100, 50) },
        { "anchors over the right half", new(0.5f, 0), new(1, 1), new(0, 0), new(5, 0), new(-10, 0), new(105, 0, 195, 100) },
    };

    /// <summary>
    /// With separate anchors, sizeDelta is added to the span between them. In "anchors over the
    /// right half" the span runs from x 100 to 200, so a sizeDelta of -10 leaves 90. The pivot (0,
    /// 0) sits at the span's left end, moved by 5, which gives 105 to 195.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(string _, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Vector4 expected)
    {
        using var ui = new UiScene();
        // The parent stands off the screen's origin, so an answer in world rather than parent
        // coordinates would be out by (30, 40).
        var parent = ui.Rect("parent", new Rect(30, 40, 200, 100));
        var child = ui.Rect("child", new Rect(0, 0, 1, 1), parent);
        child.anchorMin = anchorMin;
        child.anchorMax = anchorMax;
        child.pivot = pivot;
        child.sizeDelta = sizeDelta;
        child.anchoredPosition = anchoredPosition;

        // No frame runs between the writes and this read, so the corners have to reflect the new
        // layout at once.
        AssertArea(expected, AreaIn(parent, child));
        Assert.Equal(anchoredPosition, child.anchoredPosition);
    }

    /// <summary>
    /// offsetMin counts from the lower-left anchor and offsetMax from the upper-right one, whatever
    /// the pivot. The right edge is 200 - 30 = 170 and the top is 100 - 40 = 60. sizeDelta is
    /// offsetMax minus offsetMin: (-30 - 10, -40 - 20) = (-40, -60).
    /// </summary>
    [Fact]
    public void Offsets_set_the_corners_from_the_anchors_and_read_back()
    {
        using var ui = new UiScene();
        var parent = ui.Rect("parent", new Rect(0, 0, 200, 100));
        var child = ui.Rect("child", new Rect(0, 0, 1, 1), parent);
        child.anchorMin = Vector2.zero;
        child.anchorMax = Vector2.one;
        // An off-centre pivot shows up any offset setter that moves the opposite corner when it
        // changes the size.
        child.pivot = new Vector2(0.25f, 0.75f);
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);

        AssertArea(new Vector4(10, 20, 170, 60), AreaIn(parent, child));
        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        Assert.Equal(new Vector2(-30, -40), child.offsetMax);
        Assert.Equal(new Vector2(-40, -60), child.sizeDelta);
    }

    [Fact]
    public void A_resized_parent_moves_and_stretches_its_children_by_their_anchors()
    {
        using var ui = new UiScene();
        var parent = ui.Rect("parent", new Rect(0, 0, 200, 100));
        var filling = ui.Rect("filling", new Rect(0, 0, 1, 1), parent);
        filling.anchorMin = Vector2.zero;
        filling.anchorMax = Vector2.one;
        filling.pivot = new Vector2(0.5f, 0.5f);
        filling.sizeDelta = new Vector2(-20, -20);
        var topRight = ui.Rect("top right", new Rect(0, 0, 1, 1), parent);
        topRight.anchorMin = topRight.anchorMax = topRight.pivot = Vector2.one;
        topRight.sizeDelta = new Vector2(30, 10);
        topRight.anchoredPosition = new Vector2(-5, -5);

        // Both anchors of the parent lie on one point, so this sizeDelta is its full size. The
        // filling child becomes 300 - 20 by 160 - 20 and stays centred, while the other keeps its
        // 30x10 size and follows the corner to (295, 155).
        parent.sizeDelta = new Vector2(300, 160);
        ui.Step();

        AssertArea(new Vector4(10, 10, 290, 150), AreaIn(parent, filling));
        AssertArea(new Vector4(265, 145, 295, 155), AreaIn(parent, topRight));
        // Plain transform reads see the move once the canvases have updated.
        MathAssert.Close(new Vector3(295, 155, 0), topRight.position);
    }

    /// <summary>
    /// Parent and child both have their pivot at the bottom-left, so localPosition counts from the
    /// parent's corner and anchoredPosition from the anchor at its centre. With the centre at (100,
    /// 50), a local (110, 60) reads back as (10, 10).
    /// </summary>
    [Fact]
    public void A_local_position_written_from_outside_becomes_the_anchored_position()
    {
        using var ui = new UiScene();
        var parent = ui.Rect("parent", new Rect(0, 0, 200, 100));
        var child = ui.Rect("child", new Rect(0, 0, 20, 20), parent);
        child.anchorMin = child.anchorMax = new Vector2(0.5f, 0.5f);

        child.localPosition = new Vector3(110, 60, 0);

        Assert.Equal(new Vector2(10, 10), child.anchoredPosition);
        // Narrowing the parent moves the centre anchor to (50, 50). The anchored position is what
        // persists, so the local position has to follow to (60, 60).
        parent.sizeDelta = new Vector2(100, 100);
        Assert.Equal(new Vector2(10, 10), child.anchoredPosition);
        MathAssert.Close(new Vector3(60, 60, 0), child.localPosition);
    }

    /// <summary>
    /// The child starts at world (70, 50) and the second parent's corner is at (100, 50). Keeping
    /// the world place gives an anchored x of 70 - 100 = -30; keeping the anchored position puts
    /// the corner at (170, 100).
    /// </summary>
    [Theory]
    [InlineData(true, -30f, 0f, 70f, 50f)]
    [InlineData(false, 70f, 50f, 170f, 100f)]
    public void Re_parenting_keeps_the_world_place_or_the_anchored_position(bool worldPositionStays,
        float anchoredX, float anchoredY, float worldX, float worldY)
    {
        using var ui = new UiScene();
        var first = ui.Rect("first", new Rect(0, 0, 100, 100));
        var second = ui.Rect("second", new Rect(100, 50, 100, 100));
        var child = ui.Rect("child", new Rect(70, 50, 20, 20), first);
        ui.Step();

        child.SetParent(second, worldPositionStays);
        ui.Step();

        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector2(anchoredX, anchoredY), child.anchoredPosition);
        MathAssert.Close(new Vector3(worldX, worldY, 0), corners[0]);
    }

    /// <summary>
    /// One call settles the vertical axis and the other the horizontal, and the second must leave
    /// the first's result alone. The top edge lies at 100 - 10 = 90 with the bottom 30 lower, and
    /// the right edge at 200 - 20 = 180 with the left 50 before it.
    /// </summary>
    [Fact]
    public void An_inset_from_an_edge_anchors_to_that_edge()
    {
        using var ui = new UiScene();
        var parent = ui.Rect("parent", new Rect(0, 0, 200, 100));
        var child = ui.Rect("child", new Rect(0, 0, 1, 1), parent);
        child.pivot = new Vector2(0.5f, 0.5f);

        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 30);
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 20, 50);
        AssertArea(new Vector4(130, 60, 180, 90), AreaIn(parent, child));

        // Growing the parent shows that the anchors moved to the named edges: the distances of 20
        // and 10 stay, so the right edge goes to 280 and the top to 190.
        parent.sizeDelta = new Vector2(300, 200);
        AssertArea(new Vector4(230, 160, 280, 190), AreaIn(parent, child));
    }

    /// <summary>
    /// At scale 2 the panel covers pixels 20 to 120 across and 20 to 100 up. Pixel (30, 40) is
    /// canvas point (15, 20), which is (5, 10) from the panel's corner. The last two checks
    /// straddle the right edge at 120.
    /// </summary>
    [Fact]
    public void Screen_points_map_into_a_scaled_overlay_rectangle()
    {
        using var ui = new UiScene(400, 300);
        ui.Canvas.scaleFactor = 2f;
        var panel = ui.Rect("panel", new Rect(10, 10, 50, 40));
        ui.Step();

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(30, 40), null, out var local));
        MathAssert.Close(new Vector3(5, 10, 0), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(119, 99), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(121, 99), null));
    }

    [Fact]
    public void A_camera_canvas_fills_the_camera_view_and_maps_screen_points_through_the_camera()
    {
        using var ui = new UiScene(400, 300);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(3, 2, -10);
        ui.Canvas.renderMode = RenderMode.ScreenSpaceCamera;
        ui.Canvas.worldCamera = camera;
        ui.Canvas.planeDistance = 5;
        var corner = ui.Rect("corner", new Rect(0, 0, 40, 30));
        ui.Step();

        var root = ui.Root;
        Assert.Equal(new Vector2(400, 300), root.rect.size);
        // The canvas plane lies planeDistance in front of the camera: z is -10 + 5 = -5, with x
        // and y taken from the camera.
        MathAssert.Close(new Vector3(3, 2, -5), root.position);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(root, new Vector2(200, 150), camera, out var centre));
        MathAssert.Close(Vector3.zero, centre, 1e-3f);
        // The corner rectangle starts at the view's bottom-left, so pixel (20, 15) mapping to
        // local (20, 15) shows that a canvas unit is still one pixel here.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(corner, new Vector2(20, 15), camera, out var inCorner));
        MathAssert.Close(new Vector3(20, 15, 0), inCorner, 1e-2f);
    }

    /// <summary>
    /// Corners 0 and 2 are the bottom-left and top-right. InverseTransformPoint measures from the
    /// parent's pivot, so subtracting rect.min moves the origin to the parent's bottom-left
    /// whatever its pivot is.
    /// </summary>
    static Vector4 AreaIn(RectTransform parent, RectTransform child)
    {
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        var low = parent.InverseTransformPoint(corners[0]) - (Vector3)parent.rect.min;
        var high = parent.InverseTransformPoint(corners[2]) - (Vector3)parent.rect.min;
        return new Vector4(low.x, low.y, high.x, high.y);
    }

    /// <summary>
    /// The tolerance bounds the length of the four-part difference, so errors in several edges add
    /// up. A NaN edge fails too, because the comparison is then false.
    /// </summary>
    internal static void AssertArea(Vector4 expected, Vector4 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");
}

/*
 * Checks what a touch at a given point hits, and in which order. Tests build overlapping panels,
 * step once so the canvas is up to date, and read the hits from RaycastAt, top-most first. They
 * cover the things that alter the result: hierarchy, raycast targets, canvas groups, masks, canvas
 * sorting and a custom raycaster. The last test asks the event system instead, which needs a step
 * after each pointer change.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// The button sits at (40, 40) inside a panel at (10, 10), so it covers x 50 to 100 and y 50 to
    /// 80 on screen. The point (60, 60) is on both and (20, 20) on the panel alone.
    /// </summary>
    [Theory]
    [InlineData(60f, 60f, "button")]
    [InlineData(20f, 20f, "panel")]
    [InlineData(300f, 250f, null)]
    [InlineData(399f, 1f, null)]
    public void A_touch_on_the_ui_hits_the_top_most_graphic_and_a_touch_elsewhere_hits_nothing(float x, float y, string? expected)
    {
        using var ui = new UiScene();
        var panel = ui.Panel("panel", new Rect(10, 10, 200, 100));
        ui.Panel("button", new Rect(40, 40, 50, 30), panel.transform);
        ui.Step();

        var hits = ui.RaycastAt(new Vector2(x, y));

        // With no hits, FirstOrDefault gives an empty result whose gameObject is null, which
        // matches an expected null.
        Assert.Equal(expected, hits.FirstOrDefault().gameObject?.name);
    }

    [Fact]
    public void Hits_come_top_most_first_children_over_parents_and_later_siblings_over_earlier()
    {
        using var ui = new UiScene();
        var back = ui.Panel("back", new Rect(0, 0, 200, 200));
        ui.Panel("first", new Rect(10, 10, 100, 100), back.transform);
        var second = ui.Panel("second", new Rect(20, 20, 100, 100), back.transform);
        ui.Panel("on second", new Rect(0, 0, 50, 50), second.transform);
        ui.Step();

        // The point is inside all four panels, since the innermost covers 20 to 70 on both axes.
        var hits = ui.RaycastAt(new Vector2(30, 30));

        Assert.Equal(["on second", "second", "first", "back"], hits.Select(h => h.gameObject!.name));
        Assert.True(hits[0].depth > hits[1].depth);
    }

    /// <summary>
    /// The three panels added after the first all lie on top of it, and each is taken out of the
    /// raycast in a different way: by its target flag, by its inactive object and by its disabled
    /// component.
    /// </summary>
    [Fact]
    public void A_graphic_that_is_not_a_raycast_target_or_is_off_lets_the_touch_through()
    {
        using var ui = new UiScene();
        ui.Panel("below", new Rect(0, 0, 100, 100));
        var label = ui.Panel("label", new Rect(0, 0, 100, 100));
        label.raycastTarget = false;
        var hidden = ui.Panel("hidden", new Rect(0, 0, 100, 100));
        hidden.gameObject.SetActive(false);
        var disabled = ui.Panel("disabled", new Rect(0, 0, 100, 100));
        disabled.enabled = false;
        ui.Step();

        Assert.Equal(["below"], ui.RaycastAt(new Vector2(50, 50)).Select(h => h.gameObject!.name));
    }

    /// <summary>
    /// A blocked outer group stops the child even when the inner group allows raycasts, unless the
    /// inner one ignores its parents. The inner group's own setting applies either way.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, "child")]
    [InlineData(false, false, true, null)]
    [InlineData(false, true, true, "child")]
    [InlineData(true, true, false, null)]
    public void Canvas_groups_that_stop_raycasts_block_everything_below_them(bool outerBlocks, bool innerIgnoresParents, bool innerBlocks, string? expected)
    {
        using var ui = new UiScene();
        var outer = ui.Rect("outer", new Rect(0, 0, 200, 200));
        outer.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = outerBlocks;
        var inner = ui.Rect("inner", new Rect(0, 0, 200, 200), outer);
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.ignoreParentGroups = innerIgnoresParents;
        innerGroup.blocksRaycasts = innerBlocks;
        ui.Panel("child", new Rect(0, 0, 100, 100), inner);
        ui.Step();

        Assert.Equal(expected, ui.RaycastAt(new Vector2(50, 50)).FirstOrDefault().gameObject?.name);
    }

    [Theory]
    [InlineData(typeof(RectMask2D), 50f, 50f, "row")]
    [InlineData(typeof(RectMask2D), 50f, 150f, null)]
    [InlineData(typeof(Mask), 50f, 50f, "row")]
    [InlineData(typeof(Mask), 50f, 150f, null)]
    public void A_mask_keeps_touches_outside_it_from_reaching_what_it_clips(Type maskType, float x, float y, string? expected)
    {
        using var ui = new UiScene();
        var viewport = ui.Rect("viewport", new Rect(0, 0, 100, 100));
        // Mask takes its shape from a graphic, so it needs an image. That image is not a raycast
        // target, or the viewport could be hit itself and hide what happens to the row.
        if (maskType == typeof(Mask)) viewport.gameObject.AddComponent<Image>().raycastTarget = false;
        viewport.gameObject.AddComponent(maskType);
        // The row is 300 high in a viewport of 100, so (50, 150) is on the row but outside the
        // mask.
        ui.Panel("row", new Rect(0, 0, 100, 300), viewport);
        ui.Step();

        Assert.Equal(expected, ui.RaycastAt(new Vector2(x, y)).FirstOrDefault().gameObject?.name);
    }

    /// <summary>
    /// Equal orders go to the canvas enabled later, and a higher order outranks that.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "later")]
    [InlineData(5, 0, "earlier")]
    [InlineData(0, 5, "later")]
    public void Canvases_are_hit_by_sorting_order_then_the_later_enabled(int earlierOrder, int laterOrder, string expected)
    {
        using var ui = new UiScene();
        ui.Panel("earlier", new Rect(0, 0, 100, 100));
        ui.Canvas.sortingOrder = earlierOrder;
        var other = new SceneObject("second canvas").AddComponent<Canvas>();
        other.sortingOrder = laterOrder;
        // The second canvas needs its own raycaster before its panel can be hit.
        other.gameObject.AddComponent<GraphicRaycaster>();
        ui.Panel("later", new Rect(0, 0, 100, 100), other.transform);
        ui.Step();

        Assert.Equal(expected, ui.RaycastAt(new Vector2(50, 50))[0].gameObject!.name);
    }

    [Fact]
    public void A_raycaster_that_overrides_the_canvas_raycast_replaces_its_results()
    {
        using var ui = new UiScene();
        ui.Panel("panel", new Rect(0, 0, 100, 100));
        // With the standard raycaster off, the panel can only be reported through the subclass's
        // call to its base.
        ui.Raycaster.enabled = false;
        var routed = ui.Canvas.gameObject.AddComponent<RoutingRaycaster>();
        ui.Step();

        var hits = ui.RaycastAt(new Vector2(50, 50));

        Assert.Equal(["routed", "panel"], hits.Select(h => h.gameObject!.name));
        Assert.Equal(1, routed.calls);
    }

    [Fact]
    public void The_event_system_knows_whether_the_mouse_is_over_the_ui()
    {
        using var ui = new UiScene();
        ui.Panel("panel", new Rect(0, 0, 100, 100));
        ui.Step();

        ui.Press(new Vector2(50, 50));
        ui.Step();
        Assert.True(ui.Events.IsPointerOverGameObject(0));

        // The pointer is moved while still pressed, so the answer follows its position and not the
        // object it pressed.
        ui.Move(new Vector2(300, 200));
        ui.Step();
        Assert.False(ui.Events.IsPointerOverGameObject(0));
    }

    sealed class RoutingRaycaster : GraphicRaycaster
    {
        public int calls;
        SceneObject? target;

        public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
        {
            calls++;
            // Created on the first raycast and reused afterwards, so repeated calls do not add
            // more objects to the scene.
            target ??= new SceneObject("routed");
            // The greatest possible depth and a place ahead of the base hits both put this result
            // first.
            resultAppendList.Add(new RaycastResult { gameObject = target, module = this, depth = int.MaxValue, index = resultAppendList.Count });
            // Adds the ordinary hits to the same list; without it the panel would be missing from
            // the results.
            base.Raycast(eventData, resultAppendList);
        }
    }
}

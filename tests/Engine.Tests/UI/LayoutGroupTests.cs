/*
 * Checks where layout groups, grids and fitters put rectangles, mostly inside a 300x100 parent.
 * Each test builds a scene, sets the components up, runs one step so that layout happens, and
 * compares the resulting areas with numbers worked out by hand. Child makes a rectangle whose
 * LayoutElement asks for its own size, and Area reads a rectangle back measured from its parent's
 * bottom-left corner. Since y grows upwards, a child at the top of the parent has a yMax of 100.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>How one group is set up; its children have a size (also their preferred size) and, optionally, a flexible width.</summary>
    public sealed record Setup(bool Vertical, RectOffset Padding, float Spacing, TextAnchor Alignment,
        bool Control, bool Expand, Vector2[] Children, float[]? FlexibleWidths = null, bool Reverse = false, Vector2? MinSize = null);

    /// <summary>
    /// Three of these are 150 wide, which leaves half of the 300 wide group to spare when there is
    /// no padding or spacing.
    /// </summary>
    static readonly Vector2 Small = new(50, 20);

    /// <summary>Each child's area as (xMin, yMin, xMax, yMax) in the 300x100 group, from its bottom-left.</summary>
    public static TheoryData<string, Setup, Vector4[]> Cases => new()
    {
        {
            "controlled and expanded children share the width and fill the height",
            new(false, new(), 0, TextAnchor.UpperLeft, true, true, [Small, Small, Small]),
            [new(0, 0, 100, 100), new(100, 0, 200, 100), new(200, 0, 300, 100)]
        },
        {
            "preferred sizes from the top-left inside the padding, with spacing",
            new(false, new(10, 10, 5, 5), 5, TextAnchor.UpperLeft, true, false, [Small, Small, Small]),
            [new(10, 75, 60, 95), new(65, 75, 115, 95), new(120, 75, 170, 95)]
        },
        {
            "centred when there is room to spare",
            new(false, new(10, 10, 5, 5), 5, TextAnchor.MiddleCenter, true, false, [Small, Small, Small]),
            [new(70, 40, 120, 60), new(125, 40, 175, 60), new(180, 40, 230, 60)]
        },
        {
            "laid out last to first when reversed",
            new(false, new(10, 10, 5, 5), 5, TextAnchor.UpperLeft, true, false, [Small, Small, Small], Reverse: true),
            [new(120, 75, 170, 95), new(65, 75, 115, 95), new(10, 75, 60, 95)]
        },
        {
            "uncontrolled children keep their size and sit at the alignment of their expanded slot",
            new(false, new(), 0, TextAnchor.LowerRight, false, true, [Small, Small, Small]),
            [new(50, 0, 100, 20), new(150, 0, 200, 20), new(250, 0, 300, 20)]
        },
        {
            "spare width goes by flexible size",
            new(false, new(), 0, TextAnchor.UpperLeft, true, false, [Small, Small, Small], FlexibleWidths: [1, 2, 0]),
            [new(0, 80, 100, 100), new(100, 80, 250, 100), new(250, 80, 300, 100)]
        },
        {
            "too little width gives each child the same share between its minimum and preferred size",
            new(false, new(), 0, TextAnchor.UpperLeft, true, false, [new(200, 20), new(200, 20), new(200, 20)], MinSize: new(20, 0)),
            [new(0, 80, 100, 100), new(100, 80, 200, 100), new(200, 80, 300, 100)]
        },
        {
            "a vertical group stacks from the top",
            new(true, new(), 10, TextAnchor.UpperLeft, true, false, [new(40, 20), new(40, 20), new(40, 20)]),
            [new(0, 80, 40, 100), new(0, 50, 40, 70), new(0, 20, 40, 40)]
        },
        {
            "a vertical group centres its stack and its children across",
            new(true, new(0, 0, 0, 0), 0, TextAnchor.MiddleCenter, true, false, [new(40, 20), new(60, 20)]),
            [new(130, 50, 170, 70), new(120, 30, 180, 50)]
        },
    };

    /// <summary>
    /// Centring, worked through: padding leaves 280x90, and three 50s with two gaps of 5 take 160,
    /// so 120 is spare and the row starts at 10 + 60 = 70. Flexible widths 1, 2, 0 split the spare
    /// 150 into 50, 100 and 0, giving widths of 100, 150 and 50. When space is short, minimums
    /// total 60 and preferred widths 600, so each child gets 20 + 180 * (300 - 60) / (600 - 60) =
    /// 100.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Groups_place_their_children(string _, Setup setup, Vector4[] expected)
    {
        using var ui = new UiScene();
        var groupRect = ui.Rect("group", new Rect(0, 0, 300, 100));
        // Both directions are held as their common base type, so one set of assignments below
        // serves horizontal and vertical cases alike.
        HorizontalOrVerticalLayoutGroup group = setup.Vertical
            ? groupRect.gameObject.AddComponent<VerticalLayoutGroup>()
            : groupRect.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = setup.Padding;
        group.spacing = setup.Spacing;
        group.childAlignment = setup.Alignment;
        // One flag drives both axes here and on the next line, so a case cannot control or expand
        // width alone.
        group.childControlWidth = group.childControlHeight = setup.Control;
        group.childForceExpandWidth = group.childForceExpandHeight = setup.Expand;
        group.reverseArrangement = setup.Reverse;
        // Without a FlexibleWidths array the index yields null and the child keeps its default;
        // with one, it must have an entry for each child.
        var children = setup.Children.Select((size, i) => Child(ui, groupRect, $"child {i}", size, setup.FlexibleWidths?[i], setup.MinSize)).ToArray();

        ui.Step();

        // Areas are matched by order of creation, not by position. In the reversed case the first
        // expected area is therefore the right-most one.
        for (int i = 0; i < children.Length; i++)
            RectTransformTests.AssertArea(expected[i], Area(children[i]));
    }

    public static TheoryData<string, GridLayoutGroup.Constraint, GridLayoutGroup.Corner, GridLayoutGroup.Axis, TextAnchor, int, (int Cell, Vector4 Area)[]> GridCases => new()
    {
        {
            "as many columns as fit, from the top-left",
            GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, 6,
            [(0, new(0, 60, 50, 100)), (1, new(60, 60, 110, 100)), (4, new(240, 60, 290, 100)), (5, new(0, 15, 50, 55))]
        },
        {
            "two fixed columns, centred, spilling past the height",
            GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.MiddleCenter, 5,
            [(0, new(95, 75, 145, 115)), (1, new(155, 75, 205, 115)), (3, new(155, 30, 205, 70)), (4, new(95, -15, 145, 25))]
        },
        {
            "two fixed columns filled from the bottom-right",
            GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, 3,
            [(0, new(60, 15, 110, 55)), (1, new(0, 15, 50, 55)), (2, new(60, 60, 110, 100))]
        },
        {
            "two fixed rows filled down the columns first",
            GridLayoutGroup.Constraint.FixedRowCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, TextAnchor.UpperLeft, 3,
            [(0, new(0, 60, 50, 100)), (1, new(0, 15, 50, 55)), (2, new(60, 60, 110, 100))]
        },
    };

    /// <summary>
    /// A cell plus its gap is 60x45. Five columns fit in 300, since 5 * 50 + 4 * 10 = 290, so cell
    /// 5 wraps to the second row at y 15. Five cells in two columns make a block 110x130: centred,
    /// it starts at x 95 and overshoots the 100 height by 15 at both top and bottom, hence yMax 115
    /// and yMin -15. Filling from the lower right changes the order inside the block, while the
    /// block itself stays at the upper left.
    /// </summary>
    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grids_place_their_cells(string _, GridLayoutGroup.Constraint constraint, GridLayoutGroup.Corner corner,
        GridLayoutGroup.Axis startAxis, TextAnchor alignment, int count, (int Cell, Vector4 Area)[] expected)
    {
        using var ui = new UiScene();
        var gridRect = ui.Rect("grid", new Rect(0, 0, 300, 100));
        var grid = gridRect.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(50, 40);
        grid.spacing = new Vector2(10, 5);
        grid.constraint = constraint;
        // Set for all cases, though the flexible one ignores it and still gets five columns.
        grid.constraintCount = 2;
        grid.startCorner = corner;
        grid.startAxis = startAxis;
        grid.childAlignment = alignment;
        // Created at 10x10, so an expected area of 50x40 shows that the grid imposes its own cell
        // size.
        var cells = Enumerable.Range(0, count).Select(i => ui.Rect($"cell {i}", new Rect(0, 0, 10, 10), gridRect)).ToArray();

        ui.Step();

        // Only the cells a case lists are checked: those that show a column step, a wrap or a
        // spill.
        foreach (var (cell, area) in expected) RectTransformTests.AssertArea(area, Area(cells[cell]));
    }

    [Fact]
    public void A_child_that_ignores_layout_keeps_its_place_and_takes_no_slot()
    {
        using var ui = new UiScene();
        var groupRect = ui.Rect("group", new Rect(0, 0, 300, 100));
        var group = groupRect.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = group.childForceExpandHeight = false;
        var first = Child(ui, groupRect, "first", Small, null, null);
        // Added between the two laid-out children, so if it took a slot the second child would be
        // pushed away from x 50.
        var loose = ui.Rect("loose", new Rect(200, 10, 30, 30), groupRect);
        loose.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var second = Child(ui, groupRect, "second", Small, null, null);

        ui.Step();

        RectTransformTests.AssertArea(new Vector4(0, 80, 50, 100), Area(first));
        RectTransformTests.AssertArea(new Vector4(50, 80, 100, 100), Area(second));
        RectTransformTests.AssertArea(new Vector4(200, 10, 230, 40), Area(loose));
    }

    /// <summary>
    /// The height comes from three rows of 20, two gaps of 10 and padding of 5 above and below: 60
    /// + 20 + 10 = 90. The list starts at 10 high, so it has to grow. Only the vertical fit is set,
    /// which is why the width stays at 120.
    /// </summary>
    [Fact]
    public void A_size_fitter_grows_a_group_to_its_content_and_a_parent_group_reads_it()
    {
        using var ui = new UiScene();
        var list = ui.Rect("list", new Rect(0, 0, 120, 10));
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(0, 0, 5, 5);
        group.spacing = 10;
        group.childForceExpandHeight = false;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Child(ui, list, $"row {i}", new Vector2(100, 20), null, null);

        ui.Step();

        Assert.Equal(90f, list.rect.height);
        Assert.Equal(90f, LayoutUtility.GetPreferredHeight(list));
        Assert.Equal(120f, list.rect.width);
    }

    public static TheoryData<AspectRatioFitter.AspectMode, float, Vector4> AspectCases => new()
    {
        { AspectRatioFitter.AspectMode.WidthControlsHeight, 2f, new(10, 10, 110, 60) },
        { AspectRatioFitter.AspectMode.HeightControlsWidth, 0.5f, new(10, 10, 50, 90) },
        { AspectRatioFitter.AspectMode.FitInParent, 2f, new(50, 0, 250, 100) },
        { AspectRatioFitter.AspectMode.EnvelopeParent, 1f, new(0, -100, 300, 200) },
    };

    /// <summary>
    /// The ratio is width over height. From a 100x80 child, width 100 at ratio 2 gives height 50,
    /// and height 80 at ratio 0.5 gives width 40. Fitting ratio 2 inside 300x100 gives 200x100 with
    /// 50 left at each side; enveloping it at ratio 1 gives 300x300, which reaches 100 beyond the
    /// parent above and below.
    /// </summary>
    [Theory]
    [MemberData(nameof(AspectCases))]
    public void Aspect_fitters_keep_the_ratio(AspectRatioFitter.AspectMode mode, float ratio, Vector4 expected)
    {
        using var ui = new UiScene();
        var parent = ui.Rect("parent", new Rect(0, 0, 300, 100));
        var child = ui.Rect("child", new Rect(10, 10, 100, 80), parent);
        var fitter = child.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = mode;
        fitter.aspectRatio = ratio;
        // The areas expected for the two parent modes are centred, so the pivot is too. In the
        // other modes the child keeps the pivot it was made with, and its low corner stays at (10,
        // 10).
        if (mode is AspectRatioFitter.AspectMode.FitInParent or AspectRatioFitter.AspectMode.EnvelopeParent) child.pivot = new Vector2(0.5f, 0.5f);

        ui.Step();

        RectTransformTests.AssertArea(expected, Area(child));
    }

    /// <summary>
    /// Makes a child whose preferred size equals its actual size, so controlled and uncontrolled
    /// groups can be tested with the same data. A null flexible width or minimum leaves the
    /// LayoutElement's default in place, whereas a flexible width of 0 is set explicitly.
    /// </summary>
    static RectTransform Child(UiScene ui, RectTransform parent, string name, Vector2 size, float? flexibleWidth, Vector2? min)
    {
        var child = ui.Rect(name, new Rect(Vector2.zero, size), parent);
        var element = child.gameObject.AddComponent<LayoutElement>();
        element.preferredWidth = size.x;
        element.preferredHeight = size.y;
        if (flexibleWidth is { } flexible) element.flexibleWidth = flexible;
        if (min is { } least)
        {
            element.minWidth = least.x;
            element.minHeight = least.y;
        }
        return child;
    }

    /// <summary>The child's area in its parent, from the parent's bottom-left.</summary>
    static Vector4 Area(RectTransform child)
    {
        // The child must have a parent, and that parent must be a RectTransform, or the cast or
        // the next use of it fails.
        var parent = (RectTransform)child.parent!;
        var corners = new Vector3[4];
        // Corners run clockwise from the bottom-left, so index 0 is the low corner and index 2 the
        // high one.
        child.GetWorldCorners(corners);
        // Local points are measured from the parent's pivot, and subtracting rect.min moves the
        // origin to its bottom-left. With a centred pivot in a 300x100 parent, a local x of -150
        // becomes 0.
        var low = parent.InverseTransformPoint(corners[0]) - (Vector3)parent.rect.min;
        var high = parent.InverseTransformPoint(corners[2]) - (Vector3)parent.rect.min;
        return new Vector4(low.x, low.y, high.x, high.y);
    }
}

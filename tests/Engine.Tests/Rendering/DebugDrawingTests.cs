/*
 * Queues debug shapes on a camera's drawing, steps the host and counts the lines and meshes the
 * device recorded. xUnit builds a new instance of the class for each test, so the fixture, its
 * camera and the device's records start fresh, and Dispose ends them. The switch that turns
 * drawing on is static and outlives a test, so the constructor sets it again. Records pile up over
 * the steps of one test, and the expected counts are running totals.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Debug shapes over a camera's picture: what reaches the device, for how long, and nothing while drawing is off.</summary>
public sealed class DebugDrawingTests : IDisposable
{
    readonly RenderFixture scene = new();
    readonly Camera camera;

    public DebugDrawingTests()
    {
        camera = scene.AddCamera("Eye", -1);
        DebugDrawing.Enabled = true;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Three corners and one triangle, so the mesh cases expect one mesh when solid and three edges
    /// when wired.
    /// </summary>
    static readonly Mesh Triangle = new() { vertices = [Vector3.zero, Vector3.right, Vector3.up], triangles = [0, 1, 2] };

    /// <summary>
    /// The 96 lines of the wire sphere are three circles of 32 segments. The icon has size zero and
    /// still draws its three lines.
    /// </summary>
    public static TheoryData<string, DebugShape, int, int> Shapes => new()
    {
        // what, the shape, lines and meshes it draws as
        { "line", DebugShape.Line(Vector3.zero, Vector3.one, Color.red), 1, 0 },
        { "wire box: its twelve edges", new(DebugShapeKind.WireBox, Vector3.zero, Vector3.one, Quaternion.identity, Color.red), 12, 0 },
        { "wire sphere: three circles", new(DebugShapeKind.WireSphere, Vector3.zero, Vector3.one, Quaternion.identity, Color.red), 96, 0 },
        { "solid box", new(DebugShapeKind.Box, Vector3.zero, Vector3.one, Quaternion.identity, Color.red), 0, 1 },
        { "solid sphere", new(DebugShapeKind.Sphere, Vector3.zero, Vector3.one, Quaternion.identity, Color.red), 0, 1 },
        { "mesh", new(DebugShapeKind.Mesh, Vector3.zero, Vector3.one, Quaternion.identity, Color.red, Triangle), 0, 1 },
        { "wire mesh: each triangle's edges", new(DebugShapeKind.WireMesh, Vector3.zero, Vector3.one, Quaternion.identity, Color.red, Triangle), 3, 0 },
        { "icon: a marker", new(DebugShapeKind.Icon, Vector3.zero, Vector3.zero, Quaternion.identity, Color.red, Icon: "star"), 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_reaches_the_device_in_the_camera_pass_as_lines_or_a_flat_mesh(string what, DebugShape shape, int lines, int meshes)
    {
        _ = what;
        DebugDrawing.Of(camera).Add(shape);
        scene.Host.Step();

        Assert.Equal((lines, meshes), (scene.Device.DebugLines.Count, scene.Device.DebugMeshes.Count));
        // Passes trivially for the solid shapes, which draw no lines; for them the counts above
        // are the check.
        Assert.All(scene.Device.DebugLines, l => Assert.Equal(Color.red, l.Color));
    }

    [Fact]
    public void A_box_is_drawn_at_its_centre_and_size_and_a_line_between_its_ends()
    {
        DebugDrawing.Of(camera).Add(new(DebugShapeKind.Box, new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f), Quaternion.identity, Color.green));
        DebugDrawing.Of(camera).Add(DebugShape.Line(new Vector3(1f, 0f, 0f), new Vector3(0f, 5f, 0f), Color.green));
        scene.Host.Step();

        var model = (Matrix4x4)scene.Device.DebugMeshes.Single().Model;
        Assert.Equal(new Vector3(1f, 2f, 3f), model.MultiplyPoint3x4(Vector3.zero));
        // The model matrix scales a unit cube centred on the origin, so its corner at 0.5 lands at
        // centre plus half the size: (1 + 1, 2 + 2, 3 + 3) = (2, 4, 6).
        Assert.Equal(new Vector3(2f, 4f, 3f + 3f), model.MultiplyPoint3x4(new Vector3(0.5f, 0.5f, 0.5f)));
        var line = scene.Device.DebugLines.Single();
        Assert.Equal(((Vector3)line.From, (Vector3)line.To), (new Vector3(1f, 0f, 0f), new Vector3(0f, 5f, 0f)));
    }

    [Fact]
    public void A_shape_lasts_one_frame_and_one_given_seconds_lasts_until_they_are_over()
    {
        var drawing = DebugDrawing.Of(camera);
        drawing.Add(DebugShape.Line(Vector3.zero, Vector3.up, Color.red));
        drawing.Add(DebugShape.Line(Vector3.zero, Vector3.right, Color.blue), seconds: 0.5f);
        scene.Host.Step();
        Assert.Equal(2, scene.Device.DebugLines.Count);

        // The second frame adds only the blue line to the two already recorded, which makes three
        // with blue last; a red line drawn again would make four.
        scene.Host.Step();
        Assert.Equal(Color.blue, scene.Device.DebugLines[^1].Color);
        Assert.Equal(3, scene.Device.DebugLines.Count);

        scene.Host.Step(60);
        // Looks at the kept list and not at the device, so a shape whose time is over must be
        // removed and not just skipped.
        Assert.Empty(drawing.Shapes);
    }

    [Fact]
    public void While_drawing_is_off_shapes_are_not_kept_and_gizmo_drawers_are_not_asked()
    {
        // Must come before the shape and the drawer are added, since the test is about what
        // happens to them while drawing is off.
        DebugDrawing.Enabled = false;
        int asked = 0;
        DebugDrawing.AddGizmoDrawer(camera, () => asked++);
        // Ten seconds is long enough that the line would still be there after two frames had it
        // been kept.
        DebugDrawing.Of(camera).Add(DebugShape.Line(Vector3.zero, Vector3.up, Color.red), seconds: 10f);
        scene.Host.Step(2);

        Assert.Equal((0, 0), (asked, DebugDrawing.Of(camera).Shapes.Count));
        Assert.Empty(scene.Device.DebugLines);

        // The drawer added while drawing was off stays registered, so the two frames after
        // switching on ask it once each. The line is gone for good.
        DebugDrawing.Enabled = true;
        scene.Host.Step(2);
        Assert.Equal(2, asked);
    }
}

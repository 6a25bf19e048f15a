/*
 * Runs small Lua scripts in a physics scene and checks what the debug-drawing calls leave in
 * DebugDrawing for the interactable's camera. The constructor picks that camera and switches
 * drawing on; the tests then call a script function directly, or step the scene so that
 * OnDrawGizmos is asked, and read the shapes, the gizmo colour or the lines sent to a null render
 * device. The last two tests use the same scene for the pointer lock. DebugDrawing.Enabled and
 * Cursor.lockState are static state, which is why they are set explicitly here.
 */
using Engine;
using Engine.Rendering;
using Engine.Rendering.Backend;
using Korvane.Tests.Physics;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.Api;

/// <summary>The debug-drawing members of "_env" and the "OnDrawGizmos" callback, over the interactable's own camera.</summary>
public sealed class DebugDrawingScriptTests : IDisposable
{
    readonly PhysicsScene scene = new();
    readonly Camera eye;

    public DebugDrawingScriptTests()
    {
        eye = scene.Game.InteractableCamera!;
        DebugDrawing.Enabled = true;
    }

    public void Dispose() => scene.Dispose();

    const string Red = "Color(1, 0, 0, 1)";

    /// <summary>
    /// For a line the second triple is the end point, so the ray from (1, 2, 3) along (0, 1, 0) is
    /// expected to end at (1, 3, 3). A sphere keeps its radius on all three axes, a box its full
    /// size, and an icon has zero extent.
    /// </summary>
    public static TheoryData<string, DebugShapeKind, string> Members => new()
    {
        // the call, the shape it keeps, the shape's position and extent as "x,y,z x,y,z"
        { $"_env:Gizmos_DrawLine(Vector3(1, 2, 3), Vector3(4, 5, 6), {Red})", DebugShapeKind.Line, "1,2,3 4,5,6" },
        { $"_env:Gizmos_DrawRay(Vector3(1, 2, 3), Vector3(0, 1, 0), {Red})", DebugShapeKind.Line, "1,2,3 1,3,3" },
        { $"_env:Gizmos_DrawCube(Vector3(1, 0, 0), Vector3(2, 2, 2), {Red})", DebugShapeKind.Box, "1,0,0 2,2,2" },
        { $"_env:Gizmos_DrawWireCube(Vector3(1, 0, 0), Vector3(2, 3, 4), {Red})", DebugShapeKind.WireBox, "1,0,0 2,3,4" },
        { $"_env:Gizmos_DrawSphere(Vector3(0, 1, 0), 2, {Red})", DebugShapeKind.Sphere, "0,1,0 2,2,2" },
        { $"_env:Gizmos_DrawWireSphere(Vector3(0, 1, 0), 3, {Red})", DebugShapeKind.WireSphere, "0,1,0 3,3,3" },
        { $"_env:Gizmos_DrawMesh(_env:Mesh_Create(), Vector3(1, 1, 1), Quaternion.identity, Vector3(2, 2, 2), {Red})", DebugShapeKind.Mesh, "1,1,1 2,2,2" },
        { $"_env:Gizmos_DrawWireMesh(_env:Mesh_Create(), Vector3(1, 1, 1), Quaternion.identity, Vector3(3, 3, 3), {Red})", DebugShapeKind.WireMesh, "1,1,1 3,3,3" },
        { $"_env:Gizmos_DrawIcon(Vector3(5, 0, 0), 'flag', true, {Red})", DebugShapeKind.Icon, "5,0,0 0,0,0" },
        { $"_env:Debug_DrawLine(Vector3(0, 0, 0), Vector3(0, 0, 9), {Red}, 0)", DebugShapeKind.Line, "0,0,0 0,0,9" },
        { $"_env:Debug_DrawRay(Vector3(0, 1, 0), Vector3(2, 0, 0), {Red}, 0)", DebugShapeKind.Line, "0,1,0 2,1,0" },
    };

    /// <summary>
    /// Invariant formatting keeps a decimal comma out of the text, where commas separate the axes;
    /// whole numbers print without a fraction, as in the rows.
    /// </summary>
    static string Text(Vector3 v) => FormattableString.Invariant($"{v.x:0.##},{v.y:0.##},{v.z:0.##}");

    [Theory]
    [MemberData(nameof(Members))]
    public void Each_member_keeps_its_shape_for_the_interactable_camera_in_the_colour_given(string call, DebugShapeKind kind, string placed)
    {
        var script = scene.Script(scene.Object("Drawer", Vector3.zero), $"function Run() {call} end");
        scene.Show();
        Call(script, "Run");

        // Checked without stepping the scene after the call, since a shape without a duration is
        // gone once its frame is drawn. Single also fails if a call keeps a second shape.
        var shape = Assert.Single(DebugDrawing.Of(eye).Shapes);
        Assert.Equal((kind, placed), (shape.Kind, Text(shape.Position) + " " + Text(shape.Extent)));
        Assert.Equal(Color.red, shape.Color);
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_gizmo_sets_the_gizmo_colour_and_break_does_nothing()
    {
        // Debug_Break comes first, so an error in it would stop the function before the line sets
        // the gizmo colour.
        var script = scene.Script(scene.Object("Drawer", Vector3.zero), "function Run() _env:Debug_Break() _env:Gizmos_DrawLine(Vector3.zero, Vector3.one, Color(0, 0, 1, 1)) end");
        scene.Show();
        Call(script, "Run");

        Assert.Equal(Color.blue, DebugDrawing.Of(eye).GizmoColor);
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void OnDrawGizmos_is_asked_every_frame_while_drawing_is_on_and_its_gizmos_last_that_frame()
    {
        var script = scene.Script(scene.Object("Drawer", Vector3.zero),
            "n = 0 function OnDrawGizmos() n = n + 1 _env:Gizmos_DrawWireSphere(Vector3.zero, n, Color(1, 1, 1, 1)) end function Count() return n end");
        // Installed before Show so that lines drawn from the first frame on are counted.
        var device = new NullRenderBackend();
        RenderDevice.Use(device);
        scene.Show();
        scene.Steps(3);

        // Each frame's sphere (three circles of 32 segments) is drawn in that frame only.
        float frames = Number(script, "Count");
        // The range leaves room for one call besides those of the three steps.
        Assert.InRange(frames, 3f, 4f);
        // Three frames must give 96 * 3 = 288 lines; spheres that lingered would add up to 96 +
        // 192 + 288 = 576.
        Assert.Equal(96 * (int)frames, device.DebugLines.Count);
        Assert.Empty(DebugDrawing.Of(eye).Shapes);

        DebugDrawing.Enabled = false;
        float before = Number(script, "Count");
        scene.Steps(3);
        Assert.Equal(before, Number(script, "Count"));
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void Drawing_is_off_by_default_and_a_script_then_draws_nothing()
    {
        DebugDrawing.Enabled = false;
        var script = scene.Script(scene.Object("Drawer", Vector3.zero),
            $"asked = false function OnDrawGizmos() asked = true end function Run() _env:Debug_DrawLine(Vector3.zero, Vector3.one, {Red}, 5) return asked end");
        scene.Show();
        scene.Steps(2);

        // Run reports whether OnDrawGizmos was called during the two steps. Its own line has a
        // duration of 5, so an empty list cannot be put down to the line having expired.
        Assert.Equal(false, Call(script, "Run"));
        Assert.Empty(DebugDrawing.Of(eye).Shapes);
    }

    [Theory]
    [InlineData(1, CursorLockMode.Locked)]
    [InlineData(2, CursorLockMode.Confined)]
    [InlineData(0, CursorLockMode.None)]
    public void SetCursorLockMode_sets_the_pointer_lock(int mode, CursorLockMode expected)
    {
        // Starting from a value other than None makes the mode 0 row prove that the call writes
        // the lock.
        Cursor.lockState = CursorLockMode.Confined;
        var script = scene.Script(scene.Object("Locker", Vector3.zero), $"function Run() _env:SetCursorLockMode({mode}) end");
        scene.Show();
        Call(script, "Run");

        Assert.Equal(expected, Cursor.lockState);
    }

    [Fact]
    public void A_card_that_loses_the_focus_gives_the_pointer_back()
    {
        var script = scene.Script(scene.Object("Locker", Vector3.zero), "function Run() _env:SetCursorLockMode(1) end");
        scene.Show();
        scene.Game.ChangeFocus(true);
        Call(script, "Run");

        // Focus was granted before the script took the lock, so this is a real change from focused
        // to unfocused.
        scene.Game.ChangeFocus(false);

        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }
}

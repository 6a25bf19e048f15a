/*
 * Runs small Lua bodies against a script's Camera member and checks the answers. Each case in
 * Cases becomes the function Run of a script on an object at Eye; the test calls it with the
 * middle of the screen and hands the result to the case's Check. The field-of-view tween has a
 * test of its own because it needs frames to pass after the call.
 */
using Engine;
using Engine.Rendering;
using Korvane.Tests.Physics;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.Cameras;

/// <summary>Script calls of the camera wrapper: lens, conversions, the field-of-view tween and screenshots.</summary>
public sealed class CameraWrapperTests : IDisposable
{
    static readonly Vector3 Eye = new(1f, 2f, 3f);
    // View rays start on the near plane, 0.3 in front of the camera.
    static readonly Vector3 RayOrigin = Eye + new Vector3(0f, 0f, 0.3f);
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>The script's "Run(cx, cy)" body (cx, cy: the middle of the screen in pixels) and what must hold for its answer.</summary>
    public sealed record Case(string Name, bool HasCamera, string Lua, Action<SceneObject, object?> Check)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Allows a distance of 0.001, as the conversions go through floating-point matrices.
    /// </summary>
    static void Near(Vector3 expected, object? actual)
    {
        var v = Assert.IsType<Vector3>(actual);
        Assert.True((v - expected).magnitude < 1e-3f, $"{v} is not {expected}");
    }

    /// <summary>
    /// Results are folded into one number where a case sets several values: 40 + 0.5 + 50 = 90.5,
    /// and 5 * 10 + 2 = 52. Plane(normal, d) holds the points where normal · p + d = 0, so (0, 0,
    /// 1) with 7 is z = -7, behind the camera at z = 3, and (1, 0, 0) with -5 is x = 5, which a ray
    /// along z never meets. Viewport depth counts from the camera, not from the near plane: 13 - 3
    /// = 10.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("field of view and clip planes", true,
            "local c = self.Camera c:SetFieldOfView(40) c:SetNearClipPlane(0.5) c:SetFarClipPlane(50) return c:GetFieldOfView() + c:GetNearClipPlane() + c:GetFarClipPlane()",
            (_, r) => Assert.Equal(90.5, Convert.ToDouble(r), 3)),
        new("GetOrthographicSize with a size sets it", true,
            "self.Camera:GetOrthographicSize(5) local first = self.Camera:GetOrthographicSize() self.Camera:SetOrthographicSize(2) return first * 10 + self.Camera:GetOrthographicSize()",
            (_, r) => Assert.Equal(52.0, Convert.ToDouble(r), 3)),
        new("an object without a camera is no valid camera and gets none", false,
            "return self.Camera:IsValid(true)",
            (obj, r) => Assert.Equal((false, null), (r, obj.GetComponent<Camera>()))),
        new("screen to world at a distance along the view ray", true,
            "return self.Camera:ScreenToWorldPoint(Vector2(cx, cy), 10)", (_, r) => Near(RayOrigin + new Vector3(0f, 0f, 10f), r)),
        new("screen to world on a plane behind the camera answers the point behind", true,
            "return self.Camera:ScreenToWorldPoint(Vector2(cx, cy), Plane(Vector3(0, 0, 1), 7))", (_, r) => Near(new Vector3(1f, 2f, -7f), r)),
        new("screen to world on a plane along the view ray answers the ray's origin", true,
            "return self.Camera:ScreenToWorldPoint(Vector2(cx, cy), Plane(Vector3(1, 0, 0), -5))", (_, r) => Near(RayOrigin, r)),
        new("world to screen drops the depth", true,
            "local p = self.Camera:WorldToScreenPoint(Vector3(1, 2, 13)) return Vector3(p.x - cx, p.y - cy, 0)", (_, r) => Near(Vector3.zero, r)),
        new("world to viewport keeps the distance in front", true,
            "return self.Camera:WorldToViewportPoint(Vector3(1, 2, 13))", (_, r) => Near(new Vector3(0.5f, 0.5f, 10f), r)),
        new("screen to viewport from the camera's pixels", true,
            "return self.Camera:ScreenToViewportPoint(Vector3(cx, cy, 0))", (_, r) => Near(new Vector3(0.5f, 0.5f, 0f), r)),
        new("a screenshot is a sprite of the screen's size and leaves the camera without a target", true,
            "local s = self.Camera:CaptureScreenShot() return Vector3(s.rect.width, s.rect.height, 0)",
            (obj, r) =>
            {
                Near(new Vector3(Screen.width, Screen.height, 0f), r);
                // The capture must not leave a render target behind, or the camera would stop
                // drawing to the screen.
                Assert.Null(obj.GetComponent<Camera>()!.targetTexture);
            }),
    };

    /// <summary>
    /// Puts the camera on before the script and shows the scene last, so the script finds a
    /// complete object when it is called.
    /// </summary>
    LuaBehaviour Scripted(bool hasCamera, string lua)
    {
        var obj = scene.Object("Eye", Eye);
        if (hasCamera) obj.AddComponent<Camera>();
        var script = scene.Script(obj, "function Run(cx, cy)\n" + lua + "\nend");
        scene.Show();
        return script;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_camera_member_reaches_its_camera(Case c)
    {
        var script = Scripted(c.HasCamera, c.Lua);

        c.Check(script.gameObject, Call(script, "Run", Screen.width / 2f, Screen.height / 2f));
        // Script errors are collected by the scene, so a failure that did not reach the result
        // still fails the test here.
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void The_field_of_view_tween_reaches_its_target_and_a_camera_drawing_into_a_texture_keeps_it_for_a_screenshot()
    {
        var script = Scripted(true, "self.Camera:AnimatedFOV(30, 0.5) return self.Camera:CaptureScreenShot().rect.width");
        var camera = script.gameObject.GetComponent<Camera>()!;
        // Its width differs from the screen's, so the width returned by the script tells which of
        // the two was captured.
        var target = new RenderTexture(64, 32);
        camera.targetTexture = target;

        Assert.Equal((double)Screen.width, Convert.ToDouble(Call(script, "Run", 0f, 0f)));
        // Longer than the 0.5 seconds of the tween, so the value below is the final one and not
        // one on the way.
        scene.Seconds(0.7f);

        Assert.Equal(30f, camera.fieldOfView, 3);
        Assert.Same(target, camera.targetTexture);
    }
}

/*
 * Checks the script calls that turn world points into screen points and back, and those that map a
 * screen point into a rectangle. Converter builds a script whose two functions make the round
 * trip, one by cutting the view ray with a plane and one by going a distance along it. The tests
 * call these functions with plain numbers and compare the returned coordinates within a small
 * tolerance. The rectangle tests use small scripts of their own on a plain object and on a panel.
 */
using Engine;
using Engine.Rendering;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.Physics;

public sealed class CanvasConversionTests : IDisposable
{
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>The game's camera sits at the origin looking along +z; the script maps a world point to the screen and back.</summary>
    LuaBehaviour Converter()
    {
        // Back returns the screen point's z as a fourth value, after the three coordinates, so a
        // test can check what depth the conversion kept.
        var script = scene.Script(scene.Object("Converter", Vector3.zero), """
            function Back(x, y, z, nx, ny, nz, d)
              local screen = _env:Canvas_WorldToScreen(Vector3(x, y, z))
              local point = _env:Canvas_ScreenToWorld(screen, Plane(Vector3(nx, ny, nz), d))
              return point.x, point.y, point.z, screen.z
            end
            function Along(x, y, z, distance)
              local point = _env:Canvas_ScreenToWorld(_env:Canvas_WorldToScreen(Vector3(x, y, z)), distance)
              return point.x, point.y, point.z
            end
            """);
        scene.Show();
        return script;
    }

    /// <summary>
    /// Reads the first three returned values only; a fourth one, as from Back, is left to the
    /// caller.
    /// </summary>
    static Vector3 Vector(object?[] values) => new(Convert.ToSingle(values[0]), Convert.ToSingle(values[1]), Convert.ToSingle(values[2]));

    /// <summary>
    /// A plane holds the points where normal · point + d = 0, so normal (0, 0, -1) with d = 5 means
    /// z = 5, and d = -5 means z = -5. The ray through (1, 2, 5) reaches that second plane
    /// backwards at (-1, -2, -5).
    /// </summary>
    [Theory]
    // The plane z = 5 facing the camera gives the point back.
    [InlineData(1f, 2f, 5f, 0f, 0f, -1f, 5f, 1f, 2f, 5f)]
    // A plane behind the camera still gives its point, along the ray backwards.
    [InlineData(1f, 2f, 5f, 0f, 0f, -1f, -5f, -1f, -2f, -5f)]
    public void A_screen_point_meets_a_plane_where_its_camera_ray_does(float x, float y, float z, float nx, float ny, float nz, float d,
        float ex, float ey, float ez)
    {
        var answer = Converter().CallFunction("Back", x, y, z, nx, ny, nz, d)!;

        var point = Vector(answer);
        Assert.Equal(ex, point.x, 0.01f);
        Assert.Equal(ey, point.y, 0.01f);
        Assert.Equal(ez, point.z, 0.01f);
        // The screen point carries no depth, which is why the way back needs a plane or a
        // distance.
        Assert.Equal(0.0, Convert.ToDouble(answer[3]));
    }

    /// <summary>
    /// Normal (0, 1, 0) with d = -1 is the plane y = 1. The ray runs along z and never meets it, so
    /// the answer falls back to the ray's start.
    /// </summary>
    [Fact]
    public void A_ray_parallel_to_the_plane_gives_the_ray_s_origin()
    {
        var script = Converter();
        var camera = scene.Game.InteractableCamera!;
        var ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f)));

        // The plane y = 1 runs along the camera's view ray through the screen's centre.
        var point = Vector(script.CallFunction("Back", 0f, 0f, 5f, 0f, 1f, 0f, -1f)!);

        Assert.Equal(ray.origin.z, point.z, 0.001f);
        Assert.Equal(ray.origin.y, point.y, 0.001f);
    }

    [Fact]
    public void A_screen_point_at_a_distance_along_its_ray_is_the_world_point_it_came_from()
    {
        var script = Converter();
        var camera = scene.Game.InteractableCamera!;
        // The distance counts from the ray's origin, so the test measures from there instead of
        // assuming that the ray starts at the camera's position.
        var origin = camera.ScreenPointToRay(camera.WorldToScreenPoint(new Vector3(1f, 2f, 5f))).origin;

        var point = Vector(script.CallFunction("Along", 1f, 2f, 5f, Vector3.Distance(origin, new Vector3(1f, 2f, 5f)))!);

        Assert.Equal(1f, point.x, 0.01f);
        Assert.Equal(2f, point.y, 0.01f);
        Assert.Equal(5f, point.z, 0.01f);
    }

    /// <summary>
    /// The object has no RectTransform, so the call must answer false without throwing and name the
    /// object in the error.
    /// </summary>
    [Fact]
    public void A_canvas_object_without_a_rectangle_answers_false_and_logs_its_name()
    {
        using var expected = Log.Capture();
        var script = scene.Script(scene.Object("Plain", Vector3.zero), """
            function Local() return _env:RectTransformUtility_ScreenPointToLocalPointInRectangle(self, Vector2(1, 1), self) end
            """);
        scene.Show();

        Assert.Equal(false, Call(script, "Local"));
        Assert.Contains("Plain does not have a RectTransform component!", scene.Errors);
    }

    [Fact]
    public void A_point_on_a_rectangle_answers_a_table_of_the_success_flag_and_the_local_point()
    {
        var panel = scene.Object("Panel", Vector3.zero);
        var rect = panel.AddComponent<Engine.UI.RectTransform>();
        // With the pivot in the lower left corner the rectangle spans 0 to 100 both ways, so the
        // screen point (30, 40) lies inside it and keeps its numbers.
        rect.pivot = Vector2.zero;
        rect.sizeDelta = new Vector2(100f, 100f);
        var script = scene.Script(panel, """
            function Local()
              local answer = _env:RectTransformUtility_ScreenPointToLocalPointInRectangle(self, Vector2(30, 40), self)
              return answer[1], answer[2].x, answer[2].y
            end
            """);
        scene.Show();

        // The flag is compared as it is, while the coordinates are rounded to three decimals to
        // absorb float error.
        Assert.Equal([true, 30.0, 40.0], script.CallFunction("Local")!.Select(v => v is bool ? v : Math.Round(Convert.ToDouble(v), 3)));
    }
}

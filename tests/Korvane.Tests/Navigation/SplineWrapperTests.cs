/*
 * Runs short Lua bodies against a spline container on a moved, turned and scaled object and
 * compares the answers with values worked out from that object's transform. The Cases table pairs
 * a script body with a check, and one theory builds the track, attaches the script, shows the
 * scene, calls "Run" and hands the answer to the check. Container calls are expected in world
 * space, apart from the length, while the "_env" calls take a bare spline and stay in its own
 * space. Two further tests cover an object without a container and splines that do not exist.
 */
using Engine;
using Engine.Splines;
using Korvane.Tests.Physics;
using static Korvane.Tests.Physics.PhysicsScene;

namespace Korvane.Tests.Navigation;

/// <summary>Script calls of the spline container wrapper and the spline doors of "_env", on a moved, turned and scaled track.</summary>
public sealed class SplineWrapperTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so a script that edits the spline
    /// list cannot disturb the next case.
    /// </summary>
    readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A case: the script's "Run" body and what its first answer must be, given the track's object.</summary>
    public sealed record Case(string Name, string Lua, Action<SceneObject, object?> Check)
    {
        /// <summary>
        /// The test runner shows this text, so a failing row is reported by its name instead of the
        /// record's full printout.
        /// </summary>
        public override string ToString() => Name;
    }

    // Local track: a straight line from the origin to (2, 0, 0); a second spline goes up.
    static Spline Straight() => new([new(Vector3.zero), new(new Vector3(1, 0, 0)), new(new Vector3(2, 0, 0))], SplineKind.CatmullRom);

    static Spline Rising() => new([new(Vector3.zero), new(new Vector3(0, 3, 0))], SplineKind.CatmullRom);

    static SplineContainer Track(SceneObject obj) => obj.GetComponent<SplineContainer>()!;

    static Vector3 World(SceneObject obj, Vector3 local) => obj.transform.TransformPoint(local);

    /// <summary>
    /// The answer must be exactly a boxed Vector3, so null or another type fails before any
    /// distance is measured.
    /// </summary>
    static void Near(Vector3 expected, object? actual, float tolerance = 1e-3f)
    {
        var vector = Assert.IsType<Vector3>(actual);
        Assert.True(Vector3.Distance(expected, vector) <= tolerance, $"expected {expected}, got {vector}");
    }

    /// <summary>
    /// Script numbers may arrive boxed in another numeric type, so the value is converted first and
    /// then compared within the tolerance.
    /// </summary>
    static void Number(float expected, object? actual, float tolerance = 1e-3f) => Assert.Equal(expected, Convert.ToSingle(actual), tolerance);

    /// <summary>
    /// The main track is 2 long, so 0.75 lies at local x = 1.5, and its length stays 2 although the
    /// object is scaled by 2. GetSpline counts from 1, while the list's Get and RemoveAt count from
    /// 0. In the GetSplines row the script takes the rising spline, removes the straight one and
    /// adds an empty one; a copied list would leave the straight spline first and fail the check.
    /// On the rising spline, 3 long, a point at height 2.25 projects to 2.25 / 3 = 0.75.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("GetSpline(1) is the main spline", "return self.SplineContainer:GetSpline(1)", (obj, r) => Assert.Same(Track(obj).splines[0], r)),
        new("GetSpline(2) is the second", "return self.SplineContainer:GetSpline(2)", (obj, r) => Assert.Same(Track(obj).splines[1], r)),
        new("GetSplines is the container's own list", "local l = self.SplineContainer:GetSplines() local second = l:Get(1) l:RemoveAt(0) l:Add(Spline()) return second",
            (obj, r) => { Assert.Equal(2, Track(obj).splines.Count); Assert.Same(Track(obj).splines[0], r); }),
        new("EvaluatePosition answers in world space", "return self.SplineContainer:EvaluatePosition(0.75)",
            (obj, r) => Near(World(obj, new Vector3(1.5f, 0, 0)), r)),
        new("EvaluateUpVector follows the object's turn", "return self.SplineContainer:EvaluateUpVector(0.5)",
            (obj, r) => Near(obj.transform.up, r)),
        new("EvaluateTangent is stretched by the object's scale", "return self.SplineContainer:EvaluateTangent(0.5)",
            (obj, r) => Near(obj.transform.localToWorldMatrix.MultiplyVector(new Vector3(1, 0, 0)), r)),
        new("GetLength is measured in the container's space", "return self.SplineContainer:GetLength()", (_, r) => Number(2f, r)),
        new("GetClosestPoint of the world end is 1", "return self.SplineContainer:GetClosestPoint(self.SplineContainer:EvaluatePosition(1))",
            (_, r) => Number(1f, r)),
        new("GetClosestPoint of the world start is 0", "return self.SplineContainer:GetClosestPoint(self.SplineContainer:EvaluatePosition(0))",
            (_, r) => Number(0f, r)),
        new("GetClosestPosition of a world point beside the track is its foot", "return self.SplineContainer:GetClosestPosition(self.SplineContainer:EvaluatePosition(0.5) + self.SplineContainer:EvaluateUpVector(0.5) * 5)",
            (obj, r) => Near(World(obj, new Vector3(1, 0, 0)), r)),
        new("Spline_EvaluatePosition answers in the spline's space", "return _env:Spline_EvaluatePosition(self.SplineContainer:GetSpline(2), 0.5)",
            (_, r) => Near(new Vector3(0, 1.5f, 0), r)),
        new("Spline_EvaluateUpVector", "return _env:Spline_EvaluateUpVector(self.SplineContainer:GetSpline(1), 0.2)", (_, r) => Near(Vector3.up, r)),
        new("Spline_EvaluateTangent", "return _env:Spline_EvaluateTangent(self.SplineContainer:GetSpline(2), 0.5)", (_, r) => Near(new Vector3(0, 3, 0), r)),
        new("Spline_GetLength", "return _env:Spline_GetLength(self.SplineContainer:GetSpline(2))", (_, r) => Number(3f, r)),
        new("Spline_GetClosestPoint takes a point in the spline's space", "return _env:Spline_GetClosestPoint(self.SplineContainer:GetSpline(2), Vector3(4, 2.25, 0))",
            (_, r) => Number(0.75f, r)),
        new("Spline_GetClosestPosition", "return _env:Spline_GetClosestPosition(self.SplineContainer:GetSpline(1), Vector3(0.5, -3, 1))",
            (_, r) => Near(new Vector3(0.5f, 0, 0), r)),
        new("IsValid is true with a container", "return self.SplineContainer:IsValid(false)", (_, r) => Assert.Equal(true, r)),
    };

    /// <summary>
    /// Position, turn and scale all differ from the identity, so an answer left in local space by
    /// mistake misses its expected world value. The container and script are in place before Show,
    /// and the script is called only after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_member_answers_from_the_container(Case c)
    {
        var obj = scene.Object("Track", new Vector3(10, 1, -4));
        obj.transform.rotation = Quaternion.Euler(0, 90, 20);
        obj.transform.localScale = new Vector3(2, 2, 2);
        obj.AddComponent<SplineContainer>().splines = [Straight(), Rising()];
        var script = scene.Script(obj, "function Run()\n" + c.Lua + "\nend");
        scene.Show();

        c.Check(obj, Call(script, "Run"));
        // A matching answer is not enough: the case also fails if the scene recorded an error on
        // the way.
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// Passing true asks for a container to be added, yet the answer must be false and the object
    /// must still have none afterwards.
    /// </summary>
    [Fact]
    public void IsValid_with_adding_asked_for_adds_no_container()
    {
        var obj = scene.Object("Bare", Vector3.zero);
        var script = scene.Script(obj, "function Run() return self.SplineContainer:IsValid(true) end");
        scene.Show();

        Assert.Equal(false, Call(script, "Run"));
        Assert.Null(obj.GetComponent<SplineContainer>());
    }

    /// <summary>
    /// The track holds two splines, so index 3 is the first one past the end; the second row passes
    /// nil where a spline is required.
    /// </summary>
    [Theory]
    [InlineData("self.SplineContainer:GetSpline(3)", "no spline 3")]
    [InlineData("_env:Spline_GetLength(nil)", "Spline is needed")]
    public void A_spline_that_is_not_there_is_a_script_error(string lua, string message)
    {
        var obj = scene.Object("Track", Vector3.zero);
        obj.AddComponent<SplineContainer>().splines = [Straight(), Rising()];
        var script = scene.Script(obj, $"function Run() return {lua} end");
        scene.Show();

        // Throws accepts only this exact exception type, not a derived one, and the message is
        // matched by a fragment so that surrounding script details may vary.
        var error = Assert.Throws<Engine.Lua.LuaScriptException>(() => Call(script, "Run"));
        Assert.Contains(message, error.Message);
    }
}

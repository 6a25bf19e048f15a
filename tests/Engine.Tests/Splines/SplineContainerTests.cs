/*
 * Checks that a SplineContainer answers in world space while its length stays in the spline's
 * local units. The theory puts one curve under four placements and compares each answer with the
 * local spline's, carried through the object's transform. A new container already holds a spline
 * at index 0, which the theory replaces and the other test clears.
 */
using Engine.Hosting;
using Engine.Splines;

namespace Engine.Tests.Splines;

public class SplineContainerTests
{
    /// <summary>
    /// Every scale is the same on all axes, so scale.x can stand for the whole scale in the checks.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Placements => new()
    {
        { "in place", Vector3.zero, Vector3.zero, Vector3.one },
        { "moved", new Vector3(4, -2, 7), Vector3.zero, Vector3.one },
        { "turned", Vector3.zero, new Vector3(30, 70, -20), Vector3.one },
        { "scaled by 2", new Vector3(1, 1, 1), new Vector3(0, 45, 0), new Vector3(2, 2, 2) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void World_answers_follow_the_object_and_the_length_stays_local(string name, Vector3 position, Vector3 euler, Vector3 scale)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Track");
        obj.transform.position = position;
        obj.transform.rotation = Quaternion.Euler(euler);
        obj.transform.localScale = scale;
        var container = obj.AddComponent<SplineContainer>();
        container.splines[0] = new Spline([new(new Vector3(0, 0, 0)), new(new Vector3(2, 0, 1)), new(new Vector3(4, 0, 0))], SplineKind.CatmullRom);
        float localLength = container.splines[0].GetLength();

        Assert.Equal(localLength, container.CalculateLength(), 1e-4f);
        foreach (float t in new[] { 0f, 0.3f, 1f })
        {
            var world = container.EvaluatePosition(t);
            Assert.True(Vector3.Distance(obj.transform.TransformPoint(container.splines[0].EvaluatePosition(t)), world) < 1e-3f, name);
            // The query lies on the curve itself, so the search should return both the point and
            // the t it came from.
            var (nearest, nearestT) = container.GetNearestPoint(world);
            // The allowance is 0.05 in local units, so it grows with the object: 0.1 at scale 2.
            Assert.True(Vector3.Distance(world, nearest) < 0.05f * scale.x, $"{name}: {world} vs {nearest}");
            Assert.Equal(t, nearestT, 0.02f);
            Assert.Equal(1f, container.EvaluateUpVector(t).magnitude, 1e-3f);
        }
        // Tangents scale with the object, twice as long at scale 2, while the up vectors above
        // keep length 1.
        Assert.Equal(scale.x * container.splines[0].EvaluateTangent(0.5f).magnitude, container.EvaluateTangent(0.5f).magnitude, 1e-3f);
    }

    [Fact]
    public void An_emptied_container_refuses_evaluation_with_a_clear_error()
    {
        using var host = new HeadlessHost();
        var container = new SceneObject("Empty").AddComponent<SplineContainer>();
        container.splines.Clear();

        var error = Assert.Throws<InvalidOperationException>(() => container.EvaluatePosition(0.5f));
        Assert.Contains("no spline", error.Message);
        // Asking for the main spline of an empty container gives null; only evaluation throws.
        Assert.Null(container.MainSpline);
    }
}

using Engine;
using Engine.Splines;

namespace Korvane.API;

/// <summary>
/// The object's spline container: its splines by 1-based index or as its own live list, and the main
/// spline's evaluation in world space, with its length measured in the container's space.
/// </summary>
public sealed class KorvaneSplineContainer : ComponentWrapper<SplineContainer>
{
    // The spline system's coarse sampling and refinement for nearest points.
    internal const int NearestResolution = 4;
    internal const int NearestIterations = 2;

    public KorvaneSplineContainer(KorvaneObject pObj) : base(pObj, addsMissing: false) { }

    /// <summary>The spline at the 1-based <paramref name="index"/>; one past the end is a call on an invalid wrapper.</summary>
    public Spline GetSpline(int index)
    {
        var splines = Wrapped.splines;
        int at = KorvaneEnvironment.FixIndex(index);
        return at < splines.Count ? splines[at]
            : throw new InvalidOperationException($"the spline container has no spline {at + 1} (it holds {splines.Count})");
    }

    /// <summary>The container's own list: what a script adds or removes there changes the container.</summary>
    public SplineList GetSplines() => new(Wrapped.splines);

    public Vector3 EvaluatePosition(float t) => Wrapped.EvaluatePosition(t);

    public Vector3 EvaluateUpVector(float t) => Wrapped.EvaluateUpVector(t);

    public Vector3 EvaluateTangent(float t) => Wrapped.EvaluateTangent(t);

    public float GetLength() => Wrapped.CalculateLength();

    public float GetClosestPoint(Vector3 pos) => Wrapped.GetNearestPoint(pos, NearestResolution, NearestIterations).T;

    public Vector3 GetClosestPosition(Vector3 pos) => Wrapped.GetNearestPoint(pos, NearestResolution, NearestIterations).Position;
}

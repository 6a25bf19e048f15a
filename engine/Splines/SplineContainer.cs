namespace Engine.Splines;

/// <summary>
/// Holds an object's splines in the object's own space; the first is the main one. The evaluations
/// here answer in world space for the main spline, while lengths stay in the object's space (a scaled
/// object does not change them).
/// </summary>
public sealed class SplineContainer : Component
{
    public List<Spline> splines = [new Spline()];

    /// <summary>The first spline, or null when the list was emptied.</summary>
    public Spline? MainSpline => splines.Count > 0 ? splines[0] : null;

    public Vector3 EvaluatePosition(float t) => transform.TransformPoint(Main.EvaluatePosition(t));

    /// <summary>The world tangent, not normalised: the object's scale stretches it.</summary>
    public Vector3 EvaluateTangent(float t) => transform.localToWorldMatrix.MultiplyVector(Main.EvaluateTangent(t));

    public Vector3 EvaluateUpVector(float t) => transform.localToWorldMatrix.MultiplyVector(Main.EvaluateUpVector(t)).normalized;

    public float CalculateLength() => Main.GetLength();

    /// <summary>The main spline's point nearest to the world <paramref name="worldPoint"/>, in world space, and its t.</summary>
    public (Vector3 Position, float T) GetNearestPoint(Vector3 worldPoint, int resolution = 4, int iterations = 2)
    {
        var (local, t) = Main.GetNearestPoint(transform.InverseTransformPoint(worldPoint), resolution, iterations);
        return (transform.TransformPoint(local), t);
    }

    Spline Main => MainSpline ?? throw new InvalidOperationException("the spline container holds no spline");
}

using Engine;
using Engine.Splines;

namespace Korvane.API;

// Stateless doors to splines scripts hold, in the spline's own space; like the other asset doors they
// keep working after the environment is cleaned up.
public sealed partial class KorvaneEnvironment
{
    public Vector3 Spline_EvaluatePosition(Spline spline, float t) => Required(spline).EvaluatePosition(t);
    public Vector3 Spline_EvaluateUpVector(Spline spline, float t) => Required(spline).EvaluateUpVector(t);
    public Vector3 Spline_EvaluateTangent(Spline spline, float t) => Required(spline).EvaluateTangent(t);
    public float Spline_GetLength(Spline spline) => Required(spline).GetLength();

    public float Spline_GetClosestPoint(Spline spline, Vector3 localPos) => Nearest(spline, localPos).T;

    public Vector3 Spline_GetClosestPosition(Spline spline, Vector3 localPos) => Nearest(spline, localPos).Position;

    static (Vector3 Position, float T) Nearest(Spline spline, Vector3 localPos) =>
        Required(spline).GetNearestPoint(localPos, KorvaneSplineContainer.NearestResolution, KorvaneSplineContainer.NearestIterations);
}

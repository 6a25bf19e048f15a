namespace Engine.Splines;

// The point of a spline nearest to a given one, by sampling and narrowing.
public sealed partial class Spline
{
    /// <summary>
    /// The nearest point to <paramref name="point"/> (in the spline's space) and its t: each curve is
    /// sampled in <paramref name="resolution"/> chords, the nearest chord is kept, and each of the
    /// <paramref name="iterations"/> samples the stretch around it again as finely. The answer lies on the
    /// spline; its precision grows with both settings.
    /// </summary>
    public (Vector3 Position, float T) GetNearestPoint(Vector3 point, int resolution = 4, int iterations = 2)
    {
        if (CurveCount == 0) return (EvaluatePosition(0f), 0f);
        int chords = Math.Clamp(resolution, 1, 1024);
        int rounds = Math.Clamp(iterations, 0, 64);

        var best = (Curve: 0, U: 0f, Distance: float.PositiveInfinity);
        for (int c = 0; c < CurveCount; c++)
        {
            var (u, distance) = NearestOnChords(Curve(c), point, 0f, 1f, chords);
            if (distance < best.Distance) best = (c, u, distance);
        }

        var curve = Curve(best.Curve);
        float width = 1f / chords;
        for (int round = 0; round < rounds; round++)
        {
            float from = Math.Max(0f, best.U - width), to = Math.Min(1f, best.U + width);
            best.U = NearestOnChords(curve, point, from, to, chords).U;
            width = (to - from) / chords;
        }
        return (curve.Position(best.U), ToT(best.Curve, best.U));
    }

    // The parameter of the nearest point on the chords between even steps from `from` to `to`.
    static (float U, float Distance) NearestOnChords(BezierCurve curve, Vector3 point, float from, float to, int chords)
    {
        var found = (U: from, Distance: float.PositiveInfinity);
        var start = curve.Position(from);
        for (int i = 1; i <= chords; i++)
        {
            float uEnd = from + (to - from) * i / chords, uStart = from + (to - from) * (i - 1) / chords;
            var end = curve.Position(uEnd);
            var chord = end - start;
            float lengthSquared = chord.sqrMagnitude;
            float along = lengthSquared > 0f ? Mathf.Clamp01(Vector3.Dot(point - start, chord) / lengthSquared) : 0f;
            float distance = (start + chord * along - point).sqrMagnitude;
            if (distance < found.Distance) found = (uStart + (uEnd - uStart) * along, distance);
            start = end;
        }
        return found;
    }
}

namespace Engine.Splines;

/// <summary>
/// Distances along each curve of a spline at even steps of the curve's own parameter, so that t (a share
/// of the length) and a point on a curve convert both ways without measuring again.
/// </summary>
internal sealed class LengthTable
{
    const int Steps = 64;

    // For each curve, the distance from the spline's start at each step (Steps + 1 entries).
    readonly float[][] distances;

    public float Total { get; }

    public LengthTable(Spline spline)
    {
        distances = new float[spline.CurveCount][];
        float run = 0f;
        for (int c = 0; c < distances.Length; c++)
        {
            var curve = spline.Curve(c);
            var row = distances[c] = new float[Steps + 1];
            row[0] = run;
            var previous = curve.P0;
            for (int s = 1; s <= Steps; s++)
            {
                var point = curve.Position(s / (float)Steps);
                run += Vector3.Distance(previous, point);
                row[s] = run;
                previous = point;
            }
        }
        Total = run;
    }

    public (int Curve, float U) Locate(float t)
    {
        int curves = distances.Length;
        if (Total <= 0f)
        {
            float spread = t * curves;
            int even = Math.Min((int)spread, curves - 1);
            return (even, spread - even);
        }
        float goal = t * Total;
        int c = 0;
        while (c < curves - 1 && distances[c][Steps] < goal) c++;
        var row = distances[c];
        int s = Array.BinarySearch(row, goal);
        if (s >= 0) return (c, s / (float)Steps);
        int above = Math.Clamp(~s, 1, Steps);
        float span = row[above] - row[above - 1];
        float within = span > 0f ? Mathf.Clamp01((goal - row[above - 1]) / span) : 0f;
        return (c, (above - 1 + within) / Steps);
    }

    public float ToT(int curve, float u)
    {
        if (Total <= 0f) return (curve + u) / distances.Length;
        var row = distances[curve];
        float step = Mathf.Clamp01(u) * Steps;
        int below = Math.Min((int)step, Steps - 1);
        float at = row[below] + (row[below + 1] - row[below]) * (step - below);
        return Mathf.Clamp01(at / Total);
    }
}

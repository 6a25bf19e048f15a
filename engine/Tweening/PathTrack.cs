namespace Engine.Tweening;

/// <summary>
/// A path from the start position through waypoints, travelled at an even speed: positions are found by
/// distance along it. Curves are measured from samples taken when the tween starts.
/// </summary>
internal sealed class PathTrack : Vector3Track
{
    const int CurveSamples = 16;

    readonly Vector3[] waypoints;
    readonly PathType type;
    Vector3[] points = [];
    // Distance along the path at each sample; samplesPerSegment samples to a segment.
    float[] distances = [];
    float[] waypointDistances = [];
    int samplesPerSegment = 1;

    public PathTrack(Vector3[] waypoints, PathType type)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0) throw new ArgumentException("a path needs at least one waypoint", nameof(waypoints));
        this.waypoints = [.. waypoints];
        this.type = type;
    }

    public Vector3 LastWaypoint => waypoints[^1];

    float Length => distances[^1];

    public override void Prepare(ref Vector3 from, ref Vector3 to)
    {
        points = [from, .. waypoints];
        samplesPerSegment = type == PathType.CatmullRom ? CurveSamples : 1;
        distances = new float[waypoints.Length * samplesPerSegment + 1];
        Vector3 previous = points[0];
        for (int k = 1; k < distances.Length; k++)
        {
            Vector3 sample = Sample(k, 0f);
            distances[k] = distances[k - 1] + Vector3.Distance(previous, sample);
            previous = sample;
        }
        waypointDistances = new float[waypoints.Length];
        for (int i = 0; i < waypoints.Length; i++) waypointDistances[i] = distances[(i + 1) * samplesPerSegment];
        to = points[^1];
    }

    /// <summary>The point at progress <paramref name="t"/> of the distance; <paramref name="from"/> may be the start moved on (incremental loops).</summary>
    public override Vector3 Lerp(Vector3 from, Vector3 to, float t)
    {
        Vector3 shift = from - points[0];
        if (Length <= 0f) return points[0] + shift;
        float distance = DistanceAt(t);
        int k = LastAtOrBefore(distances, distance);
        if (k >= distances.Length - 1) return points[^1] + shift;
        float span = distances[k + 1] - distances[k];
        float within = span > 0f ? (distance - distances[k]) / span : 0f;
        return Sample(k, within) + shift;
    }

    public int WaypointCount => waypointDistances.Length;

    /// <summary>How far along the path progress <paramref name="t"/> is.</summary>
    public float DistanceAt(float t) => Math.Clamp(t, 0f, 1f) * Length;

    public float WaypointDistance(int index) => waypointDistances[index];

    /// <summary>How many waypoints lie at most <paramref name="distance"/> along the path.</summary>
    public int WaypointsUpTo(float distance) => LastAtOrBefore(waypointDistances, distance) + 1;

    /// <summary>How many waypoints lie less than <paramref name="distance"/> along the path.</summary>
    public int WaypointsBefore(float distance) => LastAtOrBefore(waypointDistances, MathF.BitDecrement(distance)) + 1;

    /// <summary>The index of the last value at most <paramref name="value"/> in an ascending array; -1 when there is none.</summary>
    static int LastAtOrBefore(float[] ascending, float value)
    {
        int low = 0, high = ascending.Length - 1, found = -1;
        while (low <= high)
        {
            int middle = (low + high) >> 1;
            if (ascending[middle] <= value)
            {
                found = middle;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }
        return found;
    }

    /// <summary>The point <paramref name="within"/> of the way from sample <paramref name="k"/> to the next.</summary>
    Vector3 Sample(int k, float within)
    {
        int segment = Math.Min(k / samplesPerSegment, points.Length - 2);
        float u = (k - segment * samplesPerSegment + within) / samplesPerSegment;
        return type == PathType.CatmullRom ? CatmullRom(segment, u) : Vector3.LerpUnclamped(points[segment], points[segment + 1], u);
    }

    /// <summary>The uniform Catmull-Rom curve through points[segment] and points[segment + 1]; the ends are extended in a straight line.</summary>
    Vector3 CatmullRom(int segment, float u)
    {
        Vector3 p1 = points[segment];
        Vector3 p2 = points[segment + 1];
        Vector3 p0 = segment > 0 ? points[segment - 1] : p1 + (p1 - p2);
        Vector3 p3 = segment + 2 < points.Length ? points[segment + 2] : p2 + (p2 - p1);
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}

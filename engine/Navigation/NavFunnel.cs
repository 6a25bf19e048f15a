namespace Engine.Navigation;

/// <summary>
/// Pulls a path taut through a row of portals (the string pulling of a funnel): the corners are the
/// portal ends the straight way has to bend round, so a clear line across many regions is one segment.
/// </summary>
internal static class NavFunnel
{
    /// <summary>The corners after the start, each with the index of the portal it lies on (-1 for the end).</summary>
    public static List<(float X, float Z, int Portal)> Pull(float sx, float sz, float ex, float ez, IReadOnlyList<(float Lx, float Lz, float Rx, float Rz)> portals)
    {
        var corners = new List<(float X, float Z, int Portal)>();
        (float X, float Z) apex = (sx, sz), left = apex, right = apex;
        int leftAt = -1, rightAt = -1;
        for (int i = 0; i <= portals.Count; i++)
        {
            var (lx, lz, rx, rz) = i < portals.Count ? portals[i] : (ex, ez, ex, ez);
            // The right side narrows when the new right end turns toward the left one.
            if (Turn(apex, right, (rx, rz)) >= 0f)
            {
                if (apex == right || Turn(apex, left, (rx, rz)) < 0f) (right, rightAt) = ((rx, rz), i);
                else
                {
                    corners.Add((left.X, left.Z, Portal(leftAt, portals.Count)));
                    (apex, right, rightAt) = (left, left, leftAt);
                    i = leftAt;
                    continue;
                }
            }
            if (Turn(apex, left, (lx, lz)) <= 0f)
            {
                if (apex == left || Turn(apex, right, (lx, lz)) > 0f) (left, leftAt) = ((lx, lz), i);
                else
                {
                    corners.Add((right.X, right.Z, Portal(rightAt, portals.Count)));
                    (apex, left, leftAt) = (right, right, rightAt);
                    i = rightAt;
                    continue;
                }
            }
        }
        corners.Add((ex, ez, -1));
        return corners;
    }

    // The end stands in as one more portal; a corner there is the end.
    static int Portal(int at, int count) => at < count ? at : -1;

    /// <summary>Above zero when <paramref name="b"/> lies anticlockwise of <paramref name="a"/> seen from <paramref name="o"/> (x right, z up).</summary>
    public static float Turn((float X, float Z) o, (float X, float Z) a, (float X, float Z) b) =>
        (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);
}

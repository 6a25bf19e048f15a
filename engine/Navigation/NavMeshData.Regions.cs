namespace Engine.Navigation;

/// <summary>A rectangle of cells [X0, X1) by [Z0, Z1), every neighbouring pair inside it joined.</summary>
internal readonly record struct NavRegion(int X0, int Z0, int X1, int Z1);

/// <summary>
/// A shared edge from one region into region <see cref="To"/>, between (Ax, Az) and (Bx, Bz) on the ground
/// plane of the data's own space.
/// </summary>
internal readonly record struct NavPortal(int To, float Ax, float Az, float Bx, float Bz)
{
    public float MidX => (Ax + Bx) * 0.5f;
    public float MidZ => (Az + Bz) * 0.5f;
}

// The walkable cells merged into rectangles, the polygons that paths are searched over: far fewer than
// the cells, and each one convex, so a path crosses it in a straight line.
public sealed partial class NavMeshData
{
    NavRegion[]? regions;
    NavPortal[][]? portals;
    int[]? regionOf;

    internal NavRegion[] Regions { get { EnsureRegions(); return regions!; } }

    internal NavPortal[][] Portals { get { EnsureRegions(); return portals!; } }

    /// <summary>The region a walkable cell belongs to.</summary>
    internal int RegionOf(int cell) { EnsureRegions(); return regionOf![cell]; }

    void EnsureRegions()
    {
        if (regions is not null) return;
        var of = new int[floors.Length];
        Array.Fill(of, -1);
        var found = new List<NavRegion>();
        bool Free(int c) => Walkable(c) && of[c] < 0;
        bool RowFits(int x0, int x1, int z)
        {
            for (int x = x0; x < x1; x++)
            {
                int c = z * Width + x;
                if (!Free(c) || !Joined(c - Width, c) || (x > x0 && !Joined(c - 1, c))) return false;
            }
            return true;
        }
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                if (!Free(z * Width + x)) continue;
                int x1 = x + 1;
                while (x1 < Width && Free(z * Width + x1) && Joined(z * Width + x1 - 1, z * Width + x1)) x1++;
                int z1 = z + 1;
                while (z1 < Depth && RowFits(x, x1, z1)) z1++;
                for (int rz = z; rz < z1; rz++)
                    for (int rx = x; rx < x1; rx++) of[rz * Width + rx] = found.Count;
                found.Add(new NavRegion(x, z, x1, z1));
            }
        regionOf = of;
        portals = found.Select(r => PortalsOf(r, of).ToArray()).ToArray();
        regions = [.. found];
    }

    // The runs of joined cells along each of the region's four sides, one portal per neighbouring region.
    IEnumerable<NavPortal> PortalsOf(NavRegion r, int[] of)
    {
        foreach (var portal in Side(r.Z0, r.Z1, z => (z * Width + r.X1 - 1, r.X1 < Width ? z * Width + r.X1 : -1), of, (a, b) => Along(r.X1, a, b, alongZ: true))) yield return portal;
        foreach (var portal in Side(r.Z0, r.Z1, z => (z * Width + r.X0, r.X0 > 0 ? z * Width + r.X0 - 1 : -1), of, (a, b) => Along(r.X0, a, b, alongZ: true))) yield return portal;
        foreach (var portal in Side(r.X0, r.X1, x => ((r.Z1 - 1) * Width + x, r.Z1 < Depth ? r.Z1 * Width + x : -1), of, (a, b) => Along(r.Z1, a, b, alongZ: false))) yield return portal;
        foreach (var portal in Side(r.X0, r.X1, x => (r.Z0 * Width + x, r.Z0 > 0 ? (r.Z0 - 1) * Width + x : -1), of, (a, b) => Along(r.Z0, a, b, alongZ: false))) yield return portal;
    }

    // Walks one side from `from` to `to`, grouping consecutive steps that cross into the same region.
    IEnumerable<NavPortal> Side(int from, int to, Func<int, (int Inner, int Outer)> pair, int[] of, Func<int, int, (float Ax, float Az, float Bx, float Bz)> segment)
    {
        int runStart = from, runRegion = -1;
        for (int i = from; i <= to; i++)
        {
            int region = -1;
            if (i < to && pair(i) is var (inner, outer) && outer >= 0 && Joined(inner, outer)) region = of[outer];
            if (region == runRegion) continue;
            if (runRegion >= 0)
            {
                var (ax, az, bx, bz) = segment(runStart, i);
                yield return new NavPortal(runRegion, ax, az, bx, bz);
            }
            (runRegion, runStart) = (region, i);
        }
    }

    (float Ax, float Az, float Bx, float Bz) Along(int line, int start, int end, bool alongZ)
    {
        float fixedAt = (alongZ ? Origin.x : Origin.z) + line * CellSize;
        float s = (alongZ ? Origin.z : Origin.x) + start * CellSize, e = (alongZ ? Origin.z : Origin.x) + end * CellSize;
        return alongZ ? (fixedAt, s, fixedAt, e) : (s, fixedAt, e, fixedAt);
    }
}

namespace Engine.Navigation;

/// <summary>One solid stretch of a column: from its bottom to its top, and whether the top can be stood on.</summary>
internal readonly record struct SolidSpan(float Bottom, float Top, bool Walkable);

/// <summary>The columns of a bake, each with the solid spans that the sources put in it.</summary>
internal sealed class SpanGrid
{
    readonly Vector3 origin;
    readonly float cell;
    // Per mesh: the lowest and highest surface it has in each column touched so far.
    readonly float[] low, high;
    readonly bool[] highWalkable;
    readonly int[] stamp;
    readonly List<int> touched = [];
    int mesh;

    public SpanGrid(Vector3 origin, float cell, int width, int depth)
    {
        this.origin = origin;
        this.cell = cell;
        Width = width;
        Depth = depth;
        Spans = new List<SolidSpan>?[width * depth];
        low = new float[width * depth];
        high = new float[width * depth];
        highWalkable = new bool[width * depth];
        stamp = new int[width * depth];
    }

    public int Width { get; }
    public int Depth { get; }
    public List<SolidSpan>?[] Spans { get; }

    // Only boxes covering a cell's middle count, so neighbours do not share an edge box.
    public void AddBox(Bounds box)
    {
        var (x0, z0, x1, z1) = Cells(box.min.x, box.min.z, box.max.x, box.max.z);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var (cx, cz) = Middle(x, z);
                if (cx < box.min.x || cx > box.max.x || cz < box.min.z || cz > box.max.z) continue;
                (Spans[z * Width + x] ??= []).Add(new SolidSpan(box.min.y, box.max.y, true));
            }
    }

    /// <summary>How many cells a mesh's triangles look at, each counted once per triangle.</summary>
    public long CoverageOf(Vector3[] corners)
    {
        long total = 0;
        for (int i = 0; i + 2 < corners.Length; i += 3)
        {
            var (x0, z0, x1, z1) = Cells(Min(corners, i, 0), Min(corners, i, 2), Max(corners, i, 0), Max(corners, i, 2));
            total += (long)Math.Max(0, x1 - x0 + 1) * Math.Max(0, z1 - z0 + 1);
        }
        return total;
    }

    /// <summary>
    /// A mesh is solid between its lowest and highest surface in each column (so the inside of a closed
    /// shape is no floor); its top is walkable where a triangle no steeper than the slope limit makes it.
    /// Level enough triangles count where they cover a cell's middle; steeper ones block every cell they touch.
    /// </summary>
    public void AddMesh(Vector3[] corners, float walkableLift)
    {
        mesh++;
        touched.Clear();
        for (int i = 0; i + 2 < corners.Length; i += 3)
        {
            Vector3 a = corners[i], b = corners[i + 1], c = corners[i + 2];
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.sqrMagnitude < 1e-12f) continue;
            float lift = MathF.Abs(normal.normalized.y);
            if (lift >= walkableLift) Level(a, b, c, normal);
            else Steep(a, b, c);
        }
        foreach (int at in touched) (Spans[at] ??= []).Add(new SolidSpan(low[at], high[at], highWalkable[at]));
    }

    void Level(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        var (x0, z0, x1, z1) = Cells(MathF.Min(a.x, MathF.Min(b.x, c.x)), MathF.Min(a.z, MathF.Min(b.z, c.z)), MathF.Max(a.x, MathF.Max(b.x, c.x)), MathF.Max(a.z, MathF.Max(b.z, c.z)));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var (px, pz) = Middle(x, z);
                if (!Inside(a, b, c, px, pz)) continue;
                // The plane's height over the cell's middle.
                float y = a.y - (normal.x * (px - a.x) + normal.z * (pz - a.z)) / normal.y;
                Put(z * Width + x, y, y, true);
            }
    }

    void Steep(Vector3 a, Vector3 b, Vector3 c)
    {
        float bottom = MathF.Min(a.y, MathF.Min(b.y, c.y)), top = MathF.Max(a.y, MathF.Max(b.y, c.y));
        var (x0, z0, x1, z1) = Cells(MathF.Min(a.x, MathF.Min(b.x, c.x)), MathF.Min(a.z, MathF.Min(b.z, c.z)), MathF.Max(a.x, MathF.Max(b.x, c.x)), MathF.Max(a.z, MathF.Max(b.z, c.z)));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float cx0 = origin.x + x * cell, cz0 = origin.z + z * cell;
                if (Touches(a, b, c, cx0, cz0, cx0 + cell, cz0 + cell)) Put(z * Width + x, bottom, top, false);
            }
    }

    void Put(int at, float bottom, float top, bool walkable)
    {
        if (stamp[at] != mesh)
        {
            stamp[at] = mesh;
            touched.Add(at);
            (low[at], high[at], highWalkable[at]) = (bottom, top, walkable);
            return;
        }
        low[at] = MathF.Min(low[at], bottom);
        if (top > high[at] + 1e-4f) (high[at], highWalkable[at]) = (top, walkable);
        else if (top >= high[at] - 1e-4f) highWalkable[at] |= walkable;
    }

    (int X0, int Z0, int X1, int Z1) Cells(float minX, float minZ, float maxX, float maxZ) =>
        (Math.Max(0, (int)MathF.Floor((minX - origin.x) / cell)), Math.Max(0, (int)MathF.Floor((minZ - origin.z) / cell)),
         Math.Min(Width - 1, (int)MathF.Floor((maxX - origin.x) / cell)), Math.Min(Depth - 1, (int)MathF.Floor((maxZ - origin.z) / cell)));

    (float X, float Z) Middle(int x, int z) => (origin.x + (x + 0.5f) * cell, origin.z + (z + 0.5f) * cell);

    static float Min(Vector3[] c, int i, int axis) => MathF.Min(c[i][axis], MathF.Min(c[i + 1][axis], c[i + 2][axis]));
    static float Max(Vector3[] c, int i, int axis) => MathF.Max(c[i][axis], MathF.Max(c[i + 1][axis], c[i + 2][axis]));

    static float Edge(float ax, float az, float bx, float bz, float px, float pz) => (bx - ax) * (pz - az) - (bz - az) * (px - ax);

    // Whether the point lies in the triangle seen from above, either winding.
    static bool Inside(Vector3 a, Vector3 b, Vector3 c, float px, float pz)
    {
        float e0 = Edge(a.x, a.z, b.x, b.z, px, pz), e1 = Edge(b.x, b.z, c.x, c.z, px, pz), e2 = Edge(c.x, c.z, a.x, a.z, px, pz);
        return (e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0);
    }

    // Whether the triangle seen from above meets the square: no edge of either separates them.
    static bool Touches(Vector3 a, Vector3 b, Vector3 c, float x0, float z0, float x1, float z1)
    {
        Span<(float X, float Z)> tri = [(a.x, a.z), (b.x, b.z), (c.x, c.z)];
        Span<(float X, float Z)> box = [(x0, z0), (x1, z0), (x1, z1), (x0, z1)];
        for (int i = 0; i < 3; i++)
        {
            var (p, q) = (tri[i], tri[(i + 1) % 3]);
            float nx = q.Z - p.Z, nz = p.X - q.X;
            if (nx == 0f && nz == 0f) continue;
            if (Separated(tri, box, nx, nz)) return false;
        }
        return !Separated(tri, box, 1f, 0f) && !Separated(tri, box, 0f, 1f);
    }

    static bool Separated(Span<(float X, float Z)> one, Span<(float X, float Z)> two, float nx, float nz)
    {
        float min1 = float.PositiveInfinity, max1 = float.NegativeInfinity, min2 = float.PositiveInfinity, max2 = float.NegativeInfinity;
        foreach (var (x, z) in one) { float d = x * nx + z * nz; min1 = MathF.Min(min1, d); max1 = MathF.Max(max1, d); }
        foreach (var (x, z) in two) { float d = x * nx + z * nz; min2 = MathF.Min(min2, d); max2 = MathF.Max(max2, d); }
        return max1 < min2 || max2 < min1;
    }
}

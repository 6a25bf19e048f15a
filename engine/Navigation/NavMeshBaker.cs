namespace Engine.Navigation;

/// <summary>
/// Bakes a walkable grid from solid boxes and triangle meshes: each column's floor is the lowest walkable
/// top with the agent's height free above it; places closer to anything unwalkable than the agent's
/// radius are dropped so the agent's middle can go anywhere that is left.
/// </summary>
public static class NavMeshBaker
{
    public static NavMeshData Bake(IReadOnlyCollection<Bounds> boxes, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        var sources = new NavMeshSources();
        sources.Boxes.AddRange(boxes);
        return Bake(sources, settings);
    }

    public static NavMeshData Bake(NavMeshSources sources, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(settings);
        if (!(settings.cellSize > 0f) || !(settings.agentHeight > 0f) || !(settings.agentRadius >= 0f) || !(settings.agentClimb >= 0f) || !(settings.maxSlope >= 0f))
            throw new ArgumentException("the cell size and agent height must be above zero and the radius, climb and slope not below it");
        if (sources.Count > settings.maxSources)
            throw new ArgumentException($"the scene has {sources.Count} navigation sources; at most {settings.maxSources} are baked");
        if (sources.TriangleCount > settings.maxTriangles)
            throw new ArgumentException($"the scene has {sources.TriangleCount} navigation triangles; at most {settings.maxTriangles} are baked");
        if (sources.Count == 0) return NavMeshData.Empty(settings);

        var area = Extent(sources);
        float cell = settings.cellSize;
        double columns = Math.Ceiling(area.size.x / cell), rows = Math.Ceiling(area.size.z / cell);
        if (!(columns * rows <= settings.maxCells))
            throw new ArgumentException($"the scene needs {columns * rows:0} navigation cells; at most {settings.maxCells} are baked (use larger cells)");

        var grid = new SpanGrid(area.min, cell, Math.Max(1, (int)columns), Math.Max(1, (int)rows));
        foreach (var box in sources.Boxes) grid.AddBox(box);
        var walkableLift = MathF.Cos(Math.Clamp(settings.maxSlope, 0f, 90f) * MathF.PI / 180f) - 1e-5f;
        long coverage = 0;
        foreach (var mesh in sources.Meshes)
        {
            coverage += grid.CoverageOf(mesh);
            if (coverage > settings.maxCoverage)
                throw new ArgumentException($"the scene's navigation triangles cover more than {settings.maxCoverage} cells; use larger cells or simpler meshes");
            grid.AddMesh(mesh, walkableLift);
        }

        var floors = new float[grid.Width * grid.Depth];
        for (int i = 0; i < floors.Length; i++) floors[i] = Floor(grid.Spans[i], settings.agentHeight);
        Erode(floors, grid.Width, grid.Depth, settings.agentRadius / cell, settings.agentClimb);
        return new NavMeshData(new Vector3(area.min.x, 0f, area.min.z), cell, grid.Width, grid.Depth, floors, settings.agentClimb);
    }

    static Bounds Extent(NavMeshSources sources)
    {
        Bounds? area = null;
        void Add(Bounds b) { if (area is { } a) { a.Encapsulate(b); area = a; } else area = b; }
        foreach (var box in sources.Boxes) Add(box);
        foreach (var mesh in sources.Meshes)
            foreach (var corner in mesh) Add(new Bounds(corner, Vector3.zero));
        return area!.Value;
    }

    static bool Ledge(float[] floors, int width, int depth, int cell, float climb)
    {
        int x = cell % width, z = cell / width;
        return (x > 0 && Steep(floors[cell], floors[cell - 1], climb)) || (x < width - 1 && Steep(floors[cell], floors[cell + 1], climb)) ||
               (z > 0 && Steep(floors[cell], floors[cell - width], climb)) || (z < depth - 1 && Steep(floors[cell], floors[cell + width], climb));
    }

    // Only the high side of a step counts: on the low side the step is an obstacle met at the cell's edge.
    static bool Steep(float here, float there, float climb) => !float.IsNaN(there) && here - there > climb;

    // The lowest walkable top with the agent's height clear above it, or NaN when the column has none.
    static float Floor(List<SolidSpan>? spans, float height)
    {
        if (spans is null) return float.NaN;
        float best = float.NaN;
        foreach (var span in spans)
        {
            if (!span.Walkable || (!float.IsNaN(best) && span.Top >= best)) continue;
            float top = span.Top;
            bool clear = spans.All(other => other.Top <= top || other.Bottom >= top + height);
            if (clear) best = top;
        }
        return best;
    }

    // Holes and ledges (the high side of a step beyond the climb) both keep the agent a radius away: a
    // cell goes when any part of it is nearer than the radius to a blocked cell, so a path may run
    // along the edge of what is left and still keep clear.
    static void Erode(float[] floors, int width, int depth, float radiusCells, float climb)
    {
        if (radiusCells <= 0f) return;
        var blocked = new bool[floors.Length];
        for (int i = 0; i < floors.Length; i++) blocked[i] = float.IsNaN(floors[i]) || Ledge(floors, width, depth, i, climb);
        int reach = (int)MathF.Ceiling(radiusCells);
        var offsets = new List<(int X, int Z)>();
        for (int dz = -reach; dz <= reach; dz++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                float gx = Math.Max(Math.Abs(dx) - 1, 0), gz = Math.Max(Math.Abs(dz) - 1, 0);
                if (gx * gx + gz * gz < radiusCells * radiusCells - 1e-4f) offsets.Add((dx, dz));
            }
        for (int z = -1; z <= depth; z++)
            for (int x = -1; x <= width; x++)
            {
                bool outside = x < 0 || z < 0 || x >= width || z >= depth;
                if (!outside && !blocked[z * width + x]) continue;
                foreach (var (dx, dz) in offsets)
                {
                    int nx = x + dx, nz = z + dz;
                    if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                    floors[nz * width + nx] = float.NaN;
                }
            }
    }
}

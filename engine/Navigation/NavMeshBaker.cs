namespace Engine.Navigation;

/// <summary>
/// Bakes a walkable grid from solid boxes (colliders' and meshes' world bounds): each column's floor is
/// the lowest top with the agent's height free above it; places closer to anything unwalkable than the
/// agent's radius are dropped so the agent's middle can go anywhere that is left.
/// </summary>
public static class NavMeshBaker
{
    public static NavMeshData Bake(IReadOnlyCollection<Bounds> sources, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(settings);
        if (!(settings.cellSize > 0f) || !(settings.agentHeight > 0f) || settings.agentRadius < 0f || settings.agentClimb < 0f)
            throw new ArgumentException("the cell size and agent height must be above zero and the radius and climb not below it");
        if (sources.Count > settings.maxSources)
            throw new ArgumentException($"the scene has {sources.Count} navigation sources; at most {settings.maxSources} are baked");
        if (sources.Count == 0) return NavMeshData.Empty(settings);

        var area = sources.First();
        foreach (var source in sources) area.Encapsulate(source);
        float cell = settings.cellSize;
        double columns = Math.Ceiling(area.size.x / cell), rows = Math.Ceiling(area.size.z / cell);
        if (!(columns * rows <= settings.maxCells))
            throw new ArgumentException($"the scene needs {columns * rows:0} navigation cells; at most {settings.maxCells} are baked (use larger cells)");

        int width = Math.Max(1, (int)columns), depth = Math.Max(1, (int)rows);
        var floors = new float[width * depth];
        var tops = new List<(float Bottom, float Top)>[width * depth];
        foreach (var box in sources)
        {
            var (x0, z0) = ((int)((box.min.x - area.min.x) / cell), (int)((box.min.z - area.min.z) / cell));
            var (x1, z1) = ((int)Math.Ceiling((box.max.x - area.min.x) / cell), (int)Math.Ceiling((box.max.z - area.min.z) / cell));
            for (int z = Math.Max(0, z0); z < Math.Min(depth, z1); z++)
                for (int x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
                {
                    // Only boxes covering the cell's middle count, so neighbours do not share an edge box.
                    float cx = area.min.x + (x + 0.5f) * cell, cz = area.min.z + (z + 0.5f) * cell;
                    if (cx < box.min.x || cx > box.max.x || cz < box.min.z || cz > box.max.z) continue;
                    (tops[z * width + x] ??= []).Add((box.min.y, box.max.y));
                }
        }
        for (int i = 0; i < floors.Length; i++) floors[i] = Floor(tops[i], settings.agentHeight);

        Erode(floors, width, depth, (int)MathF.Ceiling(settings.agentRadius / cell - 0.5f), settings.agentClimb);
        return new NavMeshData(new Vector3(area.min.x, 0f, area.min.z), cell, width, depth, floors, settings.agentClimb);
    }

    static bool Ledge(float[] floors, int width, int depth, int cell, float climb)
    {
        int x = cell % width, z = cell / width;
        return (x > 0 && Steep(floors[cell], floors[cell - 1], climb)) || (x < width - 1 && Steep(floors[cell], floors[cell + 1], climb)) ||
               (z > 0 && Steep(floors[cell], floors[cell - width], climb)) || (z < depth - 1 && Steep(floors[cell], floors[cell + width], climb));
    }

    static bool Steep(float here, float there, float climb) => !float.IsNaN(there) && MathF.Abs(here - there) > climb;

    // The lowest top with the agent's height clear above it, or NaN when the column has none.
    static float Floor(List<(float Bottom, float Top)>? spans, float height)
    {
        if (spans is null) return float.NaN;
        float best = float.NaN;
        foreach (var (_, top) in spans)
        {
            if (!float.IsNaN(best) && top >= best) continue;
            bool clear = spans.All(other => other.Top <= top || other.Bottom >= top + height);
            if (clear) best = top;
        }
        return best;
    }

    // Holes and ledges (a drop or rise beyond the climb to a neighbour) both keep the agent a radius away.
    static void Erode(float[] floors, int width, int depth, int radius, float climb)
    {
        if (radius <= 0) return;
        var blocked = new bool[floors.Length];
        for (int i = 0; i < floors.Length; i++) blocked[i] = float.IsNaN(floors[i]) || Ledge(floors, width, depth, i, climb);
        for (int z = -1; z <= depth; z++)
            for (int x = -1; x <= width; x++)
            {
                bool outside = x < 0 || z < 0 || x >= width || z >= depth;
                if (!outside && !blocked[z * width + x]) continue;
                for (int dz = -radius; dz <= radius; dz++)
                    for (int dx = -radius; dx <= radius; dx++)
                    {
                        int nx = x + dx, nz = z + dz;
                        if (nx < 0 || nz < 0 || nx >= width || nz >= depth || dx * dx + dz * dz > radius * radius) continue;
                        floors[nz * width + nx] = float.NaN;
                    }
            }
    }
}

namespace Engine.Navigation;

// Path finding over the grid: A* between cells, then the corners cut wherever the way is clear.
public sealed partial class NavMeshData
{
    // How far a start or destination off the mesh may be moved onto it.
    const int SnapCells = 8;

    /// <summary>
    /// The shortest path from <paramref name="start"/> to <paramref name="destination"/>. A destination
    /// that cannot be reached gives the path to the reachable place nearest to it (partial); a start that
    /// is not on or beside the mesh gives no path (invalid).
    /// </summary>
    public NavMeshPath FindPath(Vector3 start, Vector3 destination)
    {
        if (Width == 0 || NearestCell(start, SnapCells) is not { } from) return NavMeshPath.Invalid;
        int? goal = NearestCell(destination, Math.Max(Width, Depth));
        var cells = Search(from, goal, destination, out bool reached);
        bool complete = reached && goal is { } g && Centre(g) is var c && Flat(c - destination).sqrMagnitude <= CellSize * CellSize;
        var corners = Straighten(cells, Snap(start, from), complete ? Snap(destination, goal!.Value) : Centre(cells[^1]));
        return new NavMeshPath(corners, complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial);
    }

    // A point moved onto its cell's floor; a point outside the cell is moved to the cell's middle.
    Vector3 Snap(Vector3 point, int cell) => CellOf(point) == cell ? new Vector3(point.x, floors[cell], point.z) : Centre(cell);

    static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);

    static readonly (int X, int Z, float Cost)[] Steps =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, MathF.Sqrt(2f)), (1, -1, MathF.Sqrt(2f)), (-1, 1, MathF.Sqrt(2f)), (-1, -1, MathF.Sqrt(2f)),
    ];

    // The cells from `from` to the goal, or to the reached cell nearest to the destination.
    List<int> Search(int from, int? goal, Vector3 destination, out bool reached)
    {
        var cost = new Dictionary<int, float> { [from] = 0f };
        var came = new Dictionary<int, int>();
        var open = new PriorityQueue<int, float>();
        open.Enqueue(from, 0f);
        int closest = from;
        float closestDistance = Flat(Centre(from) - destination).sqrMagnitude;
        reached = false;
        while (open.TryDequeue(out int cell, out float priority))
        {
            if (priority - Estimate(cell, goal, destination) > cost[cell] + 1e-4f) continue;
            if (cell == goal) { reached = true; closest = cell; break; }
            float distance = Flat(Centre(cell) - destination).sqrMagnitude;
            if (distance < closestDistance) (closest, closestDistance) = (cell, distance);
            int x = cell % Width, z = cell / Width;
            foreach (var (dx, dz, step) in Steps)
            {
                int nx = x + dx, nz = z + dz;
                if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                int next = nz * Width + nx;
                if (!Joined(cell, next)) continue;
                // A diagonal step needs both cells beside it, so paths do not cut corners of obstacles.
                if (dx != 0 && dz != 0 && !(Joined(cell, z * Width + nx) && Joined(cell, nz * Width + x))) continue;
                float through = cost[cell] + step * CellSize;
                if (cost.TryGetValue(next, out float known) && known <= through) continue;
                cost[next] = through;
                came[next] = cell;
                open.Enqueue(next, through + Estimate(next, goal, destination));
            }
        }
        var path = new List<int> { closest };
        while (came.TryGetValue(path[^1], out int previous)) path.Add(previous);
        path.Reverse();
        return path;
    }

    float Estimate(int cell, int? goal, Vector3 destination)
    {
        if (goal is not { } g) return 0f;
        int dx = Math.Abs(cell % Width - g % Width), dz = Math.Abs(cell / Width - g / Width);
        return (Math.Max(dx, dz) + (MathF.Sqrt(2f) - 1f) * Math.Min(dx, dz)) * CellSize;
    }

    // Keeps only the corners where the way to the next one is not clear.
    List<Vector3> Straighten(List<int> cells, Vector3 start, Vector3 end)
    {
        var corners = new List<Vector3> { start };
        var points = cells.Select(Centre).ToList();
        points[0] = start;
        points[^1] = end;
        int at = 0;
        while (at < points.Count - 1)
        {
            int far = at + 1;
            for (int next = points.Count - 1; next > at + 1; next--)
                if (Clear(points[at], points[next])) { far = next; break; }
            corners.Add(points[far]);
            at = far;
        }
        if (corners.Count == 1) corners.Add(end);
        return corners;
    }

    /// <summary>Whether the straight way between two points crosses only walkable, joined cells.</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        if (CellOf(a) is not { } cell) return false;
        float length = Vector3.Distance(Flat(a), Flat(b));
        int samples = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.25f)));
        for (int i = 1; i <= samples; i++)
        {
            var point = Vector3.Lerp(a, b, i / (float)samples);
            if (CellOf(point) is not { } next || !Walkable(next)) return false;
            if (next != cell && !Joined(cell, next)) return false;
            // Passing exactly through a grid corner must not slip between two diagonal blockers.
            if (next != cell && next % Width != cell % Width && next / Width != cell / Width &&
                !(Joined(cell, cell / Width * Width + next % Width) && Joined(cell, next / Width * Width + cell % Width))) return false;
            cell = next;
        }
        return true;
    }
}

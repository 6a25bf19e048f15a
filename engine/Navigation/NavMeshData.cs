namespace Engine.Navigation;

/// <summary>
/// A baked navigation mesh: a grid of walkable cells, each with its floor height, over the ground plane
/// from <see cref="Origin"/>. Neighbouring cells join when their floors differ by at most the climb.
/// </summary>
public sealed partial class NavMeshData
{
    readonly float[] floors;

    internal NavMeshData(Vector3 origin, float cellSize, int width, int depth, float[] floors, float climb)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        this.floors = floors;
        Climb = climb;
    }

    internal static NavMeshData Empty(NavMeshBuildSettings settings) => new(Vector3.zero, settings.cellSize, 0, 0, [], settings.agentClimb);

    public Vector3 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public float Climb { get; }

    public int WalkableCells => floors.Count(f => !float.IsNaN(f));

    /// <summary>The floor under a point's cell, or null where nothing is walkable.</summary>
    public float? FloorAt(Vector3 point) => WalkableCellAt(point) is { } cell ? floors[cell] : null;

    // Corners of paths lie on the edges of cells; a point on an edge belongs to whichever side is walkable.
    static readonly (float X, float Z)[] EdgeNudges = [(0f, 0f), (-1f, 0f), (1f, 0f), (0f, -1f), (0f, 1f), (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)];

    internal int? WalkableCellAt(Vector3 point)
    {
        float nudge = CellSize * 1e-3f;
        foreach (var (x, z) in EdgeNudges)
            if (CellOf(new Vector3(point.x + x * nudge, 0f, point.z + z * nudge)) is { } cell && Walkable(cell)) return cell;
        return null;
    }

    /// <summary>Whether a point stands on the mesh: over a walkable cell and within the climb of its floor.</summary>
    public bool Contains(Vector3 point) => FloorAt(point) is { } floor && MathF.Abs(point.y - floor) <= Math.Max(Climb, CellSize);

    internal int? CellOf(Vector3 point)
    {
        int x = (int)MathF.Floor((point.x - Origin.x) / CellSize), z = (int)MathF.Floor((point.z - Origin.z) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth ? z * Width + x : null;
    }

    internal bool Walkable(int cell) => !float.IsNaN(floors[cell]);

    internal Vector3 Centre(int cell) =>
        new(Origin.x + (cell % Width + 0.5f) * CellSize, floors[cell], Origin.z + (cell / Width + 0.5f) * CellSize);

    internal bool Joined(int from, int to) => Walkable(to) && MathF.Abs(floors[from] - floors[to]) <= Climb;

    /// <summary>The walkable cell nearest to a point (by its grid distance, then height), within <paramref name="maxCells"/> cells.</summary>
    internal int? NearestCell(Vector3 point, int maxCells)
    {
        float fx = (point.x - Origin.x) / CellSize - 0.5f, fz = (point.z - Origin.z) / CellSize - 0.5f;
        int cx = (int)MathF.Round(fx), cz = (int)MathF.Round(fz);
        int? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int ring = 0; ring <= maxCells; ring++)
        {
            for (int z = cz - ring; z <= cz + ring; z++)
                for (int x = cx - ring; x <= cx + ring; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != ring || x < 0 || z < 0 || x >= Width || z >= Depth) continue;
                    int cell = z * Width + x;
                    if (!Walkable(cell)) continue;
                    float distance = (Centre(cell) - point).sqrMagnitude;
                    if (distance < bestDistance) (best, bestDistance) = (cell, distance);
                }
            // A cell in a further ring is at least this far, so the search can stop once it is beaten.
            if (best is not null && (ring + 1) * CellSize * (ring + 1) * CellSize > bestDistance) break;
        }
        return best;
    }
}

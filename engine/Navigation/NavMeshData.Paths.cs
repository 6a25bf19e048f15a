namespace Engine.Navigation;

// Path finding over this data alone, placed where it was baked.
public sealed partial class NavMeshData : INavFloor
{
    NavGraph? alone;

    /// <summary>
    /// The shortest path from <paramref name="start"/> to <paramref name="destination"/> over this data
    /// alone. A destination that cannot be reached gives the path to the reachable place nearest to it
    /// (partial); a start that is not on or beside the mesh gives no path (invalid).
    /// </summary>
    public NavMeshPath FindPath(Vector3 start, Vector3 destination) => (alone ??= NavGraph.Single(this)).FindPath(start, destination);

    /// <summary>A point of the region nearest to (x, z) on the ground plane, on its floor.</summary>
    internal Vector3 PointIn(int region, float x, float z)
    {
        var r = Regions[region];
        float inset = CellSize * 1e-3f;
        float px = Math.Clamp(x, Origin.x + r.X0 * CellSize + inset, Origin.x + r.X1 * CellSize - inset);
        float pz = Math.Clamp(z, Origin.z + r.Z0 * CellSize + inset, Origin.z + r.Z1 * CellSize - inset);
        int cell = CellOf(new Vector3(px, 0f, pz))!.Value;
        // A point on the region's edge stays where it is; only its floor is read from inside.
        return new Vector3(Math.Clamp(x, Origin.x + r.X0 * CellSize, Origin.x + r.X1 * CellSize), floors[cell],
            Math.Clamp(z, Origin.z + r.Z0 * CellSize, Origin.z + r.Z1 * CellSize));
    }

    /// <summary>A point moved onto a cell: into the cell's square and onto its floor.</summary>
    internal Vector3 SnapInto(int cell, Vector3 point)
    {
        float x0 = Origin.x + cell % Width * CellSize, z0 = Origin.z + cell / Width * CellSize;
        if (CellOf(point) == cell) return new Vector3(point.x, floors[cell], point.z);
        float inset = CellSize * 1e-3f;
        return new Vector3(Math.Clamp(point.x, x0 + inset, x0 + CellSize - inset), floors[cell], Math.Clamp(point.z, z0 + inset, z0 + CellSize - inset));
    }
}

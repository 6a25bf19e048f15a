namespace Engine.Navigation;

/// <summary>The agent a navigation mesh is baked for, the grain of the bake and its limits.</summary>
public sealed class NavMeshBuildSettings
{
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    /// <summary>The highest step between neighbouring places the agent walks up or down.</summary>
    public float agentClimb = 0.4f;
    /// <summary>The steepest surface, in degrees from level, that the agent walks on.</summary>
    public float maxSlope = 45f;
    /// <summary>Side of one grid cell; finer follows obstacles closer and costs more.</summary>
    public float cellSize = 0.25f;
    /// <summary>A bake of more cells than this is refused, so a hostile scene cannot exhaust memory or time.</summary>
    public int maxCells = 4_000_000;
    /// <summary>A bake of more sources than this is refused for the same reason.</summary>
    public int maxSources = 20_000;
    /// <summary>A bake of more mesh triangles than this is refused for the same reason.</summary>
    public int maxTriangles = 1_000_000;
    /// <summary>
    /// A bake whose triangles would cover more cells than this, counted once per triangle, is refused:
    /// a few huge or overlapping triangles cost as much as millions of small ones.
    /// </summary>
    public long maxCoverage = 50_000_000;
}

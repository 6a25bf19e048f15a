/*
 * Bakes small scenes of boxes and checks what FindPath, FloorAt and the baker's limits give for
 * them. The scenes share one floor, and the expected distances are worked out from its size and
 * the agent settings, so a change to the radius, climb or cell size calls for new expected values.
 * The tests cover a detour, a straight way, starts and destinations out of reach, refused bakes
 * and low headroom.
 */
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavMeshPathTests
{
    static readonly NavMeshBuildSettings Agent = new() { agentRadius = 0.5f, agentHeight = 2f, agentClimb = 0.4f, cellSize = 0.25f };

    // A 20 x 20 m floor whose top is at height 0.
    static readonly Bounds Floor = new(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    static Bounds Box(float x, float z, float sx, float sz, float height = 3f) => new(new Vector3(x, height / 2, z), new Vector3(sx, height, sz));

    // A wall across the middle, open only at its far end (x > 6).
    static readonly Bounds Wall = Box(-2, 0, 16, 1);

    static NavMeshData Bake(params Bounds[] sources) => NavMeshBaker.Bake(sources, Agent);

    /// <summary>
    /// Horizontal distance from the box, 0 for a point inside it, as the point is first moved to
    /// the box's centre height.
    /// </summary>
    static float DistanceOutside(Bounds box, Vector3 point)
    {
        var flat = new Vector3(point.x, box.center.y, point.z);
        return Vector3.Distance(box.ClosestPoint(flat), flat);
    }

    [Fact]
    public void A_path_goes_round_a_wall_keeping_the_agent_s_radius_clear_of_it()
    {
        var mesh = Bake(Floor, Wall);
        var start = new Vector3(-5, 0, -4);
        var end = new Vector3(-5, 0, 4);

        var path = mesh.FindPath(start, end);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(path.Corners.Count >= 3, string.Join(" ", path.Corners));
        Assert.Equal(start, path.Corners[0]);
        Assert.Equal(end, path.Corners[^1]);
        // The wall ends at x = 6 and the radius adds 0.5, hence the turning point (6.5, 0, 0) in
        // the length check: about 12.18 m each way, so lengths from about 23.85 to 26.35 pass.
        Assert.True(path.Corners.Any(c => c.x > 6f), "the path must pass the wall's open end");
        // No shorter than the way round, and not much longer: the corners are cut where the way is clear.
        Assert.InRange(path.Length, 2 * Vector3.Distance(start, new Vector3(6.5f, 0, 0)) - 0.5f, 2 * Vector3.Distance(start, new Vector3(6.5f, 0, 0)) + 2f);
        float nearest = float.PositiveInfinity;
        for (int i = 1; i < path.Corners.Count; i++)
            for (float s = 0; s <= 1f; s += 0.02f)
                nearest = MathF.Min(nearest, DistanceOutside(Wall, Vector3.Lerp(path.Corners[i - 1], path.Corners[i], s)));
        Assert.True(nearest >= Agent.agentRadius - 0.01f, $"{nearest} {string.Join(" ", path.Corners)}");
    }

    [Fact]
    public void An_open_floor_gives_a_straight_path_of_two_corners()
    {
        var path = Bake(Floor).FindPath(new Vector3(-7, 0, -7), new Vector3(6, 0, 5));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(2, path.Corners.Count);
    }

    // The last column: how near the path's end gets to the destination at best (the gap to the nearest
    // reachable floor, eroded by the agent's radius, plus a cell).
    public static TheoryData<string, Bounds[], Vector3, NavMeshPathStatus, float> StatusCases => new()
    {
        { "destination walled in", [Floor, Box(5, 2.75f, 6, 0.5f), Box(5, 7.25f, 6, 0.5f), Box(2.25f, 5, 0.5f, 4), Box(7.75f, 5, 0.5f, 4)], new Vector3(5, 0, 5), NavMeshPathStatus.PathPartial, 3.5f },
        { "destination off the floor", [Floor], new Vector3(40, 0, 0), NavMeshPathStatus.PathPartial, 30.75f },
        { "destination on a block too high to climb", [Floor, Box(5, 5, 4, 4, 1f)], new Vector3(5, 1, 5), NavMeshPathStatus.PathPartial, 3f },
        { "destination up a low step", [Floor, Box(5, 5, 4, 4, 0.3f)], new Vector3(5, 0.3f, 5), NavMeshPathStatus.PathComplete, 0f },
    };

    /// <summary>
    /// For the destination off the floor, the edge at x = 10 less the 0.5 radius leaves 9.5, and 40
    /// - 9.5 + 0.25 gives the 30.75. The 1 m block is over the 0.4 climb, the 0.3 step under it.
    /// </summary>
    [Theory]
    [MemberData(nameof(StatusCases))]
    public void Unreachable_destinations_give_a_partial_path_to_the_nearest_reachable_place(string name, Bounds[] scene, Vector3 destination, NavMeshPathStatus status, float reach)
    {
        var mesh = Bake(scene);

        var path = mesh.FindPath(new Vector3(-6, 0, -6), destination);

        Assert.Equal(status, path.Status);
        Assert.True(path.Corners.Count >= 2, name);
        var end = path.Corners[^1];
        // Height is left out, so a path ending on the floor beside the block is measured along the
        // ground only.
        float gap = Vector3.Distance(new Vector3(end.x, 0, end.z), new Vector3(destination.x, 0, destination.z));
        Assert.True(gap <= reach + 1e-3f, $"{name}: ends {gap} from the destination");
    }

    [Fact]
    public void A_start_far_from_the_mesh_gives_no_path()
    {
        var path = Bake(Floor).FindPath(new Vector3(100, 0, 100), Vector3.zero);

        // An unreachable destination still gives a partial path, but a start with no mesh near it
        // leaves nowhere to set out from.
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Empty(path.Corners);
    }

    [Theory]
    [InlineData(1_000, 20_000, "cells")]
    [InlineData(4_000_000, 1, "sources")]
    public void A_bake_beyond_its_limits_is_refused_with_a_clear_error(int maxCells, int maxSources, string named)
    {
        // Each row breaks one limit: the 20 x 20 m floor needs 80 x 80 = 6,400 cells against
        // 1,000, or two sources stand against one.
        var settings = new NavMeshBuildSettings { cellSize = 0.25f, maxCells = maxCells, maxSources = maxSources };

        var error = Assert.Throws<ArgumentException>(() => NavMeshBaker.Bake([Floor, Wall], settings));

        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void The_floor_under_an_overhang_with_the_agent_s_height_free_stays_walkable()
    {
        // The shelf's underside at 2.75 leaves the 2 m agent room, so the floor at 0 remains. The
        // low box's underside is at 0.95, so the floor beneath it is dropped and what FloorAt
        // finds is the box's top, 1.2 + 0.25 = 1.45.
        var shelf = new Bounds(new Vector3(0, 3f, 0), new Vector3(4, 0.5f, 4));
        var low = new Bounds(new Vector3(6, 1.2f, 0), new Vector3(4, 0.5f, 4));
        var mesh = Bake(Floor, shelf, low);

        Assert.Equal(0f, mesh.FloorAt(Vector3.zero));
        Assert.Equal(1.45f, mesh.FloorAt(new Vector3(6, 0, 0))!.Value, 1e-4f);
    }
}

/*
 * Tests navigation as a running scene uses it: surfaces, links and agents as components, advanced
 * by Host.Step, with paths asked through the static NavMesh or an agent's SetDestination. A test
 * that starts from a NavScene steps the host once so that the surface bakes, then adds its agents
 * and steps on. Path queries answer from the data in place at that moment, so enabling or
 * disabling a surface, or adding or removing data, shows in the next path without a further step.
 */
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Baking from a scene, placing and removing data, off-mesh links and agents as components.</summary>
public sealed class NavWorldTests
{
    /// <summary>
    /// The wall at x = -5 stands between LeftSide and the gap, so the straight line between the two
    /// points is blocked by both.
    /// </summary>
    static readonly Vector3 LeftSide = new(-8, 0, 3), RightSide = new(8, 0, 3);

    [Fact]
    public void A_baked_level_routes_round_the_wall_and_over_the_link()
    {
        using var scene = NavScene.GapWithLink();
        scene.Host.Step();

        var path = NavMesh.CalculatePath(LeftSide, RightSide);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Crossings has an entry per stretch of the path, walked ones included; those are not
        // valid, so a single valid entry means that one link was used.
        var crossing = Assert.Single(path.Crossings!, c => c.valid);
        Assert.Same(scene.Link, crossing.owner);
        Assert.True(crossing.activated);
        Assert.Equal(-1.5f, crossing.startPos.x, 1e-3f);
        Assert.Equal(1.5f, crossing.endPos.x, 1e-3f);
        // The wall runs from z = -3 to 5 at x = -5: the way from the left side goes round its near end.
        Assert.Contains(path.Corners, c => c.z < -3f);
        Assert.Equal(RightSide, path.Corners[^1]);
    }

    [Fact]
    public void Without_the_link_the_far_side_gives_a_partial_path_to_the_gap_s_edge()
    {
        using var scene = NavScene.GapWithLink(linked: false);
        scene.Host.Step();

        var path = NavMesh.CalculatePath(LeftSide, RightSide);

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The floor ends at x = -1. The mesh is held back from the edge by the agent's radius, so
        // the path has to end between 0.49 and 1.01 m short of it.
        Assert.InRange(path.Corners[^1].x, -2.01f, -1.49f);
    }

    [Fact]
    public void Data_added_at_a_pose_is_found_there_until_removed()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var data = NavMeshBaker.Bake([new Bounds(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 4))], new NavMeshBuildSettings());
        // Both points are 3 m from the centre along z, beyond the unturned floor's 2 m half width,
        // so a complete path shows that the rotation is applied as well as the position.
        var (start, end) = (new Vector3(50, 2, -3), new Vector3(50, 2, 3));
        Assert.Equal(NavMeshPathStatus.PathInvalid, NavMesh.CalculatePath(start, end).Status);

        // Turned a quarter round, the 10 m length runs along z.
        var placed = NavMesh.AddNavMeshData(data, new Vector3(50, 2, 0), Quaternion.Euler(0, 90, 0));
        var path = NavMesh.CalculatePath(start, end);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(2, path.Corners.Count);
        Assert.True(Vector3.Distance(start, path.Corners[0]) < 1e-3f && Vector3.Distance(end, path.Corners[1]) < 1e-3f, string.Join(" ", path.Corners));

        NavMesh.RemoveNavMeshData(placed);
        Assert.False(placed.valid);
        Assert.Equal(NavMeshPathStatus.PathInvalid, NavMesh.CalculatePath(start, end).Status);
    }

    [Fact]
    public void A_surface_provides_its_data_only_while_enabled_and_shows_new_data_after_re_enabling()
    {
        using var scene = NavScene.GapWithLink(linked: false);
        scene.Host.Step();
        var first = scene.Surface.navMeshData;
        Assert.NotNull(first);

        scene.Surface.enabled = false;
        Assert.Equal(NavMeshPathStatus.PathInvalid, NavMesh.CalculatePath(LeftSide, LeftSide + Vector3.forward).Status);

        var elsewhere = NavMeshBaker.Bake([new Bounds(new Vector3(100, -0.5f, 0), new Vector3(4, 1, 4))], new NavMeshBuildSettings());
        scene.Surface.enabled = true;
        // Assigning data to an enabled surface leaves the data already in the world alone, so the
        // old floor still answers below. Turning the surface off and on puts the assigned data in,
        // and does not bake the scene again.
        scene.Surface.navMeshData = elsewhere;
        Assert.Equal(NavMeshPathStatus.PathComplete, NavMesh.CalculatePath(LeftSide, LeftSide + Vector3.forward).Status);
        scene.Surface.enabled = false;
        scene.Surface.enabled = true;
        Assert.Equal(NavMeshPathStatus.PathInvalid, NavMesh.CalculatePath(LeftSide, LeftSide + Vector3.forward).Status);
        Assert.Equal(NavMeshPathStatus.PathComplete, NavMesh.CalculatePath(new Vector3(100, 0, 0), new Vector3(100, 0, 1)).Status);
    }

    // A solid wedge 4 m long from the floor up to a platform whose top is at `rise`: its top and its
    // underside are one mesh, so the floor under its high end is inside it, not a way beneath.
    [Theory]
    [InlineData(30f, NavMeshPathStatus.PathComplete)]
    [InlineData(60f, NavMeshPathStatus.PathPartial)]
    public void A_ramp_is_walked_only_when_no_steeper_than_the_slope_limit(float degrees, NavMeshPathStatus expected)
    {
        using var scene = new NavScene();
        // The ramp's foot is at x = 2 and its head at x = 6, so the rise is 4 tan(degrees): about
        // 2.31 m at 30 degrees and 6.93 m at 60.
        float rise = 4f * MathF.Tan(degrees * MathF.PI / 180f);
        scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 6));
        scene.Box("Platform", new Vector3(8, rise / 2, 0), new Vector3(4, rise, 6));
        // Vertices 0 to 3 are the slope; 4 and 5 lie below its high edge and form the underside
        // with 0 and 3. There are no side faces.
        scene.Mesh("Ramp", [new(2, 0, -3), new(6, rise, -3), new(6, rise, 3), new(2, 0, 3), new(6, 0, -3), new(6, 0, 3)], [0, 1, 2, 0, 2, 3, 0, 4, 5, 0, 5, 3]);
        scene.Level.AddComponent<NavMeshSurface>();
        scene.Host.Step();

        var path = NavMesh.CalculatePath(new Vector3(-8, 0, 0), new Vector3(8, rise, 0));

        Assert.Equal(expected, path.Status);
    }

    public static TheoryData<string, NavMeshBuildSettings, string> Limits => new()
    {
        { "too many triangles", new NavMeshBuildSettings { maxTriangles = 1 }, "triangles" },
        { "triangles covering too much", new NavMeshBuildSettings { maxCoverage = 100 }, "cover" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_bake_of_meshes_beyond_the_limits_is_refused_with_a_clear_error(string name, NavMeshBuildSettings settings, string named)
    {
        var sources = new NavMeshSources();
        // Six vertices taken in threes, with no index list: two triangles that make one 20 x 20 m
        // square, so a maxTriangles of 1 is exceeded by one.
        sources.Meshes.Add([new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, -10), new(10, 0, 10), new(-10, 0, 10)]);

        var error = Assert.Throws<ArgumentException>(() => NavMeshBaker.Bake(sources, settings));

        Assert.Contains(named, error.Message);
        // The name only labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(240)]
    public void An_agent_crosses_the_link_and_stops_within_its_stopping_distance_at_any_frame_rate(int fps)
    {
        using var scene = NavScene.GapWithLink();
        scene.Host.FrameDelta = 1.0 / fps;
        scene.Host.Step();
        var agent = scene.Agent("Walker", LeftSide, a => a.stoppingDistance = 0.5f);
        Assert.True(agent.SetDestination(RightSide));

        bool crossed = false;
        float previous = float.PositiveInfinity;
        // 20 s of scene time at each rate: 600 frames at 30 fps, 4,800 at 240.
        for (int frame = 0; frame < fps * 20; frame++)
        {
            scene.Host.Step();
            // While off the link the agent may not come within 0.9 m of x = 0; the floors end at 1
            // m, which leaves 0.1 m of slack.
            if (agent.isOnOffMeshLink)
            {
                crossed = true;
                Assert.Same(scene.Link, agent.currentOffMeshLinkData.owner);
            }
            else Assert.False(MathF.Abs(agent.transform.position.x) < 0.9f, $"walked over the gap at {agent.transform.position}");
            Assert.True(agent.remainingDistance <= previous + 1e-3f, $"frame {frame}: turned back");
            previous = agent.remainingDistance;
        }

        Assert.True(crossed);
        float gap = Vector3.Distance(agent.transform.position, RightSide);
        // The lower bound catches an agent that runs on more than 0.2 m past its stopping distance
        // of 0.5.
        Assert.InRange(gap, 0.3f, 0.5f + 0.05f);
        Assert.True(agent.velocity.magnitude < 0.01f);
    }

    [Fact]
    public void An_agent_that_does_not_cross_by_itself_waits_on_the_link_until_told_it_is_over()
    {
        using var scene = NavScene.GapWithLink();
        scene.Host.Step();
        var agent = scene.Agent("Walker", new Vector3(-3, 0, 0), a => a.autoTraverseOffMeshLink = false);
        agent.SetDestination(new Vector3(4, 0, 0));

        // 4 s at the scene's 1/60 s: time to walk the 1.5 m to the link's start and then stand
        // there.
        scene.Host.Step(240);
        Assert.True(agent.isOnOffMeshLink);
        Assert.Equal(-1.5f, agent.transform.position.x, 0.05f);

        agent.CompleteOffMeshLink();
        // Completing takes effect in the call itself: the flag is cleared and nextPosition is on
        // the far side before the next step.
        Assert.False(agent.isOnOffMeshLink);
        Assert.Equal(1.5f, agent.nextPosition.x, 0.05f);
        scene.Host.Step(240);
        Assert.True(Vector3.Distance(agent.transform.position, new Vector3(4, 0, 0)) < 0.05f, $"at {agent.transform.position}");
    }

    [Fact]
    public void Two_agents_walking_at_each_other_pass_without_overlapping()
    {
        using var scene = NavScene.GapWithLink(linked: false);
        scene.Host.Step();
        var (west, east) = (new Vector3(2, 0, 0), new Vector3(9, 0, 0));
        var one = scene.Agent("One", west);
        var two = scene.Agent("Two", east);
        one.SetDestination(east);
        two.SetDestination(west);

        // Unlike with NavAgentMotion.Step, no list of neighbours is passed: the agents find each
        // other through the world they share.
        for (int frame = 0; frame < 600; frame++)
        {
            scene.Host.Step();
            var apart = Vector3.Distance(Flat(one.transform.position), Flat(two.transform.position));
            Assert.True(apart >= one.radius + two.radius - 0.05f, $"frame {frame}: {apart} apart");
        }
        Assert.True(Vector3.Distance(one.transform.position, east) < 0.3f, $"one ended at {one.transform.position}");
        Assert.True(Vector3.Distance(two.transform.position, west) < 0.3f, $"two ended at {two.transform.position}");
    }

    static Vector3 Flat(Vector3 v) => new(v.x, 0, v.z);

    [Fact]
    public void The_object_follows_the_agent_by_its_flags_and_base_offset()
    {
        using var scene = NavScene.GapWithLink(linked: false);
        scene.Host.Step();
        var still = scene.Agent("Still", new Vector3(3, 0, -2), a => a.updatePosition = false);
        var lifted = scene.Agent("Lifted", new Vector3(3, 0.5f, 2), a => { a.baseOffset = 0.5f; a.updateRotation = true; });
        still.SetDestination(new Vector3(8, 0, -2));
        lifted.SetDestination(new Vector3(8, 0, 2));

        scene.Host.Step(300);

        // With updatePosition off the object stays exactly where it was, while the agent's own
        // position, nextPosition, walks to the end.
        Assert.Equal(new Vector3(3, 0, -2), still.transform.position);
        Assert.True(Vector3.Distance(still.nextPosition, new Vector3(8, 0, -2)) < 0.05f);
        // The destination was on the floor at y = 0; the object ends 0.5 above it because of
        // baseOffset.
        Assert.True(Vector3.Distance(lifted.transform.position, new Vector3(8, 0.5f, 2)) < 0.05f, $"at {lifted.transform.position}");
        Assert.True(Vector3.Angle(lifted.transform.forward, Vector3.right) < 1f, $"facing {lifted.transform.forward}");

        // Warp takes the object's position with the base offset included, acts without a step and
        // drops the path.
        Assert.True(lifted.Warp(new Vector3(4, 0.5f, 0)));
        Assert.False(lifted.hasPath);
        Assert.Equal(new Vector3(4, 0.5f, 0), lifted.transform.position);
    }

    [Fact]
    public void An_agent_off_every_mesh_refuses_a_destination_with_a_logged_error()
    {
        using var scene = NavScene.GapWithLink(linked: false);
        scene.Host.Step();
        var lost = scene.Agent("Lost", new Vector3(60, 0, 60));
        // Capture starts after the agent is placed, so the entry found comes from the calls below.
        using var log = Log.Capture();

        Assert.False(lost.isOnNavMesh);
        Assert.False(lost.SetDestination(Vector3.zero));
        Assert.False(lost.hasPath);
        Assert.Contains(log.Entries, e => e.Message.Contains("SetDestination needs an enabled agent on a navigation mesh"));
    }
}

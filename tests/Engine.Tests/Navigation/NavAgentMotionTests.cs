/*
 * Drives NavAgentMotion by hand, without a host or scene: a mesh is baked from plain boxes, a path
 * is found on it, and Step is called in a loop with a fixed 0.02 s so that a run is repeatable.
 * The first class checks one agent's braking, clearance and holding; the second passes two agents
 * to each other's Step to check avoidance. Checks sit inside the loops where a bad step midway
 * could be gone again by the end.
 */
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavAgentMotionTests
{
    static readonly Bounds Floor = new(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
    /// <summary>
    /// The wall covers x from -10 to 6 and z from -0.5 to 0.5, so on the 20 m floor the only way
    /// between its two sides is past x = 6.
    /// </summary>
    static readonly Bounds Wall = new(new Vector3(-2, 1.5f, 0), new Vector3(16, 3, 1));
    static readonly NavMeshBuildSettings Agent = new();

    static NavAgentMotion Walker(NavMeshData mesh, Vector3 from, Vector3 to, float stoppingDistance, bool autoBraking)
    {
        var agent = new NavAgentMotion { position = from, stoppingDistance = stoppingDistance, autoBraking = autoBraking };
        agent.SetPath(mesh.FindPath(from, to), to);
        return agent;
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    [InlineData(2.5f, true)]
    [InlineData(1f, false)]
    public void An_agent_comes_to_rest_within_its_stopping_distance_without_turning_back(float stoppingDistance, bool autoBraking)
    {
        var mesh = NavMeshBaker.Bake([Floor], Agent);
        var destination = new Vector3(6, 0, 0);
        var agent = Walker(mesh, new Vector3(-6, 0, 0), destination, stoppingDistance, autoBraking);

        float previous = agent.RemainingDistance;
        // 400 steps of 0.02 s give 8 s for the 12 m way, the slowing down included.
        for (int i = 0; i < 400; i++)
        {
            agent.Step(0.02f);
            Assert.True(agent.RemainingDistance <= previous + 1e-4f, $"step {i}: moved away from the destination");
            previous = agent.RemainingDistance;
        }

        float gap = Vector3.Distance(agent.position, destination);
        Assert.True(gap <= stoppingDistance + 0.05f, $"stopped {gap} from the destination");
        // For a stopping distance of 1 the gap must end between 0.8 and 1.05. The lower bound is
        // checked only with braking on; without it the agent may come to rest nearer.
        if (autoBraking) Assert.True(gap >= stoppingDistance - 0.2f, $"braked late: {gap}");
        Assert.True(agent.velocity.magnitude < 0.01f);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
    }

    [Fact]
    public void An_agent_walks_round_a_wall_without_touching_it()
    {
        var mesh = NavMeshBaker.Bake([Floor, Wall], Agent);
        var destination = new Vector3(-5, 0, 4);
        var agent = Walker(mesh, new Vector3(-5, 0, -4), destination, 0f, true);

        for (int i = 0; i < 1500; i++)
        {
            agent.Step(0.02f);
            // The point is moved to the wall's mid height so that its distance from the box is
            // purely horizontal; inside the wall that distance would be 0 and fail.
            var flat = new Vector3(agent.position.x, Wall.center.y, agent.position.z);
            Assert.True(Vector3.Distance(Wall.ClosestPoint(flat), flat) >= Agent.agentRadius - 0.01f, $"at {agent.position}");
        }
        Assert.True(Vector3.Distance(agent.position, destination) < 0.05f, $"ended at {agent.position}");
    }

    [Fact]
    public void A_held_agent_keeps_its_path_and_a_reset_one_has_none()
    {
        var mesh = NavMeshBaker.Bake([Floor], Agent);
        var agent = Walker(mesh, new Vector3(-6, 0, 0), new Vector3(6, 0, 0), 0f, true);
        for (int i = 0; i < 20; i++) agent.Step(0.02f);

        agent.isStopped = true;
        // 100 steps, or 2 s, let any remaining speed run out before the position is taken; the one
        // step after that must leave it exactly equal.
        for (int i = 0; i < 100; i++) agent.Step(0.02f);
        var held = agent.position;
        agent.Step(0.02f);

        Assert.Equal(held, agent.position);
        Assert.True(agent.HasPath);
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }
}

public class NavAvoidanceTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    public void Two_agents_meeting_head_on_pass_without_overlapping(float sideOffset)
    {
        var mesh = NavMeshBaker.Bake([new Bounds(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20))], new NavMeshBuildSettings());
        var left = new NavAgentMotion { position = new Vector3(-6, 0, 0) };
        var right = new NavAgentMotion { position = new Vector3(6, 0, sideOffset) };
        left.SetPath(mesh.FindPath(left.position, new Vector3(6, 0, 0)), new Vector3(6, 0, 0));
        right.SetPath(mesh.FindPath(right.position, new Vector3(-6, 0, sideOffset)), new Vector3(-6, 0, sideOffset));
        NavAgentMotion[] both = [left, right];

        for (int i = 0; i < 600; i++)
        {
            // The list holds both agents, the stepping one included. Left moves first, so in each
            // round right steps against left's new position.
            left.Step(0.02f, both, mesh);
            right.Step(0.02f, both, mesh);
            var gap = new Vector3(left.position.x - right.position.x, 0, left.position.z - right.position.z).magnitude;
            Assert.True(gap >= left.radius + right.radius - 0.05f, $"step {i}: {gap} apart");
        }
        Assert.True(Vector3.Distance(left.position, new Vector3(6, 0, 0)) < 0.3f, $"left ended at {left.position}");
        Assert.True(Vector3.Distance(right.position, new Vector3(-6, 0, sideOffset)) < 0.3f, $"right ended at {right.position}");
    }
}

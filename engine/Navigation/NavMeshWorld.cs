using System.Runtime.CompilerServices;

namespace Engine.Navigation;

/// <summary>
/// The navigation of one frame loop: the placed mesh data, the registered links and the enabled agents.
/// Once a frame, after Update, it moves the agents (each steering round the others). The graph that
/// paths are searched over is rebuilt only after data or links changed.
/// </summary>
internal sealed class NavMeshWorld
{
    static readonly ConditionalWeakTable<FrameLoop, NavMeshWorld> worlds = new();

    readonly List<NavMeshDataInstance> instances = [];
    readonly List<NavMeshLink> links = [];
    readonly List<NavMeshAgent> agents = [];
    readonly List<NavAgentMotion> avoiding = [];
    NavGraph? graph;

    NavMeshWorld(FrameLoop loop) => loop.AddHook(FrameHook.Animation, Step, order: int.MinValue);

    public static NavMeshWorld Of(FrameLoop loop) => worlds.GetValue(loop, l => new NavMeshWorld(l));

    public static NavMeshWorld Current => Of(FrameLoop.Current ?? throw FrameLoop.NoLoop());

    public NavGraph Graph => graph ??= new NavGraph(instances, links.Select(l => l.Registered).ToList());

    public NavMeshDataInstance Add(NavMeshData data, Vector3 position, Quaternion rotation)
    {
        var instance = new NavMeshDataInstance(data, position, rotation, this);
        instances.Add(instance);
        graph = null;
        return instance;
    }

    internal void Remove(NavMeshDataInstance instance)
    {
        if (instances.Remove(instance)) graph = null;
    }

    internal void AddLink(NavMeshLink link) { links.Add(link); graph = null; }

    internal void RemoveLink(NavMeshLink link) { if (links.Remove(link)) graph = null; }

    /// <summary>A link changed its settings or pose.</summary>
    internal void LinkChanged() => graph = null;

    internal void AddAgent(NavMeshAgent agent) => agents.Add(agent);

    internal void RemoveAgent(NavMeshAgent agent) => agents.Remove(agent);

    void Step()
    {
        foreach (var link in links) link.FollowIfMoved();
        float deltaTime = Time.deltaTime;
        avoiding.Clear();
        foreach (var agent in agents)
            if (agent.obstacleAvoidance) avoiding.Add(agent.Motion);
        // A copy: a script reached from an agent may enable or disable another one.
        foreach (var agent in agents.ToArray()) agent.Simulate(deltaTime, avoiding, Graph);
    }
}

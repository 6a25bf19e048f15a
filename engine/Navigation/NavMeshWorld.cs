using System.Runtime.CompilerServices;

namespace Engine.Navigation;

/// <summary>
/// A component that keeps the navigation under its object apart from the rest of the loop: the surfaces,
/// links and agents below it see only each other, so two such trees never walk on each other's meshes.
/// </summary>
public interface INavMeshScope;

/// <summary>
/// The navigation of one scope of a frame loop (or of the loop outside every scope): the placed mesh
/// data, the registered links and the enabled agents. Once a frame, after Update, it moves the agents
/// (each steering round the others). The graph that paths are searched over is rebuilt only after data
/// or links changed.
/// </summary>
internal sealed class NavMeshWorld
{
    /// <summary>The worlds of one loop and the hook that steps those with agents or links.</summary>
    sealed class LoopWorlds
    {
        public readonly NavMeshWorld Shared;
        public readonly ConditionalWeakTable<SceneObject, NavMeshWorld> Scoped = new();
        public readonly List<NavMeshWorld> Busy = [];

        public LoopWorlds(FrameLoop loop)
        {
            Shared = new NavMeshWorld(this);
            loop.AddHook(FrameHook.Animation, Step, order: int.MinValue);
        }

        // A copy: a script reached from an agent may enable or disable another one.
        void Step()
        {
            foreach (var world in Busy.ToArray()) world.Step();
        }
    }

    static readonly ConditionalWeakTable<FrameLoop, LoopWorlds> loops = new();

    readonly LoopWorlds owner;
    readonly List<NavMeshDataInstance> instances = [];
    readonly List<NavMeshLink> links = [];
    readonly List<NavMeshAgent> agents = [];
    readonly List<NavAgentMotion> avoiding = [];
    readonly List<NavAgentMotion> nearby = [];
    readonly List<float> nearbyDistances = [];
    NavGraph? graph;

    NavMeshWorld(LoopWorlds owner) => this.owner = owner;

    static LoopWorlds Of(FrameLoop loop) => loops.GetValue(loop, l => new LoopWorlds(l));

    /// <summary>The current loop's world outside every scope.</summary>
    public static NavMeshWorld Current => Of(FrameLoop.Current ?? throw FrameLoop.NoLoop()).Shared;

    /// <summary>The world of the scope that <paramref name="component"/> is under, or of its loop outside every scope.</summary>
    public static NavMeshWorld For(Component component)
    {
        var worlds = Of(component.gameObject.scene?.Loop ?? FrameLoop.Current ?? throw FrameLoop.NoLoop());
        for (var at = component.transform; at is not null; at = at.parent)
            if (at.gameObject.GetComponent<INavMeshScope>() is not null)
                return worlds.Scoped.GetValue(at.gameObject, _ => new NavMeshWorld(worlds));
        return worlds.Shared;
    }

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

    internal void AddLink(NavMeshLink link)
    {
        links.Add(link);
        graph = null;
        Wake();
    }

    internal void RemoveLink(NavMeshLink link)
    {
        if (links.Remove(link)) graph = null;
        Rest();
    }

    /// <summary>A link changed its settings or pose.</summary>
    internal void LinkChanged() => graph = null;

    internal void AddAgent(NavMeshAgent agent)
    {
        agents.Add(agent);
        Wake();
    }

    internal void RemoveAgent(NavMeshAgent agent)
    {
        agents.Remove(agent);
        Rest();
    }

    // Only worlds with something to move or follow are stepped, so a finished scope costs nothing.
    void Wake()
    {
        if (!owner.Busy.Contains(this)) owner.Busy.Add(this);
    }

    void Rest()
    {
        if (agents.Count == 0 && links.Count == 0) owner.Busy.Remove(this);
    }

    // An agent steers round at most this many of the others, the nearest, within this many radii of it.
    const int MaxNeighbours = 8;
    const float NeighbourRange = 12f;

    void Step()
    {
        foreach (var link in links.ToArray()) link.FollowIfMoved();
        float deltaTime = Time.deltaTime;
        avoiding.Clear();
        foreach (var agent in agents)
            if (agent.obstacleAvoidance) avoiding.Add(agent.Motion);
        foreach (var agent in agents.ToArray()) agent.Simulate(deltaTime, agent.obstacleAvoidance ? Nearest(agent.Motion) : [], Graph);
    }

    // The few nearest agents that avoid, kept sorted by distance as they are found.
    List<NavAgentMotion> Nearest(NavAgentMotion of)
    {
        nearby.Clear();
        nearbyDistances.Clear();
        float range = of.radius * NeighbourRange;
        foreach (var other in avoiding)
        {
            if (ReferenceEquals(other, of)) continue;
            float dx = other.position.x - of.position.x, dz = other.position.z - of.position.z;
            float distance = dx * dx + dz * dz;
            if (distance > (range + other.radius) * (range + other.radius)) continue;
            if (nearby.Count == MaxNeighbours && distance >= nearbyDistances[^1]) continue;
            int at = nearbyDistances.Count;
            while (at > 0 && nearbyDistances[at - 1] > distance) at--;
            nearby.Insert(at, other);
            nearbyDistances.Insert(at, distance);
            if (nearby.Count > MaxNeighbours)
            {
                nearby.RemoveAt(MaxNeighbours);
                nearbyDistances.RemoveAt(MaxNeighbours);
            }
        }
        return nearby;
    }
}

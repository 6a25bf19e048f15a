using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Navigation;

namespace NavBench;

/// <summary>
/// 100 agents on the level, each walking to a random point and given a new one on arrival, all steering
/// round each other: one frame of the loop per operation (the loop itself costs next to nothing).
/// </summary>
[MemoryDiagnoser]
public class AgentsBench
{
    const int Agents = 100;

    HeadlessHost? host;
    readonly List<NavMeshAgent> agents = [];
    Vector3[] targets = [];
    int next;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(loggedErrorsFail: false) { FrameDelta = 1.0 / 60 };
        NavMesh.AddNavMeshData(NavMeshBaker.Bake(Level.Sources(), Level.Settings));
        targets = Level.Points(10_000, 3);
        // Started in a 20 x 20 m square so that they meet and have to avoid each other.
        foreach (var start in Level.Points(Agents, 4))
        {
            var obj = new SceneObject("agent");
            obj.transform.position = start * 0.2f;
            agents.Add(obj.AddComponent<NavMeshAgent>());
        }
        host.Step();
        foreach (var agent in agents) Retarget(agent);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    void Retarget(NavMeshAgent agent) => agent.SetDestination(targets[next++ % targets.Length] * 0.2f);

    [Benchmark]
    public void Frame()
    {
        host!.Step();
        foreach (var agent in agents)
            if (!agent.hasPath || agent.remainingDistance < 0.5f) Retarget(agent);
    }
}

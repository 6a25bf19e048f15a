using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Navigation;

namespace NavBench;

/// <summary>Path queries between random points of the level: A* over its regions, then pulled taut.</summary>
[MemoryDiagnoser]
public class PathBench
{
    const int Queries = 1000;

    NavMeshData? data;
    Vector3[] from = [], to = [];

    [GlobalSetup]
    public void Setup()
    {
        data = NavMeshBaker.Bake(Level.Sources(), Level.Settings);
        (from, to) = (Level.Points(Queries, 1), Level.Points(Queries, 2));
        data.FindPath(from[0], to[0]);
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int FindPath()
    {
        int corners = 0;
        for (int i = 0; i < Queries; i++) corners += data!.FindPath(from[i], to[i]).Corners.Count;
        return corners;
    }
}

using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Navigation;

namespace NavBench;

/// <summary>Baking the level at 0.25 m cells (160,000 of them), then merging its cells into regions for paths.</summary>
[MemoryDiagnoser]
public class BakeBench
{
    Bounds[] sources = [];

    [GlobalSetup]
    public void Setup() => sources = Level.Sources();

    [Benchmark]
    public NavMeshData Bake()
    {
        var data = NavMeshBaker.Bake(sources, Level.Settings);
        // The first path query builds the regions; it belongs to the bake's cost.
        data.FindPath(new Vector3(-49, 0, -49), new Vector3(-48, 0, -48));
        return data;
    }
}

using Engine;
using Engine.Navigation;

namespace NavBench;

/// <summary>A 100 x 100 m floor with 200 boxes of 1 to 3 m strewn over it, the same every run.</summary>
internal static class Level
{
    public const float Half = 50f;

    public static readonly NavMeshBuildSettings Settings = new() { agentRadius = 0.5f, agentHeight = 2f, agentClimb = 0.4f, cellSize = 0.25f };

    public static Bounds[] Sources()
    {
        var random = new System.Random(21);
        var sources = new List<Bounds> { new(new Vector3(0, -0.5f, 0), new Vector3(2 * Half, 1, 2 * Half)) };
        for (int i = 0; i < 200; i++)
        {
            var size = new Vector3(1 + 2 * random.NextSingle(), 1 + 2 * random.NextSingle(), 1 + 2 * random.NextSingle());
            var at = new Vector3((random.NextSingle() * 2 - 1) * (Half - 3), size.y / 2, (random.NextSingle() * 2 - 1) * (Half - 3));
            sources.Add(new Bounds(at, size));
        }
        return [.. sources];
    }

    /// <summary>Points on the floor, some of them inside obstacles (those give partial paths, as taps do).</summary>
    public static Vector3[] Points(int count, int seed)
    {
        var random = new System.Random(seed);
        return Enumerable.Range(0, count).Select(_ => new Vector3((random.NextSingle() * 2 - 1) * (Half - 1), 0, (random.NextSingle() * 2 - 1) * (Half - 1))).ToArray();
    }
}

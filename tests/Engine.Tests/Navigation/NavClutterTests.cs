/*
 * Bakes three random but repeatable floors and asks each for 300 paths between random points. Both
 * the boxes and the queries come from seeded generators, so a failing query can be run again. For
 * each path found, the test samples points along the straight stretches between corners and looks
 * each up with FloorAt, which gives null off the mesh.
 */
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Paths between random points of a cluttered floor: whatever the two points, a path stays on the mesh.</summary>
public sealed class NavClutterTests
{
    // A 40 x 40 m floor with 60 boxes strewn over it, the same every run.
    static NavMeshData Cluttered(int seed)
    {
        var random = new System.Random(seed);
        var sources = new List<Bounds> { new(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)) };
        for (int i = 0; i < 60; i++)
        {
            var size = new Vector3(1 + 2 * random.NextSingle(), 1 + 2 * random.NextSingle(), 1 + 2 * random.NextSingle());
            // Half the height as centre stands the box on the floor. Centres stay within 18 m and
            // half sizes within 1.5 m, so no box reaches past the floor's edge at 20 m.
            sources.Add(new Bounds(new Vector3(random.NextSingle() * 36 - 18, size.y / 2, random.NextSingle() * 36 - 18), size));
        }
        return NavMeshBaker.Bake(sources, new NavMeshBuildSettings());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_stretch_of_every_path_runs_over_walkable_ground(int seed)
    {
        var mesh = Cluttered(seed);
        var random = new System.Random(seed + 100);
        Vector3 Point() => new(random.NextSingle() * 38 - 19, 0, random.NextSingle() * 38 - 19);

        for (int query = 0; query < 300; query++)
        {
            var (from, to) = (Point(), Point());
            var path = mesh.FindPath(from, to);
            // An invalid path has no corners, so the check below, one crossing entry per stretch,
            // would expect a count of -1.
            if (path.Status == NavMeshPathStatus.PathInvalid) continue;
            Assert.Equal(path.Corners.Count - 1, path.Crossings!.Count);
            for (int i = 1; i < path.Corners.Count; i++)
                for (float s = 0; s <= 1f; s += 0.02f)
                {
                    var at = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], s);
                    Assert.True(mesh.FloorAt(at) is not null, $"query {query} from {from} to {to}: {at} is off the mesh on {string.Join(" ", path.Corners)}");
                }
        }
    }
}

/*
 * Pins the complexity score of a scene object and the mesh tier that feeds it. The object tests
 * build one object with meshes of chosen size and materials of chosen shaders, then compare the
 * total; the last theory asks for the tier directly from two counts. A RenderIsolationFixture is
 * made before any scene object, so the objects live in its engine loop.
 */
using Engine;
using Engine.Rendering;
using Korvane;

namespace Korvane.Tests.Rendering;

public class ComplexityCalculatorTests
{
    /// <summary>
    /// Only the two counts matter. A triangle takes three indices, and they all stay 0, so they
    /// point at the first vertex, which exists because the vertices are assigned first.
    /// </summary>
    static Mesh MeshWith(int vertices, int triangles)
    {
        var mesh = new Mesh { vertices = new Vector3[vertices] };
        mesh.triangles = new int[triangles * 3];
        return mesh;
    }

    /// <summary>
    /// Rows differ in one respect at a time. A second lit material raises 6 to 10, an unlit or
    /// per-vertex one scores 2 less than a lit one, and with one unlit material the score climbs
    /// with the tier: 4, 5, then 8 at the top.
    /// </summary>
    public static TheoryData<string, int, int, Shader[], int> Renderers => new()
    {
        { "one lit material", 1000, 600, [Shader.Standard], 6 },
        { "an unlit material", 1000, 600, [Shader.UnlitColor], 4 },
        { "a per-vertex material", 1000, 600, [Shader.VertexLit], 4 },
        { "two lit materials", 1000, 600, [Shader.Standard, Shader.Standard], 10 },
        { "few triangles over many vertices", 5000, 499, [Shader.UnlitColor], 4 },
        { "a mesh of the second tier", 1001, 500, [Shader.UnlitColor], 5 },
        { "a mesh of the top tier", 40001, 20000, [Shader.UnlitColor], 8 },
    };

    [Theory]
    [MemberData(nameof(Renderers))]
    public void A_mesh_renderer_scores_its_row_its_mesh_tier_and_its_materials(string setup, int vertices, int triangles, Shader[] shaders, int expected)
    {
        using var scene = new RenderIsolationFixture();
        var item = new SceneObject(setup);
        item.AddComponent<MeshFilter>().sharedMesh = MeshWith(vertices, triangles);
        item.AddComponent<MeshRenderer>().sharedMaterials = shaders.Select(s => new Material(s)).ToArray();

        Assert.Equal(expected, ComplexityCalculator.CalculateComplexity(item));
    }

    [Fact]
    public void A_skinned_mesh_renderer_scores_its_row_and_its_own_mesh_s_tier()
    {
        using var scene = new RenderIsolationFixture();
        var item = new SceneObject("Skinned");
        var skinned = item.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = MeshWith(1000, 600);
        skinned.sharedMaterials = [new Material(Shader.Standard)];

        // Like the lit mesh renderer above (6 = row 2 + 4), on the skinned row of 5.
        Assert.Equal(5 + 4, ComplexityCalculator.CalculateComplexity(item));
    }

    /// <summary>
    /// The expected total of 7 is used up by the root's own parts, so a child that was counted
    /// would push it higher.
    /// </summary>
    [Fact]
    public void Children_are_not_counted_and_cameras_and_lights_have_their_weights()
    {
        using var scene = new RenderIsolationFixture();
        var root = new SceneObject("Root");
        root.AddComponent<Camera>();
        root.AddComponent<Light>();
        new SceneObject("Child").transform.SetParent(root.transform);

        Assert.Equal(1 + 3 + 3, ComplexityCalculator.CalculateComplexity(root));
    }

    /// <summary>
    /// Either count can hold the tier down: 499 polygons stay in tier 1 despite 5000 vertices, and
    /// 50000 polygons stay in tier 4 at 40000 vertices, while 20000 polygons with 40001 vertices
    /// reach tier 5.
    /// </summary>
    [Theory]
    [InlineData(499, 5000, 1)]
    [InlineData(600, 1000, 1)]
    [InlineData(2999, 7000, 2)]
    [InlineData(9999, 30000, 3)]
    [InlineData(50000, 40000, 4)]
    [InlineData(20000, 40001, 5)]
    public void Polygon_and_vertex_counts_give_the_tier(int polygons, int vertices, int tier) =>
        Assert.Equal(tier, ComplexityCalculator.CalculatePolygonVertexComplexity(polygons, vertices));
}

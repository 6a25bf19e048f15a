using Engine;
using Engine.Rendering;

namespace Korvane;

/// <summary>
/// The authoring rule that scores how costly an object is to create: 1 for the object, a weight per
/// component kind, and for renderers a mesh tier and material costs. The runtime only sums stored scores.
/// </summary>
public static class ComplexityCalculator
{
    // The first row whose kind a component is, or derives from, gives its weight. Kinds are matched by
    // type name, so engine areas that come later (physics, audio, animation, navigation) score
    // without this class knowing their types.
    static readonly (string[] Kinds, int Weight)[] Weights =
    [
        (["Animator", "SkinnedMeshRenderer"], 5),
        (["ParticleSystem", "Canvas"], 4),
        (["Rigidbody"], 3),
        (["BoxCollider", "SphereCollider", "CapsuleCollider"], 2),
        (["MeshCollider"], 4),
        (["MeshRenderer"], 2),
        (["AudioSource"], 1),
        (["Light"], 3),
        (["ReflectionProbe"], 4),
        (["TrailRenderer", "LineRenderer"], 3),
        (["NavMeshAgent"], 4),
        (["NavMeshLink"], 2),
        (["NavMeshSurface"], 4),
        (["Camera"], 3),
        (["LuaBehaviour"], 1),
    ];

    public static int CalculateComplexity(SceneObject root) => CalculateComplexityRecursive(root);

    /// <summary>The score of this one object from its own components; its children are not visited.</summary>
    public static int CalculateComplexityRecursive(SceneObject obj)
    {
        int score = 1;
        foreach (var component in obj.GetComponents<Component>())
        {
            score += WeightOf(component.GetType());
            if (component is Renderer renderer) score += RendererCost(renderer);
        }
        return score;
    }

    /// <summary>The shared mesh a renderer draws: its mesh filter's for a mesh renderer; none for other kinds.</summary>
    public static Mesh? GetMeshFromRenderer(Renderer renderer) =>
        renderer is MeshRenderer ? renderer.GetComponent<MeshFilter>()?.sharedMesh : null;

    /// <summary>Mesh tier 1 to 5 by polygon and vertex counts.</summary>
    public static int CalculatePolygonVertexComplexity(int polyCount, int vertexCount) =>
        polyCount < 500 || vertexCount <= 1000 ? 1
        : polyCount < 3000 || vertexCount <= 6000 ? 2
        : polyCount < 10000 || vertexCount <= 20000 ? 3
        : vertexCount <= 40000 || polyCount < 20000 ? 4
        : 5;

    static int RendererCost(Renderer renderer)
    {
        int cost = 0;
        if (GetMeshFromRenderer(renderer) is { } mesh) cost += MeshTier(mesh.indexCount, mesh.vertexCount);
        var materials = renderer.sharedMaterials;
        if (materials.Length > 1) cost += 2 * (materials.Length - 1);
        foreach (var material in materials)
            if (material is not null && IsLit(material)) cost += 2;
        return cost;
    }

    static int MeshTier(int indices, int vertices) =>
        indices < 1500 || vertices <= 1000 ? 1
        : indices < 9000 || vertices <= 6000 ? 2
        : indices < 30000 || vertices <= 20000 ? 3
        : vertices <= 40000 || indices < 60000 ? 4
        : 5;

    static bool IsLit(Material material)
    {
        string lightMode = material.GetTag("LightMode", false).ToLowerInvariant();
        string shaderName = material.shader.name.ToLowerInvariant();
        return !(lightMode.Contains("vertex") || lightMode.Contains("unlit") || shaderName.Contains("vertex") || shaderName.Contains("unlit"));
    }

    static int WeightOf(Type type)
    {
        foreach (var (kinds, weight) in Weights)
            for (var t = type; t is not null; t = t.BaseType)
                if (Array.IndexOf(kinds, t.Name) >= 0) return weight;
        return 0;
    }
}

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

    /// <summary>The shared mesh a renderer draws: its mesh filter's for a mesh renderer, its own for a skinned one; none for other kinds.</summary>
    public static Mesh? GetMeshFromRenderer(Renderer renderer) => renderer switch
    {
        MeshRenderer => renderer.GetComponent<MeshFilter>()?.sharedMesh,
        SkinnedMeshRenderer skinned => skinned.sharedMesh,
        _ => null,
    };

    /// <summary>Mesh tier 1 to 5 by polygon and vertex counts.</summary>
    public static int CalculatePolygonVertexComplexity(int polyCount, int vertexCount) => Tier(polyCount, vertexCount, [500, 3000, 10000, 20000]);

    static int RendererCost(Renderer renderer)
    {
        int cost = 0;
        if (GetMeshFromRenderer(renderer) is { } mesh) cost += Tier(mesh.indexCount, mesh.vertexCount, [1500, 9000, 30000, 60000]);
        var materials = renderer.sharedMaterials;
        if (materials.Length > 1) cost += 2 * (materials.Length - 1);
        foreach (var material in materials)
            if (material is not null && IsLit(material)) cost += 2;
        return cost;
    }

    // The first tier whose count limit (exclusive) or vertex limit (inclusive) the mesh stays within.
    static int Tier(int count, int vertices, ReadOnlySpan<int> countLimits)
    {
        ReadOnlySpan<int> vertexLimits = [1000, 6000, 20000, 40000];
        for (int tier = 0; tier < vertexLimits.Length; tier++)
            if (count < countLimits[tier] || vertices <= vertexLimits[tier]) return tier + 1;
        return 5;
    }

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

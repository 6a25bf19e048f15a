using Engine.Animation;

namespace Engine.Rendering;

/// <summary>One node of a model: its pose, what it draws, and its children.</summary>
public sealed class ModelNode
{
    public string name = "";
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.identity;
    public Vector3 localScale = Vector3.one;
    public Mesh? mesh;
    public Material[] materials = [];
    /// <summary>For a skinned mesh: the nodes (by index into <see cref="Model.nodes"/>) its bones are, in bind-pose order.</summary>
    public int[] joints = [];
    public float[] blendShapeWeights = [];
    public List<int> children = [];
}

/// <summary>
/// A model file as the engine reads it: a tree of nodes with meshes (skinned or with blend shapes), their
/// materials, and the animation clips the file holds, keyed on paths of node names from the model's root.
/// <see cref="mesh"/> is every drawn part with its node's pose applied, for fields that want one mesh.
/// </summary>
public sealed class Model : EngineObject
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Model> owners = new();

    public Model(string name, IReadOnlyList<ModelNode> nodes, IReadOnlyList<int> roots, Mesh mesh, IReadOnlyList<AnimationClip> clips)
    {
        owners.AddOrUpdate(mesh, this);
        this.name = name;
        this.nodes = nodes;
        this.roots = roots;
        this.mesh = mesh;
        animationClips = clips;
    }

    public IReadOnlyList<ModelNode> nodes { get; }
    public IReadOnlyList<int> roots { get; }
    public Mesh mesh { get; }
    public IReadOnlyList<AnimationClip> animationClips { get; }

    /// <summary>The model whose <see cref="mesh"/> this is, so a tool writing a tree back can name the model file.</summary>
    public static Model? Holding(Mesh? mesh) => mesh is not null && owners.TryGetValue(mesh, out var model) ? model : null;

    public AnimationClip? FindClip(string clipName)
    {
        foreach (var clip in animationClips)
            if (clip.name == clipName) return clip;
        return null;
    }

    /// <summary>
    /// Builds the node tree under <paramref name="parent"/>: an object per node, a mesh renderer per plain mesh
    /// and a skinned mesh renderer (bones bound to the built objects) per skinned or shape-keyed mesh.
    /// </summary>
    public IReadOnlyList<SceneObject> Instantiate(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var built = new SceneObject[nodes.Count];
        var made = new List<SceneObject>();
        foreach (int root in roots) made.Add(Build(root, parent, built));
        for (int i = 0; i < nodes.Count; i++)
            if (built[i] is { } obj) Dress(nodes[i], obj, built);
        return made;
    }

    SceneObject Build(int index, Transform parent, SceneObject[] built)
    {
        var node = nodes[index];
        var obj = new SceneObject(node.name);
        obj.transform.SetParent(parent, false);
        obj.transform.localPosition = node.localPosition;
        obj.transform.localRotation = node.localRotation;
        obj.transform.localScale = node.localScale;
        built[index] = obj;
        foreach (int child in node.children) Build(child, obj.transform, built);
        return obj;
    }

    static void Dress(ModelNode node, SceneObject obj, SceneObject[] built)
    {
        if (node.mesh is not { } mesh) return;
        if (node.joints.Length == 0 && mesh.blendShapeCount == 0)
        {
            obj.AddComponent<MeshFilter>().sharedMesh = mesh;
            obj.AddComponent<MeshRenderer>().sharedMaterials = node.materials;
            return;
        }
        var skinned = obj.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = mesh;
        skinned.sharedMaterials = node.materials;
        skinned.bones = [.. node.joints.Select(j => built[j]?.transform!)];
        for (int i = 0; i < node.blendShapeWeights.Length && i < mesh.blendShapeCount; i++)
            skinned.SetBlendShapeWeight(i, node.blendShapeWeights[i]);
    }
}

/*
 * Converts a loaded glTF document into a Model. Build checks the counts, makes a ModelNode per
 * glTF node, fills in poses, children, meshes and materials, chooses the roots, and only then
 * derives the combined mesh and the clips from the finished tree. MeshOf and MaterialOf keep what
 * they have made, so nodes can share it. The lists and totals grow during Build, so an instance
 * serves for one call. GltfSpace holds the change of handedness that the geometry, poses and bind
 * poses go through.
 */
using SharpGLTF.Schema2;
using Engine.Animation;
using NQuaternion = System.Numerics.Quaternion;
using NVector3 = System.Numerics.Vector3;
using NMatrix = System.Numerics.Matrix4x4;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfMaterial = SharpGLTF.Schema2.Material;

namespace Engine.Rendering;

/// <summary>Turns a validated glTF document into the engine's model, one file's worth of nodes, meshes, materials and clips.</summary>
internal sealed class GltfModelBuilder(ModelRoot root, ModelLimits limits)
{
    readonly Dictionary<int, Mesh> meshes = [];
    readonly Dictionary<int, Material> materials = [];
    readonly List<ModelNode> nodes = [];
    /// <summary>
    /// Totals over the meshes built so far; a mesh found again in the cache is not counted twice.
    /// </summary>
    int vertexTotal, triangleTotal;

    public Model Build(string name)
    {
        CheckCounts();
        // Nodes are added in file order so that a position in this list equals the glTF logical
        // index. Children, joints, roots and animation targets are all stored or looked up by that
        // number.
        foreach (var node in root.LogicalNodes) nodes.Add(new ModelNode { name = NodeName(node) });
        foreach (var node in root.LogicalNodes) Fill(node, nodes[node.LogicalIndex]);
        // Uses the default scene, or else the first one. A file without scenes takes the nodes
        // that have no parent.
        var scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault();
        var roots = scene is null
            ? root.LogicalNodes.Where(n => n.VisualParent is null).Select(n => n.LogicalIndex).ToList()
            : scene.VisualChildren.Select(n => n.LogicalIndex).ToList();
        // A file of bare meshes, with no nodes to place them, shows each mesh where it is.
        if (root.LogicalNodes.Count == 0)
            foreach (var mesh in root.LogicalMeshes)
            {
                // The index is taken before the node is added, so it is the one the new node will
                // get.
                roots.Add(nodes.Count);
                nodes.Add(new ModelNode
                {
                    name = mesh.Name is { Length: > 0 } n ? n : $"Mesh {mesh.LogicalIndex}",
                    mesh = MeshOf(mesh, null),
                    materials = [.. mesh.Primitives.Select(p => MaterialOf(p.Material))],
                });
            }
        // Both steps read the finished tree, so they must follow the filling of nodes and roots.
        // Combined throws if the roots reach no triangles, in which case no clip is read.
        var combined = Combined(name, roots);
        var clips = root.LogicalAnimations.Select((a, i) => GltfClips.Read(a, i, nodes, roots, root)).ToList();
        return new Model(name, nodes, roots, combined, clips);
    }

    /// <summary>Every list the file holds is within the limit before any is read.</summary>
    void CheckCounts()
    {
        foreach (var accessor in root.LogicalAccessors)
            if (accessor.Count > limits.MaxRecords)
                throw new InvalidDataException($"accessor {accessor.LogicalIndex} has {accessor.Count} elements; at most {limits.MaxRecords} are read");
        if (root.LogicalNodes.Count > limits.MaxRecords)
            throw new InvalidDataException($"the model has {root.LogicalNodes.Count} nodes; at most {limits.MaxRecords} are read");
    }

    void Fill(Node node, ModelNode into)
    {
        var pose = node.LocalTransform;
        // ModelNode stores translation, rotation and scale separately, so a pose given as a matrix
        // has to be split first.
        if (!pose.IsSRT) pose = pose.GetDecomposed();
        into.localPosition = GltfSpace.Point(pose.Translation);
        into.localRotation = GltfSpace.Rotation(pose.Rotation);
        // Scale keeps its signs, because mirroring Z before and after scaling cancels out.
        into.localScale = new Vector3(pose.Scale.X, pose.Scale.Y, pose.Scale.Z);
        into.children = [.. node.VisualChildren.Select(c => c.LogicalIndex)];
        if (node.Mesh is not { } mesh) return;
        into.mesh = MeshOf(mesh, node.Skin);
        into.materials = [.. mesh.Primitives.Select(p => MaterialOf(p.Material))];
        // Joints are listed in the skin's order, the same order as the bind poses in MeshOf,
        // because the joint numbers in the bone weights index both.
        into.joints = node.Skin is { } skin ? [.. Enumerable.Range(0, skin.JointsCount).Select(j => skin.GetJoint(j).Joint.LogicalIndex)] : [];
        // Weights set on the node take precedence over the mesh's own. They are brought to the 0
        // to 100 range, so 0.5 becomes 50.
        var weights = node.MorphWeights ?? mesh.MorphWeights;
        into.blendShapeWeights = weights is null ? [] : [.. weights.Select(w => w * 100f)];
    }

    /// <summary>
    /// The key joins the mesh and skin numbers, with 0 in the lower part for no skin: mesh 2 gives
    /// 131072 on its own and 131073 with skin 0.
    /// </summary>
    Mesh MeshOf(GltfMesh source, Skin? skin)
    {
        // A mesh bound to a skin carries that skin's bind poses, so it is read once per skin it is used with.
        int key = source.LogicalIndex * 65_536 + (skin?.LogicalIndex + 1 ?? 0);
        if (meshes.TryGetValue(key, out var known)) return known;
        var parts = new GltfMeshParts(source, limits);
        // Added up before ToMesh, so a model over the limit is refused before this engine mesh is
        // created.
        vertexTotal += parts.VertexCount;
        triangleTotal += parts.TriangleCount;
        if (vertexTotal > limits.MaxVertices) throw new InvalidDataException($"the model has more than {limits.MaxVertices} vertices");
        if (triangleTotal > limits.MaxTriangles) throw new InvalidDataException($"the model has more than {limits.MaxTriangles} triangles");
        var mesh = parts.ToMesh(source.Name is { Length: > 0 } n ? n : $"Mesh {source.LogicalIndex}");
        // One bind pose per joint, mirrored in the same way as the vertices they act on.
        if (skin is not null)
            mesh.bindposes = [.. Enumerable.Range(0, skin.JointsCount).Select(j => (Matrix4x4)GltfSpace.Matrix(skin.GetJoint(j).InverseBindMatrix))];
        meshes.Add(key, mesh);
        return mesh;
    }

    Material MaterialOf(GltfMaterial? source)
    {
        // Without a source there is no logical index to cache under, so each call makes a new
        // default material.
        if (source is null) return new Material(Shader.Standard) { name = "Default" };
        if (materials.TryGetValue(source.LogicalIndex, out var known)) return known;
        // Blending is tested first, so a material that is both blended and unlit gets the
        // transparent shader.
        var shader = source.Alpha == AlphaMode.BLEND ? Shader.UnlitTransparent : source.Unlit ? Shader.UnlitTexture : Shader.Standard;
        var material = new Material(shader) { name = source.Name is { Length: > 0 } n ? n : $"Material {source.LogicalIndex}" };
        // The base colour applies with or without a texture. Only PNG and JPEG images are decoded;
        // with any other kind the material keeps just its colour.
        if (source.FindChannel("BaseColor") is { } baseColour)
        {
            var c = baseColour.Color;
            material.color = new Color(c.X, c.Y, c.Z, c.W);
            if (baseColour.Texture?.PrimaryImage?.Content is { } image && (image.IsPng || image.IsJpg))
                material.mainTexture = Texture2D.Decode(image.Content.ToArray(), material.name);
        }
        materials.Add(source.LogicalIndex, material);
        return material;
    }

    /// <summary>Every drawn part, each node's world pose applied, one sub-mesh per part.</summary>
    Mesh Combined(string name, List<int> roots)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var parts = new List<int[]>();
        void Walk(int index, Matrix4x4 parent)
        {
            var node = nodes[index];
            // The parent stands on the left, so a point goes through the node's own scale,
            // rotation and translation first and through its ancestors after that.
            var world = parent * Matrix4x4.TRS(node.localPosition, node.localRotation, node.localScale);
            if (node.mesh is { } mesh)
            {
                int first = positions.Count;
                // In glTF a skinned mesh is placed by its joints and not by the node that holds
                // it, so its vertices go in as stored.
                var model = node.joints.Length > 0 ? Matrix4x4.identity : world;
                positions.AddRange(mesh.vertices.Select(model.MultiplyPoint3x4));
                // Scale in the matrix changes a normal's length, so it is brought back to 1.
                normals.AddRange(mesh.normals.Select(n => model.MultiplyVector(n).normalized));
                // A mesh without texture coordinates adds zeros, so that the list stays level with
                // the positions of the meshes after it.
                uvs.AddRange(mesh.uv.Length == mesh.vertexCount ? mesh.uv : new Vector2[mesh.vertexCount]);
                for (int s = 0; s < mesh.subMeshCount; s++) parts.Add([.. mesh.GetTriangles(s).Select(i => i + first)]);
            }
            // Children receive the node's real world pose, even when the node's own mesh was added
            // without it.
            foreach (int child in node.children) Walk(child, world);
        }
        foreach (int r in roots) Walk(r, Matrix4x4.identity);
        if (parts.Count == 0) throw new InvalidDataException("the model holds no triangles");
        var combined = new Mesh(name) { vertices = [.. positions] };
        combined.normals = [.. normals];
        combined.uv = [.. uvs];
        combined.subMeshCount = parts.Count;
        for (int i = 0; i < parts.Count; i++) combined.SetTriangles(parts[i], i);
        return combined;
    }

    static string NodeName(Node node) => node.Name is { Length: > 0 } n ? n : $"Node {node.LogicalIndex}";
}

/// <summary>From glTF's right-handed space into the engine's left-handed one: Z is mirrored.</summary>
internal static class GltfSpace
{
    /// <summary>
    /// Serves for normals and morph offsets as well as positions, and throws if a component is NaN
    /// or infinite.
    /// </summary>
    public static Vector3 Point(NVector3 v) => Finite(new Vector3(v.X, v.Y, -v.Z));

    /// <summary>
    /// Mirroring Z reverses turns about X and Y and leaves turns about Z alone, so only the X and Y
    /// components change sign.
    /// </summary>
    public static Quaternion Rotation(NQuaternion q) => new Quaternion(-q.X, -q.Y, q.Z, q.W).normalized;

    /// <summary>S·M·S with S mirroring Z: the elements that mix Z with another axis change sign.</summary>
    public static NMatrix Matrix(NMatrix m)
    {
        // M33 would change sign twice and so stays as it is. M43 is the Z translation, so a joint
        // offset of 5 becomes -5.
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }

    public static Vector3 Finite(Vector3 v) =>
        float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z) ? v : throw new InvalidDataException("a value holds a number that is not finite");
}

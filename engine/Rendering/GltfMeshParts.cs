/*
 * Gathers a glTF mesh into parallel vertex lists, from which ToMesh makes the engine's Mesh. The
 * constructor does all the reading: each primitive appends the same number of entries to every
 * vertex list, with zeros where it lacks an attribute, so one index means the same vertex
 * throughout. The counts are known once the constructor returns, which lets the caller check its
 * totals before calling ToMesh. Data that does not fit together ends in an InvalidDataException.
 */
using SharpGLTF.Schema2;
using GltfMesh = SharpGLTF.Schema2.Mesh;

namespace Engine.Rendering;

/// <summary>
/// The triangle primitives of one glTF mesh, as sub-meshes over one vertex list: positions, normals (computed
/// when missing), first texture coordinates, bone weights of a skinned mesh, and the morph targets as blend
/// shapes (named by the mesh's "targetNames" extra when it gives them).
/// </summary>
internal sealed class GltfMeshParts
{
    readonly List<Vector3> positions = [], normals = [];
    readonly List<Vector2> uvs = [];
    readonly List<BoneWeight> weights = [];
    readonly List<int[]> triangles = [];
    readonly List<(Vector3[] positions, Vector3[] normals)> shapes = [];
    readonly string[] shapeNames;
    /// <summary>
    /// One primitive without normals sets missingNormals for the whole mesh, while one primitive
    /// with texture coordinates or bone weights is enough to keep those lists.
    /// </summary>
    bool missingNormals, anyUv, anyWeights;

    public GltfMeshParts(GltfMesh mesh, ModelLimits limits)
    {
        // Primitives may differ in their number of targets, so the largest number sizes the lists.
        // Max throws on an empty sequence, hence the separate case for a mesh without primitives.
        int targets = mesh.Primitives.Count == 0 ? 0 : mesh.Primitives.Max(p => p.MorphTargetsCount);
        shapeNames = [.. Enumerable.Range(0, targets).Select(i => TargetName(mesh, i))];
        var shapePositions = Enumerable.Range(0, targets).Select(_ => new List<Vector3>()).ToArray();
        var shapeNormals = Enumerable.Range(0, targets).Select(_ => new List<Vector3>()).ToArray();
        foreach (var primitive in mesh.Primitives)
        {
            if (primitive.DrawPrimitiveType != SharpGLTF.Schema2.PrimitiveType.TRIANGLES)
                throw new InvalidDataException($"a primitive of mesh {mesh.LogicalIndex} draws {primitive.DrawPrimitiveType}; only triangles are read");
            var at = primitive.GetVertexAccessor("POSITION") ?? throw new InvalidDataException($"a primitive of mesh {mesh.LogicalIndex} has no positions");
            int first = positions.Count, count = at.Count;
            // Tested before anything is appended, and for this mesh alone; GltfModelBuilder keeps
            // the total over the meshes it builds.
            if (first + count > limits.MaxVertices) throw new InvalidDataException($"the model has more than {limits.MaxVertices} vertices");
            positions.AddRange(at.AsVector3Array().Select(GltfSpace.Point));
            AddOrFill(normals, primitive.GetVertexAccessor("NORMAL"), count, ref missingNormals, a => a.AsVector3Array().Select(GltfSpace.Point));
            // The flag is needed only for the call. Texture coordinates are kept when some
            // primitive has them, which is the opposite test, so anyUv is worked out separately. V
            // is turned over, so 0.25 becomes 0.75.
            bool noUv = false;
            AddOrFill(uvs, primitive.GetVertexAccessor("TEXCOORD_0"), count, ref noUv, a => a.AsVector2Array().Select(v => new Vector2(v.X, 1f - v.Y)));
            anyUv |= primitive.GetVertexAccessor("TEXCOORD_0") is not null;
            AddWeights(primitive, count);
            for (int t = 0; t < targets; t++)
            {
                // A primitive with fewer targets than the largest gets zero offsets for the
                // others. Its vertices then stay still in those shapes, and each shape keeps one
                // entry per position.
                var target = t < primitive.MorphTargetsCount ? primitive.GetMorphTargetAccessors(t) : null;
                bool ignored = false;
                // Morph values are offsets from the base vertex, and mirroring Z works on an
                // offset just as it does on a point.
                AddOrFill(shapePositions[t], target?.GetValueOrDefault("POSITION"), count, ref ignored, a => a.AsVector3Array().Select(GltfSpace.Point));
                AddOrFill(shapeNormals[t], target?.GetValueOrDefault("NORMAL"), count, ref ignored, a => a.AsVector3Array().Select(GltfSpace.Point));
            }
            triangles.Add(Triangles(primitive, first, count));
            TriangleCount += triangles[^1].Length / 3;
        }
        for (int t = 0; t < targets; t++) shapes.Add(([.. shapePositions[t]], [.. shapeNormals[t]]));
    }

    public int VertexCount => positions.Count;
    public int TriangleCount { get; }

    /// <summary>
    /// Vertices and triangles are set before the normals, because RecalculateNormals works from
    /// both.
    /// </summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name) { vertices = [.. positions] };
        if (anyUv) mesh.uv = [.. uvs];
        mesh.subMeshCount = Math.Max(1, triangles.Count);
        for (int i = 0; i < triangles.Count; i++) mesh.SetTriangles(triangles[i], i);
        // When normals are recalculated, those that other primitives did supply are replaced as
        // well, since the flag covers the mesh as a whole.
        if (missingNormals) mesh.RecalculateNormals(); else mesh.normals = [.. normals];
        if (anyWeights) mesh.boneWeights = [.. weights];
        for (int t = 0; t < shapes.Count; t++) mesh.AddBlendShape(shapeNames[t], shapes[t].positions, shapes[t].normals);
        return mesh;
    }

    /// <summary>The values of an attribute, or zeros for a primitive without it (and the flag set).</summary>
    static void AddOrFill<T>(List<T> into, Accessor? accessor, int count, ref bool missing, Func<Accessor, IEnumerable<T>> read)
    {
        if (accessor is null)
        {
            missing = true;
            into.AddRange(new T[count]);
            return;
        }
        // An attribute of another length would shift the values of every vertex appended after it.
        if (accessor.Count != count) throw new InvalidDataException($"accessor {accessor.LogicalIndex} has {accessor.Count} elements for {count} positions");
        into.AddRange(read(accessor));
    }

    void AddWeights(MeshPrimitive primitive, int count)
    {
        var joints = primitive.GetVertexAccessor("JOINTS_0");
        var amounts = primitive.GetVertexAccessor("WEIGHTS_0");
        // Joints and weights only mean something together, so a primitive with just one of them is
        // treated as unskinned and gets empty entries.
        if (joints is null || amounts is null)
        {
            weights.AddRange(new BoneWeight[count]);
            return;
        }
        if (joints.Count != count || amounts.Count != count) throw new InvalidDataException("bone weights are not one per vertex");
        anyWeights = true;
        var j = joints.AsVector4Array();
        var w = amounts.AsVector4Array();
        for (int i = 0; i < count; i++)
        {
            var (a, b) = (j[i], w[i]);
            float sum = b.X + b.Y + b.Z + b.W;
            // A NaN or infinity in any of the four weights carries through to the sum, so one test
            // covers them all.
            if (!float.IsFinite(sum)) throw new InvalidDataException("a bone weight is not a finite number");
            // Scales the four weights to add up to 1: 0.5 four times sums to 2 and gives 0.25
            // each. A sum of zero or less gives zero weights and avoids dividing by zero.
            float scale = sum > 0f ? 1f / sum : 0f;
            weights.Add(new BoneWeight((int)a.X, b.X * scale, (int)a.Y, b.Y * scale, (int)a.Z, b.Z * scale, (int)a.W, b.W * scale));
        }
    }

    /// <summary>
    /// Returns indices into the shared vertex list, so each is moved up by first. With first at 10,
    /// corners 0, 1, 2 come out as 10, 12, 11. Without an index accessor the vertices are taken in
    /// order, three to a triangle.
    /// </summary>
    static int[] Triangles(MeshPrimitive primitive, int first, int vertexCount)
    {
        var indices = primitive.IndexAccessor is null ? null : primitive.GetIndices();
        int count = indices?.Count ?? vertexCount;
        if (count % 3 != 0) throw new InvalidDataException($"a triangle primitive has {count} corners, not a multiple of 3");
        var result = new int[count];
        for (int corner = 0; corner < count; corner++)
        {
            // Held as a long so that a large unsigned index stays positive and fails the range
            // test before it is cast to int.
            long vertex = indices is null ? corner : indices[corner];
            if (vertex >= vertexCount) throw new InvalidDataException($"an index names vertex {vertex}, but the primitive has {vertexCount}");
            // Reversed winding: corners 1 and 2 of each triangle swap places.
            int slot = corner % 3 == 0 ? corner : corner % 3 == 1 ? corner + 1 : corner - 1;
            result[slot] = first + (int)vertex;
        }
        return result;
    }

    static string TargetName(GltfMesh mesh, int index)
    {
        // The extras are free-form JSON. Looking up a key in something other than an object, or
        // reading a non-string as a string, throws InvalidOperationException, and the name then
        // falls back to "Shape 0", "Shape 1" and so on.
        try
        {
            if (mesh.Extras?["targetNames"] is System.Text.Json.Nodes.JsonArray names && index < names.Count && names[index]?.GetValue<string>() is { Length: > 0 } name)
                return name;
        }
        catch (InvalidOperationException) { }
        return $"Shape {index}";
    }
}

namespace Engine.Rendering;

/// <summary>Up to four bones moving one vertex, with weights that add up to 1.</summary>
public readonly record struct BoneWeight(int boneIndex0, float weight0, int boneIndex1 = 0, float weight1 = 0f, int boneIndex2 = 0, float weight2 = 0f, int boneIndex3 = 0, float weight3 = 0f);

/// <summary>A named target shape: per vertex, how far it moves (and its normal turns) at full weight.</summary>
public sealed record BlendShape(string name, Vector3[] deltaVertices, Vector3[] deltaNormals);

public sealed partial class Mesh
{
    BoneWeight[] weights = [];
    Matrix4x4[] bindPoseMatrices = [];
    readonly List<BlendShape> shapes = [];

    /// <summary>Per vertex, the bones that move it; empty for a mesh that is not skinned.</summary>
    public BoneWeight[] boneWeights
    {
        get => (BoneWeight[])weights.Clone();
        set { weights = CheckedChannel(value, nameof(boneWeights)); MarkChanged(); }
    }

    /// <summary>Per bone, the inverse of its mesh-space pose when the mesh was bound to it.</summary>
    public Matrix4x4[] bindposes
    {
        get => (Matrix4x4[])bindPoseMatrices.Clone();
        set => bindPoseMatrices = (Matrix4x4[])(value ?? throw new ArgumentNullException(nameof(bindposes))).Clone();
    }

    public int blendShapeCount => shapes.Count;

    public string GetBlendShapeName(int index) => shapes[index].name;

    public int GetBlendShapeIndex(string name) => shapes.FindIndex(s => s.name == name);

    public BlendShape GetBlendShape(int index) => shapes[index];

    /// <exception cref="ArgumentException">The name is taken, or the deltas are not one per vertex.</exception>
    public void AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (GetBlendShapeIndex(name) >= 0) throw new ArgumentException($"The mesh already has a blend shape '{name}'.", nameof(name));
        if (deltaVertices.Length != positions.Length)
            throw new ArgumentException($"The mesh has {positions.Length} vertices, so blend shape '{name}' needs {positions.Length} deltas, not {deltaVertices.Length}.", nameof(deltaVertices));
        deltaNormals ??= new Vector3[positions.Length];
        if (deltaNormals.Length != positions.Length)
            throw new ArgumentException($"Blend shape '{name}' needs {positions.Length} normal deltas, not {deltaNormals.Length}.", nameof(deltaNormals));
        shapes.Add(new BlendShape(name, (Vector3[])deltaVertices.Clone(), (Vector3[])deltaNormals.Clone()));
    }

    public void ClearBlendShapes() => shapes.Clear();

    internal ReadOnlySpan<Vector3> PositionValues => positions;
    internal ReadOnlySpan<Vector3> NormalValues => vertexNormals;
    internal ReadOnlySpan<BoneWeight> WeightValues => weights;
    internal ReadOnlySpan<Matrix4x4> BindPoseValues => bindPoseMatrices;

    /// <summary>Takes over deformed positions and normals of the same count in place, for meshes rebuilt every frame.</summary>
    internal void ReplaceVertices(Vector3[] newPositions, Vector3[] newNormals, Bounds newBounds)
    {
        positions = newPositions;
        vertexNormals = newNormals;
        localBounds = newBounds;
        MarkChanged();
    }

    void CopySkinTo(Mesh copy)
    {
        copy.weights = (BoneWeight[])weights.Clone();
        copy.bindPoseMatrices = (Matrix4x4[])bindPoseMatrices.Clone();
        copy.shapes.AddRange(shapes);
    }

    void ClearSkin()
    {
        weights = [];
        bindPoseMatrices = [];
        shapes.Clear();
    }
}

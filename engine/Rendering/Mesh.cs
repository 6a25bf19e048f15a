using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Triangles over shared vertices: positions, normals, one UV channel and colours, with one index
/// list per sub-mesh (each drawn with the renderer's material of the same index). A triangle faces
/// the side from which its corners run clockwise.
/// </summary>
public sealed partial class Mesh : GraphicsResource
{
    Vector3[] positions = [];
    Vector3[] vertexNormals = [];
    Vector2[] texCoords = [];
    Color[] vertexColours = [];
    readonly List<int[]> subMeshes = [[]];
    Bounds localBounds;

    public Mesh() { }

    long IndexCount => subMeshes.Sum(list => (long)list.Length);

    /// <summary>
    /// Counts the mesh's arrays against the memory limit of the script that is setting them: each of
    /// its meshes holds a copy of what it was given. Every vertex is counted with all its channels.
    /// </summary>
    void HoldMemory(long vertexCount, long indexCount) =>
        Lua.ScriptMemory.Hold(this, 48 * vertexCount + 4 * indexCount, $"a mesh of {vertexCount} vertices and {indexCount} indices");

    public Mesh(string name) => this.name = name;

    public int vertexCount => positions.Length;

    /// <summary>Setting vertices of another count clears the triangles, whose indices would no longer fit.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])positions.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            HoldMemory(value.Length, value.Length == positions.Length ? IndexCount : 0);
            if (value.Length != positions.Length)
                for (int i = 0; i < subMeshes.Count; i++) subMeshes[i] = [];
            positions = (Vector3[])value.Clone();
            RecalculateBounds();
            MarkChanged();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])vertexNormals.Clone();
        set { vertexNormals = CheckedChannel(value, nameof(normals)); MarkChanged(); }
    }

    public Vector2[] uv
    {
        get => (Vector2[])texCoords.Clone();
        set { texCoords = CheckedChannel(value, nameof(uv)); MarkChanged(); }
    }

    public Color[] colors
    {
        get => (Color[])vertexColours.Clone();
        set { vertexColours = CheckedChannel(value, nameof(colors)); MarkChanged(); }
    }

    /// <summary>The triangles of all sub-meshes, one after another.</summary>
    public int[] triangles
    {
        get => subMeshes.SelectMany(list => list).ToArray();
        set
        {
            subMeshes.Clear();
            subMeshes.Add([]);
            SetTriangles(value, 0);
        }
    }

    public int subMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(subMeshCount), value, "A mesh has at least one sub-mesh.");
            while (subMeshes.Count > value) subMeshes.RemoveAt(subMeshes.Count - 1);
            while (subMeshes.Count < value) subMeshes.Add([]);
            MarkChanged();
        }
    }

    public Bounds bounds
    {
        get => localBounds;
        set => localBounds = value;
    }

    public void SetUVs(int channel, IReadOnlyList<Vector2> uvs)
    {
        if (channel != 0) throw new ArgumentOutOfRangeException(nameof(channel), channel, "Only UV channel 0 is kept.");
        uv = uvs.ToArray();
    }

    public void GetUVs(int channel, List<Vector2> into)
    {
        if (channel != 0) throw new ArgumentOutOfRangeException(nameof(channel), channel, "Only UV channel 0 is kept.");
        into.Clear();
        into.AddRange(texCoords);
    }

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[CheckedSubMesh(subMesh)].Clone();

    public void SetTriangles(int[] indices, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        CheckedSubMesh(subMesh);
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Triangle indices come in threes; got {indices.Length}.", nameof(indices));
        foreach (int index in indices)
            if ((uint)index >= (uint)positions.Length)
                throw new ArgumentException($"Triangle index {index} is outside the {positions.Length} vertices.", nameof(indices));
        HoldMemory(positions.Length, IndexCount - subMeshes[subMesh].Length + indices.Length);
        subMeshes[subMesh] = (int[])indices.Clone();
        MarkChanged();
    }

    public void Clear()
    {
        ClearSkin();
        positions = [];
        vertexNormals = [];
        texCoords = [];
        vertexColours = [];
        subMeshes.Clear();
        subMeshes.Add([]);
        localBounds = default;
        MarkChanged();
    }

    public void RecalculateBounds() => localBounds = WorldBounds.Around(positions);

    /// <summary>Smooth normals: each vertex takes the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[positions.Length];
        foreach (var list in subMeshes)
            for (int t = 0; t + 2 < list.Length; t += 3)
            {
                int a = list[t], b = list[t + 1], c = list[t + 2];
                var faceNormal = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                sums[a] += faceNormal;
                sums[b] += faceNormal;
                sums[c] += faceNormal;
            }
        for (int i = 0; i < sums.Length; i++) sums[i] = sums[i].normalized;
        vertexNormals = sums;
        MarkChanged();
    }

    /// <summary>A copy with its own arrays, so changing one leaves the other alone.</summary>
    public Mesh Copy()
    {
        var copy = new Mesh(name)
        {
            positions = (Vector3[])positions.Clone(),
            vertexNormals = (Vector3[])vertexNormals.Clone(),
            texCoords = (Vector2[])texCoords.Clone(),
            vertexColours = (Color[])vertexColours.Clone(),
            localBounds = localBounds,
        };
        copy.subMeshes.Clear();
        foreach (var list in subMeshes) copy.subMeshes.Add((int[])list.Clone());
        CopySkinTo(copy);
        return copy;
    }

    /// <summary>Number of triangle indices over all sub-meshes (three per triangle).</summary>
    public int indexCount => subMeshes.Sum(list => list.Length);

    // What the backend uploads, without copies.
    internal ReadOnlySpan<float> PositionFloats => MemoryMarshal.Cast<Vector3, float>(positions);
    internal ReadOnlySpan<float> NormalFloats => MemoryMarshal.Cast<Vector3, float>(vertexNormals);
    internal ReadOnlySpan<float> UvFloats => MemoryMarshal.Cast<Vector2, float>(texCoords);
    internal ReadOnlySpan<Color> ColourValues => vertexColours;
    internal ReadOnlySpan<int> SubMeshIndices(int subMesh) => subMeshes[subMesh];

    T[] CheckedChannel<T>(T[] values, string channel)
    {
        ArgumentNullException.ThrowIfNull(values, channel);
        if (values.Length != 0 && values.Length != positions.Length)
            throw new ArgumentException($"The mesh has {positions.Length} vertices, so {channel} needs {positions.Length} entries, not {values.Length}.", channel);
        return (T[])values.Clone();
    }

    int CheckedSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"The mesh has {subMeshes.Count} sub-meshes.");
        return subMesh;
    }
}

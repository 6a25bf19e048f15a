/*
 * Keeps device copies of engine meshes, cached in each mesh's BackendHandle. Of compares the
 * cached version with the mesh's ContentVersion and, when they differ, unloads the old parts and
 * uploads every sub-mesh again; Release drops the copies. Uploading and unloading both need the
 * window's GL context.
 */
using System.Runtime.InteropServices;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Meshes on the device: one raylib mesh per sub-mesh (raylib draws a mesh's index list whole), made
/// at first draw and again when the mesh changed. The CPU copies raylib reads stay until unloading;
/// they are ours, so we free them before raylib unloads the rest.
/// </summary>
internal static unsafe class RaylibMeshes
{
    sealed class Uploaded
    {
        public RMesh[] Parts = [];
        /// <summary>
        /// Starts below any version counted from 0, so the first call to Of uploads.
        /// </summary>
        public int Version = -1;
    }

    /// <summary>
    /// The returned struct points into memory owned here, so it must not be used after the mesh
    /// changes or is released.
    /// </summary>
    public static RMesh Of(Mesh mesh, int subMesh)
    {
        if (mesh.BackendHandle is not Uploaded uploaded)
            mesh.BackendHandle = uploaded = new Uploaded();
        if (uploaded.Version != mesh.ContentVersion)
        {
            Unload(uploaded);
            uploaded.Parts = new RMesh[mesh.subMeshCount];
            for (int i = 0; i < uploaded.Parts.Length; i++) uploaded.Parts[i] = Upload(mesh, i);
            // Set last, so an upload that throws is tried again on the next call.
            uploaded.Version = mesh.ContentVersion;
        }
        return uploaded.Parts[subMesh];
    }

    public static void Release(Mesh mesh)
    {
        if (mesh.BackendHandle is Uploaded uploaded) Unload(uploaded);
        mesh.BackendHandle = null;
    }

    // raylib indexes vertices with 16 bits.
    const int MaxVertexCount = ushort.MaxValue + 1;

    static RMesh Upload(Mesh mesh, int subMesh)
    {
        if (mesh.vertexCount > MaxVertexCount)
            throw new InvalidOperationException($"Mesh '{mesh.name}' has {mesh.vertexCount} vertices; the device draws at most {MaxVertexCount} per mesh.");
        var indices = mesh.SubMeshIndices(subMesh);
        // Each part copies all the mesh's vertices, because a sub-mesh's indices count from the
        // start of the whole vertex list.
        var part = new RMesh
        {
            VertexCount = mesh.vertexCount,
            TriangleCount = indices.Length / 3,
            Vertices = Copy(mesh.PositionFloats),
            Normals = Copy(mesh.NormalFloats),
            TexCoords = Copy(mesh.UvFloats),
            Colors = CopyColours(mesh.ColourValues),
            Indices = CopyIndices(indices),
        };
        if (part.TriangleCount == 0) return part; // nothing to draw; DrawMesh is skipped for it
        Raylib_cs.Raylib.UploadMesh(ref part, false);
        return part;
    }

    static void Unload(Uploaded uploaded)
    {
        foreach (var part in uploaded.Parts)
        {
            // raylib gets this copy with its pointers nulled, so it frees only the GPU side and
            // not the same memory twice. A part without triangles was never uploaded and has VaoId
            // 0.
            var owned = part;
            NativeMemory.Free(owned.Vertices);
            NativeMemory.Free(owned.Normals);
            NativeMemory.Free(owned.TexCoords);
            NativeMemory.Free(owned.Colors);
            NativeMemory.Free(owned.Indices);
            owned.Vertices = owned.Normals = owned.TexCoords = null;
            owned.Colors = null;
            owned.Indices = null;
            if (owned.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(owned);
        }
        uploaded.Parts = [];
    }

    static float* Copy(ReadOnlySpan<float> values)
    {
        // A null pointer tells raylib that the mesh lacks this attribute.
        if (values.IsEmpty) return null;
        var copy = (float*)NativeMemory.Alloc((nuint)values.Length, sizeof(float));
        values.CopyTo(new Span<float>(copy, values.Length));
        return copy;
    }

    static byte* CopyColours(ReadOnlySpan<Color> colours)
    {
        if (colours.IsEmpty) return null;
        var copy = (byte*)NativeMemory.Alloc((nuint)colours.Length * 4);
        for (int i = 0; i < colours.Length; i++)
        {
            Color32 c = colours[i];
            copy[i * 4] = c.r;
            copy[i * 4 + 1] = c.g;
            copy[i * 4 + 2] = c.b;
            copy[i * 4 + 3] = c.a;
        }
        return copy;
    }

    static ushort* CopyIndices(ReadOnlySpan<int> indices)
    {
        if (indices.IsEmpty) return null;
        var copy = (ushort*)NativeMemory.Alloc((nuint)indices.Length, sizeof(ushort));
        // The cast keeps 16 bits; the vertex limit in Upload makes 65535 the highest valid index,
        // which still fits.
        for (int i = 0; i < indices.Length; i++) copy[i] = (ushort)indices[i];
        return copy;
    }
}

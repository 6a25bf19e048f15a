using System.Text;

namespace Engine.Tests.Rendering;

/// <summary>Small model files written in code, in the files' own right-handed space.</summary>
static class ModelFixtures
{
    /// <summary>One triangle at z = 2, counter-clockwise seen from +Z, so its file front faces +Z.</summary>
    public const string TriangleObj = "v 0 0 2\nv 1 0 2\nv 0 1 2\nvt 0 0\nvt 1 0\nvt 0 1\nf 1/1 2/2 3/3\n";

    /// <summary>The samples' unit cube: eight corners, twelve triangles facing outward.</summary>
    public const string BoxObj = """
        # A unit cube centred on its origin.
        o Box
        v -0.5 -0.5 -0.5
        v 0.5 -0.5 -0.5
        v 0.5 0.5 -0.5
        v -0.5 0.5 -0.5
        v -0.5 -0.5 0.5
        v 0.5 -0.5 0.5
        v 0.5 0.5 0.5
        v -0.5 0.5 0.5
        f 1 3 2
        f 1 4 3
        f 5 6 7
        f 5 7 8
        f 1 5 8
        f 1 8 4
        f 2 3 7
        f 2 7 6
        f 4 8 7
        f 4 7 3
        f 1 2 6
        f 1 6 5
        """;

    /// <summary>
    /// The same triangle as glTF JSON with normals (+Z), uvs and 16-bit indices; BUFFER stands where the
    /// buffer's "uri" goes (nothing, for a .glb).
    /// </summary>
    public const string TriangleGltfJson = """
        { "asset": { "version": "2.0" },
          "buffers": [ { "byteLength": 104 BUFFER } ],
          "bufferViews": [
            { "buffer": 0, "byteOffset": 0, "byteLength": 36 },
            { "buffer": 0, "byteOffset": 36, "byteLength": 36 },
            { "buffer": 0, "byteOffset": 72, "byteLength": 24 },
            { "buffer": 0, "byteOffset": 96, "byteLength": 6 } ],
          "accessors": [
            { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3" },
            { "bufferView": 1, "componentType": 5126, "count": 3, "type": "VEC3" },
            { "bufferView": 2, "componentType": 5126, "count": 3, "type": "VEC2" },
            { "bufferView": 3, "componentType": 5123, "count": 3, "type": "SCALAR" } ],
          "meshes": [ { "primitives": [ { "attributes": { "POSITION": 0, "NORMAL": 1, "TEXCOORD_0": 2 }, "indices": 3 } ] } ] }
        """;

    public static byte[] TriangleBuffer()
    {
        var buffer = new byte[104];
        var floats = new float[] { 0, 0, 2, 1, 0, 2, 0, 1, 2, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1 };
        System.Buffer.BlockCopy(floats, 0, buffer, 0, floats.Length * 4);
        System.Buffer.BlockCopy(new ushort[] { 0, 1, 2 }, 0, buffer, 96, 6);
        return buffer;
    }

    /// <summary>A .gltf text whose one buffer is a data URI.</summary>
    public static byte[] Gltf(string json, byte[] buffer) => Encoding.UTF8.GetBytes(
        json.Replace("BUFFER", $", \"uri\": \"data:application/octet-stream;base64,{Convert.ToBase64String(buffer)}\""));

    /// <summary>A .glb: header, JSON chunk (padded with spaces) and binary chunk.</summary>
    public static byte[] Glb(string json, byte[] buffer)
    {
        var text = Encoding.UTF8.GetBytes(json.Replace("BUFFER", ""));
        var jsonChunk = text.Concat(Enumerable.Repeat((byte)' ', (4 - text.Length % 4) % 4)).ToArray();
        using var file = new MemoryStream();
        using var writer = new BinaryWriter(file);
        writer.Write(0x46546C67u);
        writer.Write(2u);
        writer.Write((uint)(12 + 8 + jsonChunk.Length + 8 + buffer.Length));
        writer.Write((uint)jsonChunk.Length);
        writer.Write(0x4E4F534Au);
        writer.Write(jsonChunk);
        writer.Write((uint)buffer.Length);
        writer.Write(0x004E4942u);
        writer.Write(buffer);
        return file.ToArray();
    }

    /// <summary>The direction a triangle faces by the engine's rule (clockwise corners seen from the front).</summary>
    public static Vector3 FaceOf(Vector3[] vertices, int[] triangles, int triangle)
    {
        int a = triangles[3 * triangle], b = triangles[3 * triangle + 1], c = triangles[3 * triangle + 2];
        return Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).normalized;
    }
}

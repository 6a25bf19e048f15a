/*
 * Checks the glTF reader by feeding it one triangle, built in memory, through both entry points,
 * text and binary. Read wraps the JSON and buffer in the chosen form and hands back the mesh. The
 * fault tests each damage one thing in otherwise readable input, a JSON fragment, an index byte or
 * a header word, and expect InvalidDataException with a message that names the cause. The JSON
 * keeps its BUFFER mark until the fixture methods replace it, so a test may edit around the mark
 * first.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class GltfReaderTests
{
    static readonly string Json = ModelFixtures.TriangleGltfJson;

    public static TheoryData<string> Forms => new() { "gltf", "glb" };

    /// <summary>
    /// A null buffer gets a fresh triangle buffer on each call, so a test can change its own bytes
    /// without touching another's. Null limits go on to the reader as they are.
    /// </summary>
    static Mesh Read(string form, string json, byte[]? buffer = null, ModelLimits? limits = null) => (form == "glb"
        ? GltfReader.ReadBinary(ModelFixtures.Glb(json, buffer ?? ModelFixtures.TriangleBuffer()), "model", limits)
        : GltfReader.ReadText(ModelFixtures.Gltf(json, buffer ?? ModelFixtures.TriangleBuffer()), "model", limits)).mesh;

    // The file is right-handed with V from the top: mirrored along Z, wound the other way, V turned over.
    [Theory]
    [MemberData(nameof(Forms))]
    public void A_self_contained_file_reads_into_the_engines_space(string form)
    {
        var mesh = Read(form, Json);

        Assert.Equal([new Vector3(0, 0, -2), new Vector3(1, 0, -2), new Vector3(0, 1, -2)], mesh.vertices);
        Assert.All(mesh.normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
        // V becomes 1 - V: the file's (0, 0), (1, 0), (0, 1) read as (0, 1), (1, 1), (0, 0).
        Assert.Equal([new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0)], mesh.uv);
        Assert.Equal([0, 2, 1], mesh.triangles);
        Assert.Equal(new Vector3(0, 0, -1), ModelFixtures.FaceOf(mesh.vertices, mesh.triangles, 0));
    }

    [Fact]
    public void Each_primitive_is_a_sub_mesh_over_its_own_vertices_and_missing_normals_are_computed()
    {
        // The added primitive reuses position accessor 0 and has neither normals nor indices, so
        // the reader must number its corners itself.
        string twoParts = Json.Replace(
            """{ "attributes": { "POSITION": 0, "NORMAL": 1, "TEXCOORD_0": 2 }, "indices": 3 }""",
            """{ "attributes": { "POSITION": 0, "NORMAL": 1, "TEXCOORD_0": 2 }, "indices": 3 }, { "attributes": { "POSITION": 0 } }""");

        var mesh = Read("glb", twoParts);

        Assert.Equal((6, 2), (mesh.vertexCount, mesh.subMeshCount));
        Assert.Equal([0, 2, 1], mesh.GetTriangles(0));
        // The second part's vertices follow the first three, so its corners 0, 2, 1 are shifted by
        // 3.
        Assert.Equal([3, 5, 4], mesh.GetTriangles(1));
        Assert.All(mesh.normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
    }

    /// <summary>
    /// Replace changes each match, so the VEC3 row alters accessors 0 and 1 together. In the offset
    /// row, 100 + 6 = 106 runs past the 104-byte buffer. The "meshes" row stays valid JSON but puts
    /// a number where a list belongs.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // find in the JSON, replace with, what the message says
        { "BUFFER", ", \"uri\": \"../../secrets.bin\" BUFFER", "refers to another file" },
        { "BUFFER", ", \"uri\": \"file:///etc/passwd\" BUFFER", "refers to another file" },
        { "\"count\": 3, \"type\": \"VEC3\" }", "\"count\": 4, \"type\": \"VEC3\" }", "exceeds the number of available items" },
        { "\"byteOffset\": 96, \"byteLength\": 6", "\"byteOffset\": 100, \"byteLength\": 6", "out of bounds" },
        { "\"byteOffset\": 0, \"byteLength\": 36", "\"byteOffset\": 0, \"byteLength\": 36, \"byteStride\": 2", "ByteStride: is below minimum 4" },
        { "\"count\": 3, \"type\": \"SCALAR\"", "\"count\": 2147483647, \"type\": \"SCALAR\"", "Accessor[3]" },
        { "\"indices\": 3", "\"indices\": 7", "exceeds the number of available items" },
        { "\"indices\": 3", "\"indices\": 3, \"mode\": 0", "only triangles are read" },
        { "\"type\": \"SCALAR\" }", "\"type\": \"SCALAR\", \"sparse\": { } }", "AccessorSparse Count" },
        { "\"POSITION\": 0, \"NORMAL\": 1", "\"POSITION\": 0, \"NORMAL\": 2", "is not one of [FLOAT3]" },
        { "\"asset\":", "\"extensionsRequired\": [ \"KHR_draco_mesh_compression\" ], \"asset\":", "KHR_draco_mesh_compression" },
        { "\"meshes\": [", "\"meshes\": 5, \"unused\": [", "not readable" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_file_that_reaches_outside_itself_or_its_buffers_fails_with_the_reason(string find, string replace, string message)
    {
        // Without a match, Replace would leave the file intact and the test would fail for a
        // misleading reason.
        Assert.Contains(find, Json);
        string json = Json.Replace(find, replace);

        var fault = Assert.Throws<InvalidDataException>(() => Read("glb", json));

        Assert.Contains(message, fault.Message);
    }

    [Fact]
    public void An_index_past_the_primitives_vertices_and_a_model_above_the_limits_fail()
    {
        var buffer = ModelFixtures.TriangleBuffer();
        // Indices are 16-bit and start at byte 96, so byte 100 is the low byte of the third one.
        // It turns 2 into 3, while the vertices are numbered 0 to 2.
        buffer[100] = 3;

        // The file's own validation names the index accessor whose value points past the vertices.
        Assert.Contains("Accessor[3]", Assert.Throws<InvalidDataException>(() => Read("glb", Json, buffer)).Message);
        Assert.Contains("more than 2 vertices", Assert.Throws<InvalidDataException>(() => Read("glb", Json, limits: new ModelLimits { MaxVertices = 2 })).Message);
        Assert.Contains("accessor 0 has 3 elements; at most 2 are read", Assert.Throws<InvalidDataException>(() => Read("glb", Json, limits: new ModelLimits { MaxRecords = 2 })).Message);
    }

    /// <summary>
    /// The offsets follow the order in which ModelFixtures.Glb writes its words: 0, 4 and 8 are the
    /// file header, 12 the JSON chunk's length and 16 its type. The last row puts the binary
    /// chunk's type there.
    /// </summary>
    public static TheoryData<int, uint, string> BinaryFaults => new()
    {
        // a 32-bit word to overwrite (by its byte offset), its new value, what the message says
        { 0, 0x12345678u, "binary glTF header" },
        { 4, 1u, "only glTF version 2" },
        { 8, 9999u, "header's length is not the file's" },
        { 12, 0x7FFFFFF0u, "runs past the end of the file" },
        { 16, 0x004E4942u, "first chunk is not the JSON chunk" },
    };

    [Theory]
    [MemberData(nameof(BinaryFaults))]
    public void A_binary_file_with_a_wrong_header_or_chunk_fails(int offset, uint value, string message)
    {
        var glb = ModelFixtures.Glb(Json, ModelFixtures.TriangleBuffer());
        BitConverter.TryWriteBytes(glb.AsSpan(offset), value);

        Assert.Contains(message, Assert.Throws<InvalidDataException>(() => GltfReader.ReadBinary(glb, "model")).Message);
    }
}

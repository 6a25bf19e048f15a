/*
 * Checks the OBJ reader on short texts: geometry mirrored into the engine's space, polygons split
 * into triangles, corners merged into vertices, and errors that give a reason. Read turns the text
 * into bytes and passes optional limits on. Facing is judged with ModelFixtures.FaceOf, which
 * applies the engine's clockwise rule.
 */
using System.Text;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ObjReaderTests
{
    static Mesh Read(string text, ModelLimits? limits = null) => ObjReader.Read(Encoding.ASCII.GetBytes(text), "model", limits);

    [Fact]
    public void A_closed_model_keeps_its_shape_with_every_triangle_and_normal_facing_outward()
    {
        var mesh = Read(ModelFixtures.BoxObj);
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;

        Assert.Equal((8, 36), (mesh.vertexCount, triangles.Length));
        Assert.Equal(Vector3.one, mesh.bounds.size);
        for (int t = 0; t < triangles.Length / 3; t++)
        {
            // The cube is centred on the origin, so the middle of a triangle, taken as a vector,
            // points outward and can be compared with the face direction.
            var centre = (vertices[triangles[3 * t]] + vertices[triangles[3 * t + 1]] + vertices[triangles[3 * t + 2]]) / 3f;
            Assert.True(Vector3.Dot(ModelFixtures.FaceOf(vertices, triangles, t), centre) > 0f, $"triangle {t} faces inward");
        }
        // The file lists no normals, so these are computed. A corner's own position serves as its
        // outward direction.
        Assert.All(mesh.normals.Zip(vertices), p => Assert.True(Vector3.Dot(p.First, p.Second) > 0f));
    }

    // The file is right-handed: mirrored into the engine's space, what faced +Z at z = 2 faces -Z at z = -2.
    [Fact]
    public void The_file_space_is_mirrored_along_z_and_texture_coordinates_are_kept()
    {
        var mesh = Read(ModelFixtures.TriangleObj);

        Assert.Equal([new Vector3(0, 0, -2), new Vector3(1, 0, -2), new Vector3(0, 1, -2)], mesh.vertices);
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)], mesh.uv);
        Assert.Equal(new Vector3(0, 0, -1), ModelFixtures.FaceOf(mesh.vertices, mesh.triangles, 0));
        Assert.All(mesh.normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
    }

    [Fact]
    public void Polygons_fan_into_triangles_and_corners_share_a_vertex_only_when_all_their_numbers_match()
    {
        var mesh = Read("""
            v 0 0 0
            v 1 0 0
            v 1 1 0
            v 0 1 0
            vt 0 0
            vt 1 1
            vn 0 0 1
            g side # groups, materials and smoothing are skipped
            usemtl red
            s 1
            f 1/1/1 2/1/1 3/1/1 4/1/1
            f -4/2/1 -2/1/-1 -1//1
            """);

        // The quad's four corners, then corner 1 again with other texture coordinates and corner 4 without any.
        Assert.Equal(6, mesh.vertexCount);
        // The quad fans into 0, 1, 2 and 0, 2, 3, and mirroring swaps the last two corners of
        // each. In the second face, negative numbers count back from the latest entry: -4 is
        // position 1 and -2 is position 3. Corner -2/1/-1 therefore equals 3/1/1 and reuses vertex
        // 2, giving 4, 2, 5, stored as 4, 5, 2.
        Assert.Equal([0, 2, 1, 0, 3, 2, 4, 5, 2], mesh.triangles);
        Assert.Equal(new Vector2(1, 1), mesh.uv[4]);
        // Vertex 3 has the same position, normal and uv value, but it names texture coordinate 1
        // while this corner names none, so the two stay apart.
        Assert.Equal(Vector2.zero, mesh.uv[5]);
        Assert.All(mesh.normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
    }

    static readonly ModelLimits small = new() { MaxVertices = 3, MaxTriangles = 2, MaxRecords = 2 };

    /// <summary>
    /// Each row using the small limits crosses one of them. The long face repeats two positions, so
    /// it makes just two vertices and hits the triangle limit instead. The last row has two
    /// triangles, which is allowed, but four different position and texture pairs against a limit
    /// of three vertices. 1e39 is well formed but beyond the range of a float.
    /// </summary>
    public static TheoryData<string, ModelLimits?, string> Faults => new()
    {
        // the file, its limits (null for the defaults), what the message says
        { "v 0 0 0\nf 1 1 0", null, "line 2: position numbers count from 1" },
        { "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 4", null, "line 4: the face names position 4, but 3 are listed before it" },
        { "f -1 -2 -3\nv 0 0 0", null, "line 1: the face names position -1, but 0 are listed before it" },
        { "v 0 0 0\nv 1 0 0\nvt 0 0\nf 1/2 2/1 1/1", null, "texture coordinate 2, but 1 are listed" },
        { "v 0 0 0\nv 1 0 0\nf 1//3 2 1", null, "normal 3, but 0 are listed" },
        { "v 0 0 0\nv 1 0 0\nf 1 2", null, "line 3: a face needs at least 3 corners, this one has 2" },
        { "v 0 0 0\nf 1/x 1 1", null, "\"x\" is not a texture coordinate number" },
        { "v 0 0 1e39", null, "\"1e39\" is not a finite number" },
        { "v 0 nan 0", null, "\"nan\" is not a finite number" },
        { "v 0 0", null, "line 1: a number is missing" },
        { "v 1 2 " + new string('9', 5000) + "x", null, "\"999999999999999999999999...\" is not a finite number" },
        { "# nothing but a comment\no empty", null, "holds no faces" },
        { "v 0 0 0\nv 1 0 0\nv 0 1 0", small, "line 3: the model lists more than 2 positions" },
        { "vn 0 0 1\nvn 0 0 1\nvn 0 0 1", small, "more than 2 normals" },
        { "v 0 0 0\nv 1 0 0\nf " + string.Concat(Enumerable.Repeat("1 2 ", 200_000)), small, "more than 2 triangles" },
        { "v 0 0 0\nv 1 0 0\nvt 0 0\nvt 1 1\nf 1/1 2/1 1/2 2/2", small, "more than 3 vertices" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_file_that_is_malformed_or_too_large_fails_with_the_line_and_the_reason(string text, ModelLimits? limits, string message)
    {
        var fault = Assert.Throws<InvalidDataException>(() => Read(text, limits));

        Assert.Contains(message, fault.Message);
    }
}

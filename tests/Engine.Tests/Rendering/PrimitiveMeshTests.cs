/*
 * Checks the built-in shapes for winding and size, and checks that a mesh rejects bad triangle
 * lists without losing its current one. The winding test covers each PrimitiveType value, while
 * the size test lists its shapes by hand, so a new shape needs a row there.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    public static TheoryData<PrimitiveType> Shapes => new(Enum.GetValues<PrimitiveType>());

    // Every triangle must face away from the shape's centre (its corners clockwise seen from outside),
    // or the device culls the outside and draws the inside.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outward_the_way_its_normals_point(PrimitiveType shape)
    {
        var mesh = PrimitiveMeshes.Create(shape);
        var vertices = mesh.vertices;
        var normals = mesh.normals;
        var triangles = mesh.triangles;

        Assert.NotEmpty(triangles);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // Only the sign matters, so the cross product is not normalised. A triangle with no
            // area gives a zero vector and fails too. The three normals are summed because they
            // can differ on curved shapes.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            Assert.True(Vector3.Dot(face, normals[a] + normals[b] + normals[c]) > 0f, $"{shape} triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Shapes_have_their_usual_sizes_around_the_origin(PrimitiveType shape, float x, float y, float z)
    {
        var bounds = PrimitiveMeshes.Create(shape).bounds;

        Assert.Equal(Vector3.zero, bounds.center);
        Assert.Equal(new Vector3(x, y, z), bounds.size);
    }

    [Fact]
    public void A_mesh_refuses_triangles_that_point_past_its_vertices_and_keeps_the_old_ones()
    {
        var mesh = PrimitiveMeshes.Create(PrimitiveType.Quad);
        var before = mesh.triangles;

        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 4], 0));
        // Two indices do not make a whole triangle, so the list is refused although both numbers
        // are in range.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0));
        Assert.Equal(before, mesh.triangles);
    }
}

/*
 * Turns one debug shape into backend calls: outlines become pairs of world points for
 * DrawDebugLines, and filled shapes become a mesh with a model matrix for DrawDebugMesh. Draw
 * chooses by the shape's kind, and the helpers build a new point array on each call without
 * keeping state. DebugDrawing.DrawOver calls Draw for each kept shape, which has to happen inside
 * a camera pass because the null device throws outside one.
 */
using NVector3 = System.Numerics.Vector3;

namespace Engine.Rendering;

/// <summary>Turns a debug shape into the device's debug lines and flat meshes.</summary>
internal static class DebugTessellation
{
    const int CircleSegments = 32;
    /// <summary>
    /// Reach of each arm from the centre in world units, so each line of the marker is 0.5 long.
    /// </summary>
    const float IconSize = 0.25f;

    public static void Draw(in DebugShape shape, Backend.IRenderBackend backend)
    {
        switch (shape.Kind)
        {
            case DebugShapeKind.Line:
                backend.DrawDebugLines([shape.Position, shape.Extent], shape.Color);
                break;
            case DebugShapeKind.WireBox:
                backend.DrawDebugLines(BoxEdges(shape.Position, shape.Extent), shape.Color);
                break;
            case DebugShapeKind.WireSphere:
                backend.DrawDebugLines(Circles(shape.Position, shape.Extent.x), shape.Color);
                break;
            case DebugShapeKind.Box:
                backend.DrawDebugMesh(PrimitiveMeshes.Get(PrimitiveType.Cube), Matrix4x4.TRS(shape.Position, Quaternion.identity, shape.Extent), shape.Color);
                break;
            case DebugShapeKind.Sphere:
                // The extent holds a radius while the scale is a diameter: radius 0.5 leaves the
                // mesh at its own size.
                backend.DrawDebugMesh(PrimitiveMeshes.Get(PrimitiveType.Sphere), Matrix4x4.TRS(shape.Position, Quaternion.identity, Vector3.one * (2f * shape.Extent.x)), shape.Color);
                break;
            // Without a mesh the guard fails and no other case matches, so the shape draws
            // nothing.
            case DebugShapeKind.Mesh when shape.Mesh is { } mesh:
                backend.DrawDebugMesh(mesh, Matrix4x4.TRS(shape.Position, shape.Rotation, shape.Extent), shape.Color);
                break;
            case DebugShapeKind.WireMesh when shape.Mesh is { } mesh:
                backend.DrawDebugLines(TriangleEdges(mesh, Matrix4x4.TRS(shape.Position, shape.Rotation, shape.Extent)), shape.Color);
                break;
            case DebugShapeKind.Icon:
                // There are no icon pictures to draw: a marker shows where the icon stands.
                backend.DrawDebugLines(Cross(shape.Position), shape.Color);
                break;
        }
    }

    static NVector3[] BoxEdges(Vector3 centre, Vector3 size)
    {
        var half = size * 0.5f;
        var corners = new Vector3[8];
        // Bits 0, 1 and 2 of the index pick the positive side on x, y and z: corner 5 is (+x, -y,
        // +z).
        for (int i = 0; i < 8; i++)
            corners[i] = centre + new Vector3((i & 1) == 0 ? -half.x : half.x, (i & 2) == 0 ? -half.y : half.y, (i & 4) == 0 ? -half.z : half.z);
        var ends = new List<NVector3>(24);
        // An edge joins two corners that differ in one bit and is added only from the corner where
        // that bit is clear. Corner 0 starts three edges and corner 7 none, which gives 12 edges
        // and 24 points.
        for (int i = 0; i < 8; i++)
            foreach (int bit in (int[])[1, 2, 4])
                if ((i & bit) == 0)
                {
                    ends.Add(corners[i]);
                    ends.Add(corners[i | bit]);
                }
        return [.. ends];
    }

    static NVector3[] Circles(Vector3 centre, float radius)
    {
        var ends = new NVector3[3 * CircleSegments * 2];
        int at = 0;
        for (int axis = 0; axis < 3; axis++)
            for (int i = 0; i < CircleSegments; i++)
            {
                ends[at++] = centre + OnCircle(axis, i, radius);
                // The last step, 32, is a full turn, so the final segment closes the circle.
                ends[at++] = centre + OnCircle(axis, i + 1, radius);
            }
        return ends;
    }

    static Vector3 OnCircle(int axis, int step, float radius)
    {
        float angle = 2f * MathF.PI * step / CircleSegments;
        float a = MathF.Cos(angle) * radius, b = MathF.Sin(angle) * radius;
        // The axis number names the coordinate held at zero, so axis 0 draws in the YZ plane.
        return axis switch { 0 => new Vector3(0f, a, b), 1 => new Vector3(a, 0f, b), _ => new Vector3(a, b, 0f) };
    }

    static NVector3[] TriangleEdges(Mesh mesh, Matrix4x4 model)
    {
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        // Each index starts one edge, and an edge has two ends.
        var ends = new NVector3[triangles.Length * 2];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                ends[(t + e) * 2] = model.MultiplyPoint3x4(vertices[triangles[t + e]]);
                // The remainder wraps the third edge back to the triangle's first vertex.
                ends[(t + e) * 2 + 1] = model.MultiplyPoint3x4(vertices[triangles[t + (e + 1) % 3]]);
            }
        return ends;
    }

    static NVector3[] Cross(Vector3 centre) =>
    [
        centre - Vector3.right * IconSize, centre + Vector3.right * IconSize,
        centre - Vector3.up * IconSize, centre + Vector3.up * IconSize,
        centre - Vector3.forward * IconSize, centre + Vector3.forward * IconSize,
    ];
}

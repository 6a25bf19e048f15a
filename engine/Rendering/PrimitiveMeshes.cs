namespace Engine.Rendering;

/// <summary>
/// The built-in shapes, sized as creators expect: a unit cube, a sphere of diameter 1, a 10x10
/// plane facing up, a unit quad facing -Z (towards a camera looking along +Z), and a cylinder and
/// capsule of height 2 and diameter 1, all centred on the origin.
/// </summary>
public static class PrimitiveMeshes
{
    const int Segments = 24;
    const int Rings = 16;

    static readonly Dictionary<PrimitiveType, Mesh> shared = [];

    /// <summary>The shared mesh of a shape; renderers share it, so change a <see cref="Create"/>d copy instead.</summary>
    public static Mesh Get(PrimitiveType type)
    {
        if (!shared.TryGetValue(type, out var mesh))
            shared[type] = mesh = Create(type);
        return mesh;
    }

    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Capsule(0, "Sphere"),
        PrimitiveType.Capsule => Capsule(0.5f, "Capsule"),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown primitive."),
    };

    static Mesh Cube()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.right, Vector3.up, Vector3.forward];
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var normal = axes[axis] * sign;
                var u = axes[(axis + 1) % 3] * 0.5f;
                var v = axes[(axis + 2) % 3] * 0.5f;
                var centre = normal * 0.5f;
                b.Quad(
                    b.Add(centre - u - v, normal, new Vector2(0, 0)),
                    b.Add(centre + u - v, normal, new Vector2(1, 0)),
                    b.Add(centre + u + v, normal, new Vector2(1, 1)),
                    b.Add(centre - u + v, normal, new Vector2(0, 1)));
            }
        return b.Build("Cube");
    }

    /// <summary>
    /// A sphere of radius 0.5 whose upper and lower halves are pulled apart by <paramref name="halfGap"/>
    /// each way; for a capsule the equator ring appears twice and the band between is the side.
    /// </summary>
    static Mesh Capsule(float halfGap, string name)
    {
        var rows = new List<(float Polar, float Lift)>();
        for (int ring = 0; ring <= Rings / 2; ring++) rows.Add((MathF.PI * ring / Rings, halfGap));
        for (int ring = halfGap > 0 ? Rings / 2 : Rings / 2 + 1; ring <= Rings; ring++) rows.Add((MathF.PI * ring / Rings, -halfGap));

        var b = new MeshBuilder();
        int columns = Segments + 1; // the seam column is doubled so UVs wrap cleanly
        float height = 1 + 2 * halfGap;
        foreach (var (polar, lift) in rows)
        {
            float y = MathF.Cos(polar), radius = MathF.Sin(polar);
            for (int s = 0; s < columns; s++)
            {
                float azimuth = 2 * MathF.PI * s / Segments;
                var normal = new Vector3(radius * MathF.Cos(azimuth), y, radius * MathF.Sin(azimuth));
                var position = normal * 0.5f + new Vector3(0, lift, 0);
                b.Add(position, normal, new Vector2((float)s / Segments, (position.y + height / 2) / height));
            }
        }
        for (int row = 0; row < rows.Count - 1; row++)
            for (int s = 0; s < Segments; s++)
            {
                int a = row * columns + s, c = a + columns;
                // The pole rows are single points, so their bands are fans of one triangle per step.
                if (row > 0) b.Triangle(a, a + 1, c + 1);
                if (row < rows.Count - 2) b.Triangle(a, c + 1, c);
            }
        return b.Build(name);
    }

    static Mesh Cylinder()
    {
        var b = new MeshBuilder();
        for (int s = 0; s <= Segments; s++)
        {
            float azimuth = 2 * MathF.PI * s / Segments;
            var normal = new Vector3(MathF.Cos(azimuth), 0, MathF.Sin(azimuth));
            b.Add(normal * 0.5f + Vector3.up, normal, new Vector2((float)s / Segments, 1));
            b.Add(normal * 0.5f - Vector3.up, normal, new Vector2((float)s / Segments, 0));
        }
        for (int s = 0; s < Segments; s++)
            b.Quad(2 * s, 2 * s + 2, 2 * s + 3, 2 * s + 1);
        for (int sign = -1; sign <= 1; sign += 2)
        {
            var normal = Vector3.up * sign;
            int centre = b.Add(normal, normal, new Vector2(0.5f, 0.5f));
            int first = b.Count;
            for (int s = 0; s < Segments; s++)
            {
                float azimuth = 2 * MathF.PI * s / Segments;
                float x = MathF.Cos(azimuth), z = MathF.Sin(azimuth);
                b.Add(new Vector3(x * 0.5f, sign, z * 0.5f), normal, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }
            for (int s = 0; s < Segments; s++)
                b.Triangle(centre, first + s, first + (s + 1) % Segments);
        }
        return b.Build("Cylinder");
    }

    static Mesh Plane()
    {
        const int cells = 10;
        var b = new MeshBuilder();
        for (int row = 0; row <= cells; row++)
            for (int column = 0; column <= cells; column++)
                b.Add(new Vector3(5 - column, 0, 5 - row), Vector3.up, new Vector2((float)column / cells, (float)row / cells));
        for (int row = 0; row < cells; row++)
            for (int column = 0; column < cells; column++)
            {
                int a = row * (cells + 1) + column;
                b.Quad(a, a + 1, a + cells + 2, a + cells + 1);
            }
        return b.Build("Plane");
    }

    static Mesh Quad()
    {
        var b = new MeshBuilder();
        var normal = new Vector3(0, 0, -1);
        b.Quad(
            b.Add(new Vector3(-0.5f, -0.5f, 0), normal, new Vector2(0, 0)),
            b.Add(new Vector3(0.5f, -0.5f, 0), normal, new Vector2(1, 0)),
            b.Add(new Vector3(0.5f, 0.5f, 0), normal, new Vector2(1, 1)),
            b.Add(new Vector3(-0.5f, 0.5f, 0), normal, new Vector2(0, 1)));
        return b.Build("Quad");
    }
}

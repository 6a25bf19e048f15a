namespace Engine.Rendering;

/// <summary>
/// A strip through points that faces a viewer: at each point two vertices, set apart across the line by the
/// width there, so the strip turns its face to the eye. Lines, trails and their baked meshes share it.
/// </summary>
internal static class Ribbon
{
    /// <summary>
    /// Fills a mesh with the strip through <paramref name="points"/> (in the space the mesh is drawn in) seen
    /// from <paramref name="eye"/> (same space); width and colour by the fraction 0..1 along the strip.
    /// </summary>
    public static void Build(Mesh into, IReadOnlyList<Vector3> points, Vector3 eye, Func<float, float> widthAt, Func<float, Color> colourAt, bool loop = false)
    {
        int n = points.Count;
        if (n < 2)
        {
            into.ReplaceGeometry([], [], [], [], default);
            return;
        }
        int rings = loop ? n + 1 : n;
        var positions = new Vector3[rings * 2];
        var uvs = new Vector2[rings * 2];
        var colours = new Color[rings * 2];
        float total = 0f;
        var along = new float[rings];
        for (int i = 1; i < rings; i++) along[i] = total += Vector3.Distance(points[(i - 1) % n], points[i % n]);
        for (int i = 0; i < rings; i++)
        {
            var p = points[i % n];
            var prev = points[loop ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            var next = points[loop ? (i + 1) % n : Math.Min(i + 1, n - 1)];
            var direction = next - prev;
            var side = Vector3.Cross(direction, eye - p);
            if (side.sqrMagnitude < 1e-12f) side = Vector3.Cross(direction, Vector3.up);
            if (side.sqrMagnitude < 1e-12f) side = Vector3.right;
            float t = total > 0f ? along[i] / total : (float)i / (rings - 1);
            side = side.normalized * (widthAt(t) * 0.5f);
            positions[i * 2] = p - side;
            positions[i * 2 + 1] = p + side;
            uvs[i * 2] = new Vector2(t, 0f);
            uvs[i * 2 + 1] = new Vector2(t, 1f);
            colours[i * 2] = colours[i * 2 + 1] = colourAt(t);
        }
        // One winding: the default material for strips draws both sides.
        var indices = new int[(rings - 1) * 6];
        for (int i = 0, k = 0; i < rings - 1; i++)
        {
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            indices[k++] = a; indices[k++] = c; indices[k++] = b;
            indices[k++] = b; indices[k++] = c; indices[k++] = d;
        }
        into.ReplaceGeometry(positions, uvs, colours, indices, WorldBounds.Around(positions));
    }
}

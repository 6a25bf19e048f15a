using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A collider shaped by a mesh: its triangles, or with <see cref="convex"/> the hull around its
/// vertices. A moving body always uses the hull (triangles have no inside to push out of). A mesh
/// changed after it was given is read again when the collider is rebuilt (re-assign it).
/// </summary>
public sealed class MeshCollider : Collider
{
    [Authored] Mesh? meshField;
    [Authored] bool convexField;

    public Mesh? sharedMesh
    {
        get => meshField;
        set
        {
            meshField = value;
            ShapeChanged();
        }
    }

    public bool convex
    {
        get => convexField;
        set
        {
            convexField = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ShapeFrame frame, List<RigidBodyShape> into)
    {
        if (meshField is not { vertexCount: > 0 } source) return;
        var vertices = source.vertices;
        if (convexField || attachedBody is not null)
        {
            var points = new JVector[vertices.Length];
            for (int i = 0; i < vertices.Length; i++) points[i] = Vector3.Scale(vertices[i], frame.Scale).ToJitter();
            try
            {
                into.Add(frame.Wrap(this, new PointCloudShape(points), Vector3.zero, Quaternion.identity));
            }
            catch (ArgumentException e)
            {
                Log.Warning($"mesh collider of '{name}': the mesh '{source.name}' encloses no volume, so it collides with nothing ({e.Message})", this);
            }
            return;
        }
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) placed[i] = frame.Place(vertices[i]).ToJitter();
        var indices = new List<int>();
        for (int s = 0; s < source.subMeshCount; s++) indices.AddRange(source.GetTriangles(s));
        if (indices.Count == 0) return;
        var mesh = new TriangleMesh(placed, indices.ToArray(), ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new ColliderTriangle(this, mesh, i));
    }
}

namespace Engine.Navigation;

/// <summary>
/// What a navigation mesh is baked from, in the space of the bake: solid boxes (colliders) and
/// triangle meshes (each one a source of its own, solid between its lowest and highest surface).
/// </summary>
public sealed class NavMeshSources
{
    public List<Bounds> Boxes { get; } = [];

    /// <summary>Each mesh as its corners, three per triangle.</summary>
    public List<Vector3[]> Meshes { get; } = [];

    public int Count => Boxes.Count + Meshes.Count;

    public int TriangleCount => Meshes.Sum(m => m.Length / 3);

    /// <summary>
    /// The static colliders and drawn meshes under <paramref name="root"/> that are switched on, in
    /// <paramref name="root"/>'s own space. Moving bodies and triggers are left out, and so is whatever
    /// carries an agent: an agent baked into the mesh would stand inside its own obstacle.
    /// </summary>
    public static NavMeshSources Collect(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var sources = new NavMeshSources();
        var toRoot = root.worldToLocalMatrix;
        Walk(root, toRoot, sources);
        return sources;
    }

    static void Walk(Transform at, Matrix4x4 toRoot, NavMeshSources sources)
    {
        var obj = at.gameObject;
        if (!obj.activeSelf || obj.GetComponent<NavMeshAgent>() is not null) return;
        var toBake = toRoot * at.localToWorldMatrix;
        foreach (var collider in obj.GetComponents<Physics.Collider>())
        {
            if (!collider.enabled || collider.isTrigger || collider.attachedRigidbody is { isKinematic: false }) continue;
            switch (collider)
            {
                case Physics.MeshCollider { sharedMesh: { } mesh }: sources.AddMesh(mesh, toBake); break;
                case Physics.BoxCollider box: sources.Boxes.Add(BoxIn(toBake, box.center, box.size)); break;
                case Physics.MeshCollider: break;
                default: sources.Boxes.Add(WorldBoxIn(toRoot, collider.bounds)); break;
            }
        }
        if (obj.GetComponent<Rendering.MeshFilter>() is { sharedMesh: { } drawn } && obj.GetComponent<Rendering.MeshRenderer>() is { enabled: true })
            sources.AddMesh(drawn, toBake);
        for (int i = 0; i < at.childCount; i++) Walk(at.GetChild(i), toRoot, sources);
    }

    void AddMesh(Rendering.Mesh mesh, Matrix4x4 toBake)
    {
        var vertices = mesh.vertices;
        var indices = mesh.triangles;
        var corners = new Vector3[indices.Length - indices.Length % 3];
        for (int i = 0; i < corners.Length; i++) corners[i] = toBake.MultiplyPoint3x4(vertices[indices[i]]);
        if (corners.Length > 0) Meshes.Add(corners);
    }

    // The box round a turned or scaled box: its eight corners carried into the bake's space.
    static Bounds BoxIn(Matrix4x4 toBake, Vector3 centre, Vector3 size)
    {
        var half = size * 0.5f;
        var bounds = new Bounds(toBake.MultiplyPoint3x4(centre), Vector3.zero);
        for (int corner = 0; corner < 8; corner++)
        {
            var local = centre + new Vector3((corner & 1) == 0 ? -half.x : half.x, (corner & 2) == 0 ? -half.y : half.y, (corner & 4) == 0 ? -half.z : half.z);
            bounds.Encapsulate(toBake.MultiplyPoint3x4(local));
        }
        return bounds;
    }

    static Bounds WorldBoxIn(Matrix4x4 toRoot, Bounds world) => BoxIn(toRoot, world.center, world.size);
}

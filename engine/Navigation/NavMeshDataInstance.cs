namespace Engine.Navigation;

/// <summary>Navigation-mesh data placed in a frame loop's navigation world at a pose; the handle to remove it by.</summary>
public sealed class NavMeshDataInstance
{
    NavMeshWorld? world;

    internal NavMeshDataInstance(NavMeshData data, Vector3 position, Quaternion rotation, NavMeshWorld? world)
    {
        this.data = data;
        this.position = position;
        this.rotation = rotation.normalized;
        inverse = Quaternion.Inverse(this.rotation);
        this.world = world;
    }

    readonly Quaternion inverse;

    public NavMeshData data { get; }
    public Vector3 position { get; }
    public Quaternion rotation { get; }

    /// <summary>Whether the data is still placed.</summary>
    public bool valid => world is not null;

    /// <summary>Takes the data out of its world; a second call does nothing.</summary>
    public void Remove()
    {
        var from = world;
        world = null;
        from?.Remove(this);
    }

    internal Vector3 ToLocal(Vector3 worldPoint) => inverse * (worldPoint - position);

    internal Vector3 ToWorld(Vector3 localPoint) => position + rotation * localPoint;
}

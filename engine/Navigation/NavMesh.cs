namespace Engine.Navigation;

/// <summary>The current frame loop's navigation world, as scripts and components reach it.</summary>
public static class NavMesh
{
    /// <summary>Places <paramref name="data"/> at a pose; the instance is the handle to remove it by.</summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(data);
        return NavMeshWorld.Current.Add(data, position, rotation);
    }

    public static NavMeshDataInstance AddNavMeshData(NavMeshData data) => AddNavMeshData(data, Vector3.zero, Quaternion.identity);

    public static void RemoveNavMeshData(NavMeshDataInstance instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        instance.Remove();
    }

    /// <summary>The path between two world points over everything placed now, links included.</summary>
    public static NavMeshPath CalculatePath(Vector3 start, Vector3 destination) => NavMeshWorld.Current.Graph.FindPath(start, destination);
}

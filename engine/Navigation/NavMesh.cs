namespace Engine.Navigation;

/// <summary>
/// The navigation worlds of the current frame loop, as scripts and components reach them: the one outside
/// every scope, or the one of the scope a given component is under (see <see cref="INavMeshScope"/>).
/// </summary>
public static class NavMesh
{
    /// <summary>Places <paramref name="data"/> at a pose; the instance is the handle to remove it by.</summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(data);
        return NavMeshWorld.Current.Add(data, position, rotation);
    }

    public static NavMeshDataInstance AddNavMeshData(NavMeshData data) => AddNavMeshData(data, Vector3.zero, Quaternion.identity);

    /// <summary>Places <paramref name="data"/> in the world of the scope that <paramref name="within"/> is under.</summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data, Vector3 position, Quaternion rotation, Component within)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(within);
        return NavMeshWorld.For(within).Add(data, position, rotation);
    }

    public static void RemoveNavMeshData(NavMeshDataInstance instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        instance.Remove();
    }

    /// <summary>The path between two world points over everything placed now, links included.</summary>
    public static NavMeshPath CalculatePath(Vector3 start, Vector3 destination) => NavMeshWorld.Current.Graph.FindPath(start, destination);
}

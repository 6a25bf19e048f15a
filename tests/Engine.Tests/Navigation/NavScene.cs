/*
 * Builds the scene that navigation tests share and owns the host it runs in. GapWithLink puts the
 * whole level together, while Box, Mesh and Agent add single objects, so a test can also start
 * from an empty level. Nothing here steps the host: the caller has to call Host.Step so that the
 * surface's mesh is baked before paths are asked for. Disposing the scene disposes the host.
 */
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Navigation;

/// <summary>
/// A level of two floors (tops at 0) with a 2 m gap between them along x = 0, a wall on the left floor,
/// a surface baking it and a link over the gap; agents are added by the tests.
/// </summary>
internal sealed class NavScene : IDisposable
{
    public readonly HeadlessHost Host = new() { FrameDelta = 1.0 / 60 };
    public readonly SceneObject Level = new("Level");
    public NavMeshSurface Surface = null!;
    /// <summary>
    /// Stays null when GapWithLink is called with `linked` false.
    /// </summary>
    public NavMeshLink Link = null!;

    public static NavScene GapWithLink(bool linked = true)
    {
        var scene = new NavScene();
        scene.Box("Left", new Vector3(-5.5f, -0.5f, 0), new Vector3(9, 1, 10));
        scene.Box("Right", new Vector3(5.5f, -0.5f, 0), new Vector3(9, 1, 10));
        // Covers z from -3 to 5 on a floor from -5 to 5, so the only way past is the 2 m strip at
        // its near end.
        scene.Box("Wall", new Vector3(-5, 1.5f, 1), new Vector3(1, 3, 8));
        if (linked)
        {
            var bridge = new SceneObject("Bridge");
            bridge.transform.SetParent(scene.Level.transform);
            scene.Link = bridge.AddComponent<NavMeshLink>();
            scene.Link.startPoint = new Vector3(-1.5f, 0, 0);
            scene.Link.endPoint = new Vector3(1.5f, 0, 0);
        }
        scene.Surface = scene.Level.AddComponent<NavMeshSurface>();
        return scene;
    }

    public SceneObject Box(string name, Vector3 centre, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(Level.transform);
        obj.transform.position = centre;
        obj.AddComponent<BoxCollider>().size = size;
        return obj;
    }

    public SceneObject Mesh(string name, Vector3[] vertices, int[] triangles)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(Level.transform);
        obj.AddComponent<MeshCollider>().sharedMesh = new Mesh(name) { vertices = vertices, triangles = triangles };
        return obj;
    }

    public NavMeshAgent Agent(string name, Vector3 at, Action<NavMeshAgent>? setUp = null)
    {
        var obj = new SceneObject(name);
        obj.transform.position = at;
        // Inactive while the component is added, so that the values from setUp are in place before
        // the agent is first enabled.
        obj.SetActive(false);
        var agent = obj.AddComponent<NavMeshAgent>();
        setUp?.Invoke(agent);
        obj.SetActive(true);
        return agent;
    }

    public void Dispose() => Host.Dispose();
}

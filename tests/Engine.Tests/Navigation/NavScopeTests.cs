using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;

namespace Engine.Tests.Navigation;

/// <summary>Trees under a navigation scope keep their meshes, links and agents to themselves.</summary>
public sealed class NavScopeTests
{
    sealed class Scope : Component, INavMeshScope;

    // A scoped tree with a 10 m floor whose top is at 0, baked by its own surface.
    static SceneObject Tree(string name, Vector3 floorCentre)
    {
        var root = new SceneObject(name);
        root.AddComponent<Scope>();
        var floor = new SceneObject("Floor");
        floor.transform.SetParent(root.transform);
        floor.transform.position = floorCentre;
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        root.AddComponent<NavMeshSurface>();
        return root;
    }

    [Fact]
    public void An_agent_walks_only_on_the_meshes_of_its_own_scope()
    {
        using var host = new HeadlessHost();
        var west = Tree("West", new Vector3(-5, -0.5f, 0));
        Tree("East", new Vector3(5, -0.5f, 0));
        var walker = new SceneObject("Walker");
        walker.transform.SetParent(west.transform);
        walker.transform.position = new Vector3(-5, 0, 0);
        var agent = walker.AddComponent<NavMeshAgent>();
        host.Step();

        // The floors touch at x = 0, but the east one belongs to the other tree.
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        Assert.True(agent.path!.Corners[^1].x < 0f);
        // Outside every scope there is no mesh at all.
        Assert.Equal(NavMeshPathStatus.PathInvalid, NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(-4, 0, 0)).Status);
    }
}

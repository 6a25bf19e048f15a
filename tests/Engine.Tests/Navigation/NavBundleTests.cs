/*
 * Sends a JSON level through the whole content chain: TemplateReader parses it, BundleWriter packs
 * it to bytes, ContentBundle loads it from memory, and SceneObject.Instantiate makes a live copy.
 * One host step follows, after which the baked mesh is read. The test then compares component
 * fields with the JSON and asks for paths both ways over the gap, so the link's direction is
 * checked as a field and by its effect.
 */
using Engine.Content;
using Engine.Content.Templates;
using Engine.Hosting;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Navigation written in a bundle's template: the settings travel, and the mesh is baked when a copy loads.</summary>
public sealed class NavBundleTests
{
    /// <summary>Two floors with a gap at x = 0, a link over it, a surface for a small agent, and that agent.</summary>
    const string LevelJson = """
        { "name": "Level", "components": [
            { "type": "NavMeshSurface", "fields": { "agentRadius": 0.25, "agentHeight": 1.2, "agentClimb": 0.2, "maxSlope": 30, "cellSize": 0.1 } } ],
          "children": [
            { "name": "West", "position": [-3, -0.5, 0], "scale": [4, 1, 4], "components": [ { "type": "BoxCollider" } ] },
            { "name": "East", "position": [3, -0.5, 0], "scale": [4, 1, 4], "components": [ { "type": "BoxCollider" } ] },
            { "name": "Jump", "position": [0, 0, 1], "components": [
                { "type": "NavMeshLink", "fields": { "startPoint": [-1.4, 0, 0], "endPoint": [1.4, 0, 0], "width": 0.5, "costModifier": 2, "bidirectional": false, "area": 3 } } ] },
            { "name": "Walker", "position": [-4, 0.3, 0], "components": [
                { "type": "NavMeshAgent", "fields": { "speed": 2, "stoppingDistance": 0.2, "radius": 0.25, "baseOffset": 0.3, "autoTraverseOffMeshLink": false } } ] } ] }
        """;

    [Fact]
    public void A_level_from_a_bundle_bakes_with_its_authored_settings_and_keeps_its_link_and_agent()
    {
        using var host = new HeadlessHost();
        var writer = new BundleWriter();
        writer.AddTemplate("Level", TemplateReader.Read(LevelJson, "level.json"));
        var template = (SceneObject)ContentBundle.LoadFromMemory(writer.ToBytes()).LoadAsset("Level")!;

        var level = SceneObject.Instantiate(template);
        host.Step();

        var surface = level.GetComponent<NavMeshSurface>()!;
        Assert.Equal((0.25f, 1.2f, 0.2f, 30f, 0.1f), (surface.agentRadius, surface.agentHeight, surface.agentClimb, surface.maxSlope, surface.cellSize));
        // The surface's own field could be right while the bake ran with other settings; the cell
        // size read from the baked data shows that 0.1 reached the baker.
        Assert.Equal(0.1f, surface.navMeshData!.CellSize);
        var link = level.transform.Find("Jump")!.gameObject.GetComponent<NavMeshLink>()!;
        Assert.Equal((new Vector3(-1.4f, 0, 0), new Vector3(1.4f, 0, 0), 0.5f, 2, false, 3),
            (link.startPoint, link.endPoint, link.width, link.costModifier, link.bidirectional, link.area));
        var agent = level.transform.Find("Walker")!.gameObject.GetComponent<NavMeshAgent>()!;
        Assert.Equal((2f, 0.2f, 0.25f, 0.3f, false), (agent.speed, agent.stoppingDistance, agent.radius, agent.baseOffset, agent.autoTraverseOffMeshLink));

        // One way only: over the gap eastward, not back.
        Assert.True(agent.SetDestination(new Vector3(4, 0, 0)));
        // The floors do not touch, so a complete path from x = -4 to x = 4 has to use the link.
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        // The start is on the east floor, so the result is partial rather than invalid: the path
        // ends on the near side of the gap.
        Assert.Equal(NavMeshPathStatus.PathPartial, NavMesh.CalculatePath(new Vector3(4, 0, 0), new Vector3(-4, 0, 0)).Status);
    }
}

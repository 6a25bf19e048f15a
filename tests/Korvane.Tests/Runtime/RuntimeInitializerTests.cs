/*
 * Checks that start-up creates its two root objects in a fixed order from named templates, and
 * that loading a resource fails with a telling error. A template has to be registered before
 * Initialize runs to take effect there.
 */
using Engine;
using Engine.Hosting;
using Korvane.Runtime;

namespace Korvane.Tests.Runtime;

public sealed class RuntimeInitializerTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
    }

    [Fact]
    public void Initialize_makes_the_input_module_then_the_network_manager_at_the_scene_root()
    {
        RuntimeInitializer.Initialize();

        Assert.Equal(["Player Input Module", "Network Manager"], host.Loop.Scene.GetRootGameObjects().Select(root => root.name));
    }

    [Fact]
    public void A_registered_template_replaces_the_shipped_one()
    {
        ShippedResources.Register("Network Manager", () => new SceneObject("Network Manager") { tag = "Replaced" });

        RuntimeInitializer.Initialize();

        // Index 1 relies on the creation order, with the network manager second.
        Assert.Equal("Replaced", host.Loop.Scene.GetRootGameObjects()[1].tag);
    }

    [Fact]
    public void Unknown_or_mistyped_resources_are_errors_that_name_them()
    {
        var missing = Assert.Throws<MissingResourceException>(() => ShippedResources.Load<SceneObject>("Nope"));
        Assert.Equal("Nope", missing.ResourceName);
        // This name is known but holds something other than a scene object, so the cast fails
        // rather than the lookup.
        var mistyped = Assert.Throws<InvalidCastException>(() => ShippedResources.Load<SceneObject>("KorvaneSettings"));
        Assert.Contains("\"KorvaneSettings\"", mistyped.Message);
    }
}

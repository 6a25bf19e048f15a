using Engine;

namespace Korvane.Runtime;

/// <summary>The work that runs once before the first scene: the objects every later part expects to find.</summary>
public static class RuntimeInitializer
{
    /// <summary>
    /// Instantiates the input module, then the network manager; both live in the first scene like any
    /// other object. The network manager must exist before the first feed card is enabled.
    /// </summary>
    public static void Initialize()
    {
        ShippedResources.Load<SceneObject>(ShippedResourceTable.PlayerInputModule);
        ShippedResources.Load<SceneObject>(ShippedResourceTable.NetworkManager);
    }
}

using Engine;

namespace Korvane.Runtime;

/// <summary>
/// What the app ships, by name. The start-up templates are empty objects of the right names until the
/// input and networking components they carry exist; their areas replace the entries here.
/// </summary>
static class ShippedResourceTable
{
    public const string PlayerInputModule = "Player Input Module";
    public const string NetworkManager = "Network Manager";

    public static Dictionary<string, Func<object>> Create() => new(StringComparer.Ordinal)
    {
        // The limits of a new settings asset are the ones the app ships.
        [KorvaneSettings.ResourceName] = () => new KorvaneSettings(),
        [PlayerInputModule] = () => new SceneObject(PlayerInputModule),
        [NetworkManager] = () => new SceneObject(NetworkManager),
    };
}

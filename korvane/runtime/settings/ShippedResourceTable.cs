using Engine;
using Engine.Input;

namespace Korvane.Runtime;

/// <summary>
/// What the app ships, by name.
/// </summary>
static class ShippedResourceTable
{
    public const string PlayerInputModule = "Player Input Module";
    public const string NetworkManager = "Network Manager";

    public static Dictionary<string, Func<object>> Create() => new(StringComparer.Ordinal)
    {
        // The limits of a new settings asset are the ones the app ships.
        [KorvaneSettings.ResourceName] = () => new KorvaneSettings(),
        [PlayerInputModule] = CreatePlayerInputModule,
        [API.PurchaseRequestButton.ResourceName] = API.RequestButtonFaces.CreatePurchaseFace,
        [API.AdRequestButton.ResourceName] = API.RequestButtonFaces.CreateAdFace,
        [NetworkManager] = CreateNetworkManager,
        [Utilities.VideoPlayer.VideoPlayerManager.videPlayerPath] = Utilities.VideoPlayer.VideoOverlayTemplates.CreateVideoPlayer,
        [Utilities.VideoPlayer.VideoPlayerManager.videPlayerWithRenderTexturePath] = Utilities.VideoPlayer.VideoOverlayTemplates.CreateVideoPlayerWithRenderTexture,
    };

    // The helper reads the scheme from the input component when it wakes, so the input comes first.
    static SceneObject CreatePlayerInputModule()
    {
        var module = new SceneObject(PlayerInputModule);
        module.AddComponent<PlayerInput>();
        module.AddComponent<Utilities.PlayerInputHelper>();
        return module;
    }

    static SceneObject CreateNetworkManager()
    {
        var obj = new SceneObject(NetworkManager);
        obj.AddComponent<Multiplayer.NetworkManagerObject>();
        return obj;
    }
}

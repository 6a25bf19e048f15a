using Engine.Rendering;
using Korvane;

namespace KorvaneHub.Utility;

public static class SceneLight
{
    /// <summary>The hub's scene light takes the intensity, colour and rotation of the interactable's own; nothing changes when either is missing.</summary>
    public static void Follow(Light? hubLight, Interactable? interactable)
    {
        if (hubLight is null || interactable?.sceneLight is not { } light) return;
        hubLight.intensity = light.intensity;
        hubLight.color = light.color;
        hubLight.transform.rotation = light.transform.rotation;
    }
}

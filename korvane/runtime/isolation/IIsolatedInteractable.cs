using Engine;
using Engine.Rendering;

namespace Korvane;

/// <summary>
/// An interactable as the render isolation sees it: the layer block, render texture and light
/// classes call these members, and the interactable's root component implements them.
/// </summary>
public interface IIsolatedInteractable
{
    /// <summary>The name its log lines use.</summary>
    string name { get; }
    int InstanceId { get; }
    /// <summary>The root of its object tree.</summary>
    Transform transform { get; }
    /// <summary>Its metadata id, carried by focus events.</summary>
    uint Id { get; }
    bool IsFocused { get; }
    /// <summary>The render texture's resolution factor (1 by default).</summary>
    float ResolutionScale { get; }
    /// <summary>The first camera on or under the root, inactive ones included, or null.</summary>
    Camera? InteractableCamera { get; }
    /// <summary>The light settings of its lights; they add and remove themselves.</summary>
    ISet<KorvaneLightSettings> LightSettingsList { get; }
    /// <summary>Moves every node of its tree to the shared fallback layer.</summary>
    void ClearLayers();
    event Action OnBecomeVisible;
    event Action OnBecomeUnvisible;
}

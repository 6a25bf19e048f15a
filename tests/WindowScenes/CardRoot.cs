using Engine;
using Engine.Rendering;
using Korvane;

namespace WindowScenes;

/// <summary>The root of one card's setup, standing in for an interactable towards the render isolation.</summary>
public sealed class CardRoot : Behaviour, IIsolatedInteractable
{
    public uint Id { get; set; }
    public bool IsFocused => false;
    public float ResolutionScale => 1f;
    public Camera? InteractableCamera => gameObject.GetComponentInChildren<Camera>(true);
    public ISet<KorvaneLightSettings> LightSettingsList { get; } = new HashSet<KorvaneLightSettings>();

    public event Action? OnBecomeVisible;
    public event Action? OnBecomeUnvisible;

    public void ClearLayers()
    {
        foreach (var item in gameObject.GetComponentsInChildren<Transform>(true)) item.gameObject.layer = LayerManager.FallbackLayer;
    }

    /// <summary>Takes a layer block, puts the tree and the camera on it, and tells the lights.</summary>
    public void Show()
    {
        LayerManager.AssingLayer(this);
        int layer = LayerManager.GetLayer(this, 0);
        foreach (var item in gameObject.GetComponentsInChildren<Transform>(true)) item.gameObject.layer = layer;
        if (InteractableCamera is { } camera)
        {
            camera.cullingMask = LayerManager.GetUsableLayerMask(this);
            camera.cullingRoot = transform;
        }
        OnBecomeVisible?.Invoke();
    }

    public void Hide()
    {
        LayerManager.ReleaseLayer(this);
        OnBecomeUnvisible?.Invoke();
    }
}

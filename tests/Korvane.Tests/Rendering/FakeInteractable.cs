/*
 * Stands in for an interactable in the render isolation tests: it lets a test set the state that
 * is read, raise the visibility events by hand and count calls to ClearLayers.
 */
using Engine;
using Engine.Rendering;
using Korvane;

namespace Korvane.Tests.Rendering;

/// <summary>The members of an interactable the render isolation calls, and a record of what it did.</summary>
internal sealed class FakeInteractable : Behaviour, IIsolatedInteractable
{
    public uint Id { get; set; }
    public bool IsFocused { get; set; }
    public float ResolutionScale { get; set; } = 1f;
    /// <summary>
    /// Looked up again on every read, so a camera parented after Make is found; null while there is
    /// none.
    /// </summary>
    public Camera? InteractableCamera => gameObject.GetComponentInChildren<Camera>(true);
    public ISet<KorvaneLightSettings> LightSettingsList { get; } = new HashSet<KorvaneLightSettings>();
    public int ClearLayersCalls { get; private set; }

    public event Action? OnBecomeVisible;
    public event Action? OnBecomeUnvisible;

    public void ClearLayers() => ClearLayersCalls++;

    /// <summary>
    /// An event can be raised only inside its declaring class, so tests need these two methods.
    /// </summary>
    public void RaiseVisible() => OnBecomeVisible?.Invoke();
    public void RaiseUnvisible() => OnBecomeUnvisible?.Invoke();

    public static FakeInteractable Make(string name, uint id = 1)
    {
        var root = new SceneObject(name).AddComponent<FakeInteractable>();
        root.Id = id;
        return root;
    }
}

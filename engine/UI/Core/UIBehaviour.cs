namespace Engine.UI;

/// <summary>
/// A behaviour of the UI: it lives on a rectangle, which it makes when its object has only a plain
/// transform. Subclasses that override <see cref="Awake"/> call this one first.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The object's rectangle; made in place of the plain transform on first use.</summary>
    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Enabled on an active object; controls override it to add their own conditions.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    protected override void Awake() => _ = rectTransform;

    /// <summary>Called during the canvas update after the rectangle's size changed (also the first time it is measured).</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }
}

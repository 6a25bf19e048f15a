/*
 * Clears, colours and switches the emission of the object's trail.
 */
using Engine;
using Engine.Rendering;

namespace Korvane.API;

public sealed class KorvaneTrailRenderer : ComponentWrapper<TrailRenderer>
{
    public KorvaneTrailRenderer(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public void Clear() => Wrapped.Clear();

    public void SetEmitting(bool state) => Wrapped.emitting = state;

    public bool IsEmitting() => Wrapped.emitting;

    /// <summary>Both ends; nothing happens on an object without a trail.</summary>
    public void SetColor(Color color)
    {
        // The same colour at both ends makes the trail one colour and replaces the gradient it had
        // before.
        if (Present is { } trail) trail.colorGradient = Gradient.Between(color, color);
    }
}

/*
 * Reads and writes the colour and intensity of the object's light through Wrapped, while the
 * animated forms return a tween that has the light as its target.
 */
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Korvane.API;

public sealed class KorvaneLight : ComponentWrapper<Light>
{
    public KorvaneLight(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public Tween AnimatedColor(Color target, float time)
    {
        // Resolved once, so the getter and setter the tween runs stay on this light instead of
        // going through Wrapped at each step.
        var light = Wrapped;
        return Tweens.To(() => light.color, c => light.color = c, target, time).SetTarget(light);
    }

    public Color GetColor() => Wrapped.color;

    public void SetColor(Color color) => Wrapped.color = color;

    public float GetIntensity() => Wrapped.intensity;

    public void SetIntensity(float intensity) => Wrapped.intensity = intensity;

    public Tween AnimatedIntensity(float target, float time)
    {
        var light = Wrapped;
        return Tweens.To(() => light.intensity, v => light.intensity = v, target, time).SetTarget(light);
    }
}

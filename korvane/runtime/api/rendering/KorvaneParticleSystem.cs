/*
 * Controls the object's particle system for scripts: Play and Pause take the child systems along,
 * while Stop leaves that choice to the caller.
 */
using Engine;
using Engine.Rendering;

namespace Korvane.API;

public sealed class KorvaneParticleSystem : ComponentWrapper<ParticleSystem>
{
    public KorvaneParticleSystem(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public void Play() => Wrapped.Play(withChildren: true);

    public bool IsPlaying() => Wrapped.isPlaying;

    public void Stop(bool withChildren) => Wrapped.Stop(withChildren);

    public void Pause() => Wrapped.Pause(withChildren: true);

    public void SetStartColor(Color color) => Wrapped.main.startColor = color;
}

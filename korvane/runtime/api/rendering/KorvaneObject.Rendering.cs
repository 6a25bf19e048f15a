/*
 * Gives scripts the rendering and lighting wrappers of an object, one property per wrapper. Each
 * property passes GetComponent its own Component key and a factory that builds the wrapper for the
 * owner it receives. The factories are static, so they capture nothing and a read allocates no
 * closure. The results are nullable, so callers must allow for null.
 */
namespace Korvane.API;

// The rendering and lighting wrappers of an object.
public sealed partial class KorvaneObject
{
    /// <summary>
    /// Wraps the base Renderer type and passes addsMissing: false, where the mesh, skinned mesh,
    /// line, trail and sprite wrappers name a concrete type and pass true.
    /// </summary>
    public KorvaneRenderer? Renderer => GetComponent(Component.Renderer, static owner => new KorvaneRenderer(owner));

    public KorvaneSkinnedMeshRenderer? SkinnedMeshRenderer => GetComponent(Component.SkinnedMeshRenderer, static owner => new KorvaneSkinnedMeshRenderer(owner));

    public KorvaneMeshRenderer? MeshRenderer => GetComponent(Component.MeshRenderer, static owner => new KorvaneMeshRenderer(owner));

    public KorvaneLineRenderer? LineRenderer => GetComponent(Component.LineRenderer, static owner => new KorvaneLineRenderer(owner));

    public KorvaneParticleSystem? ParticleSystem => GetComponent(Component.ParticleSystem, static owner => new KorvaneParticleSystem(owner));

    public KorvaneTrailRenderer? TrailRenderer => GetComponent(Component.TrailRenderer, static owner => new KorvaneTrailRenderer(owner));

    public KorvaneMeshFilter? MeshFilter => GetComponent(Component.MeshFilter, static owner => new KorvaneMeshFilter(owner));

    public KorvaneSpriteRenderer? SpriteRenderer => GetComponent(Component.SpriteRenderer, static owner => new KorvaneSpriteRenderer(owner));

    public KorvaneSortingGroup? SortingGroup => GetComponent(Component.SortingGroup, static owner => new KorvaneSortingGroup(owner));

    /// <summary>
    /// The component behind this one is EnvironmentLighting, whose fog record the wrapper edits.
    /// </summary>
    public KorvaneFog? Fog => GetComponent(Component.Fog, static owner => new KorvaneFog(owner));

    public KorvaneLight? Light => GetComponent(Component.Light, static owner => new KorvaneLight(owner));

    public KorvaneSkybox? Skybox => GetComponent(Component.Skybox, static owner => new KorvaneSkybox(owner));
}

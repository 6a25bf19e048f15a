using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Korvane.API;

/// <summary>The animation and rendering types scripts use by name: the wrappers and the engine values they hand out and take.</summary>
internal static class RenderingScriptTypes
{
    public static IReadOnlyList<Type> All { get; } =
    [
        typeof(KorvaneAnimation),
        typeof(KorvaneAnimator),
        typeof(KorvaneRenderer),
        typeof(KorvaneMeshRenderer),
        typeof(KorvaneSkinnedMeshRenderer),
        typeof(KorvaneMeshFilter),
        typeof(KorvaneLineRenderer),
        typeof(KorvaneTrailRenderer),
        typeof(KorvaneSpriteRenderer),
        typeof(KorvaneSortingGroup),
        typeof(KorvaneParticleSystem),
        typeof(KorvaneLight),
        typeof(KorvaneFog),
        typeof(KorvaneSkybox),
        typeof(MaterialPropertyBlock),
        typeof(Gradient),
        typeof(GradientColorKey),
        typeof(GradientAlphaKey),
        typeof(HumanBodyBones),
        typeof(AvatarIKGoal),
        typeof(Bounds),
    ];
}

using Engine;

namespace Korvane.API;

/// <summary>
/// Keeps an object's tween registry in step with the object: paused while the object is disabled, playing
/// again when it is enabled, killed when it is destroyed, so no registered tween outlives its object.
/// </summary>
internal sealed class TweenRegistryFollower : Behaviour
{
    CommonKorvaneTween? registry;

    public static void Attach(SceneObject obj, CommonKorvaneTween registry)
    {
        var follower = obj.GetComponent<TweenRegistryFollower>() ?? obj.AddComponent<TweenRegistryFollower>();
        follower.registry = registry;
    }

    protected override void OnEnable() => registry?.ResumeAll();

    protected override void OnDisable() => registry?.PauseAll();

    protected override void OnDestroy() => registry?.CleanAll();
}

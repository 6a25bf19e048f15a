using Engine;
using Engine.Tweening;

namespace Korvane.Utilities;

/// <summary>Kills the tweens of a list of objects when it is disabled or destroyed, once per enable.</summary>
public sealed class TweenKiller : Behaviour
{
    /// <summary>Objects whose tweens end; for an object, the tweens of its transform end too.</summary>
    public List<EngineObject> targetObjects = [];

    /// <summary>Complete the tweens (running their completion callbacks) instead of merely stopping them.</summary>
    public bool completeOnKill;

    [NotAuthored] public bool cleaned;

    protected override void OnEnable() => cleaned = false;

    protected override void OnDisable() => KillOnce();

    protected override void OnDestroy() => KillOnce();

    void KillOnce()
    {
        if (cleaned) return;
        cleaned = true;
        foreach (var target in targetObjects)
        {
            if (target is null) continue;
            Tweens.Kill(target, completeOnKill);
            if (target is SceneObject { IsDestroyed: false } obj) Tweens.Kill(obj.transform, completeOnKill);
        }
    }
}

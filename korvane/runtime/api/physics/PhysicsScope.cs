using Engine;
using Engine.Physics;

namespace Korvane.API;

/// <summary>
/// One interactable's view of the app's shared physics: its layer selectors as engine masks, its trigger
/// switch as the engine's, and hits kept to the objects of its own tree, handed out as its handles. The
/// tree test matters for an interactable without a layer block: it then shares layer 3 with every other
/// such interactable, and the mask alone would let its queries see, and take handles of, their objects.
/// </summary>
internal readonly struct PhysicsScope(Interactable interactable)
{
    /// <summary>
    /// The engine mask of a selector: -1 is every local layer, otherwise bit i selects local layer i and the
    /// bits above the eighth are ignored, so 0 selects nothing.
    /// </summary>
    public int Mask(int decimalLayerIndex) => LayerManager.GetLayerMask(interactable, decimalLayerIndex);

    public static QueryTriggerInteraction Triggers(bool includeTriggers) =>
        includeTriggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;

    /// <summary>Whether the object a hit reports (the body's for a collider under a rigid body) is in this interactable's tree.</summary>
    public bool Owns(in RaycastHit hit) => hit.transform is { } reported && Owns(reported);

    public bool Owns(Transform transform)
    {
        var root = interactable.transform;
        for (var at = transform; at is not null; at = at.parent)
            if (ReferenceEquals(at, root)) return true;
        return false;
    }

    /// <summary>The hits of this interactable's tree, in the order the engine found them.</summary>
    public KorvaneEnvironment.KorvaneHitInfo[] Owned(RaycastHit[] hits)
    {
        var kept = new List<KorvaneEnvironment.KorvaneHitInfo>(hits.Length);
        foreach (var hit in hits)
            if (Owns(hit)) kept.Add(Info(hit));
        return [.. kept];
    }

    /// <summary>
    /// A single query's answer from the engine's first hit; when that hit belongs to another tree, the
    /// nearest of this tree's hits among <paramref name="all"/>, which the caller makes only then.
    /// </summary>
    public KorvaneHitResult First<TAll>(bool found, in RaycastHit hit, TAll all) where TAll : IAllHits
    {
        if (!found) return KorvaneHitResult.Miss;
        if (Owns(hit)) return new KorvaneHitResult(Info(hit));
        RaycastHit? nearest = null;
        foreach (var other in all.Find())
            if (Owns(other) && (nearest is not { } best || other.distance < best.distance)) nearest = other;
        return nearest is { } kept ? new KorvaneHitResult(Info(kept)) : KorvaneHitResult.Miss;
    }

    /// <summary>
    /// The objects of the overlapping colliders of this tree (each collider's own object). The root has no
    /// handle and is left out, so the scripts' table has no holes.
    /// </summary>
    public KorvaneObject[] Objects(Collider[] colliders)
    {
        var kept = new List<KorvaneObject>(colliders.Length);
        foreach (var collider in colliders)
            if (Owns(collider.transform) && HandleOf(collider.gameObject) is { } handle) kept.Add(handle);
        return [.. kept];
    }

    KorvaneEnvironment.KorvaneHitInfo Info(in RaycastHit hit) =>
        new(HandleOf(hit.transform!.gameObject), hit.point, hit.normal, hit.distance);

    /// <summary>The object's handle, its tree node added when missing and activated for this interactable at once; none for the root, which has no handle.</summary>
    KorvaneObject? HandleOf(SceneObject obj)
    {
        var node = KorvaneMonoChild.GetMonoChild(obj, forceRefresh: false);
        node.Activate(interactable, immediateActivate: true);
        return node.IsInteractableItself ? null : node.KorvaneObject;
    }
}

/// <summary>The "all" form of a single query, run only when the single answer must be looked for again.</summary>
internal interface IAllHits
{
    RaycastHit[] Find();
}

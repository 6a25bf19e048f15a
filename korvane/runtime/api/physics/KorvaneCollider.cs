using Engine.Physics;

namespace Korvane.API;

/// <summary>
/// The first collider of any kind on the object, as it was when the wrapper was made: a collider added
/// later, or a second one, is not reached through it. It never adds a collider.
/// </summary>
public sealed class KorvaneCollider : ComponentWrapper<Collider>
{
    public KorvaneCollider(KorvaneObject korvaneObject) : base(korvaneObject, addsMissing: false) { }

    /// <summary>The collider held while the owner lives, for the rigid body's collision ignoring.</summary>
    internal Collider? Held => IsValid(false) ? Wrapped : null;

    public bool IsEnabled() => Wrapped.enabled;

    public void SetEnabled(bool state) => Wrapped.enabled = state;

    public bool IsTrigger() => Wrapped.isTrigger;

    public void SetTrigger(bool state) => Wrapped.isTrigger = state;

    /// <summary>Whether <paramref name="tag"/> and the object's runtime tag are the same tag; empty tags never are.</summary>
    public bool CompareTag(string tag) => Owner.interactable.CompareTags(tag, Owner.node.Tag);

    /// <summary>The object's local layer, 0 to 7: the bit of this object in the physics queries' layer selector.</summary>
    public int GetLayer() => (int)Owner.node.Layer;

    /// <summary>Friction and bounce of the collider; nil gives it the default surface again.</summary>
    public void SetPhysicsMaterial(PhysicMaterial? physicsMaterial) => Wrapped.sharedMaterial = physicsMaterial;

    (Interactable interactable, KorvaneMonoChild node) Owner =>
        monoChild is { IsDestroyed: false } node && node.Interactable is { } owner
            ? (owner, node)
            : throw new InvalidOperationException("the object is gone (its handle is nil)");
}

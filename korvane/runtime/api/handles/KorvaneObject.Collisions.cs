using Engine;
using Engine.Physics;
using Korvane.Utilities;

namespace Korvane.API;

// One frame's memory of contacts: the script host records a contact on the other object's handle, with
// the script's own "self" as the owner, just before the script's callback; the script then asks the
// handle it was given about the contact, passing "self".
public sealed partial class KorvaneObject
{
    Dictionary<KorvaneObject, Collision>? collisionPairs = [];

    /// <summary>Records <paramref name="collision"/> with <paramref name="owner"/>; the record is dropped a frame later.</summary>
    public void Collision_Set(KorvaneObject owner, Collision collision)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(collision);
        if (collisionPairs is null) return;
        collisionPairs[owner] = collision;
        // The removal drops only this record: a newer one made within the frame lives its own frame.
        MainDispatcher.AddTask(() =>
        {
            if (collisionPairs is not null && collisionPairs.TryGetValue(owner, out var current) && ReferenceEquals(current, collision))
                collisionPairs.Remove(owner);
        });
    }

    public bool Collision_HasCollision(KorvaneObject owner)
    {
        if (ReferenceEquals(owner, this))
        {
            Log.Error("Can't collide with itself! - " + (GameObject?.name ?? ""));
            return false;
        }
        return Recorded(owner) is not null;
    }

    /// <summary>Whether a contact with <paramref name="owner"/> is recorded and <paramref name="tag"/> is this object's tag.</summary>
    public bool Collision_CompareTag(KorvaneObject owner, string tag) =>
        Recorded(owner) is not null && Interactable is { } interactable && interactable.CompareTags(tag, Node.Tag);

    public string? Collision_GetNameOfCollidedObject(KorvaneObject owner) => Recorded(owner)?.collider.name;

    public int Collision_GetContactCount(KorvaneObject owner) => Recorded(owner)?.contactCount ?? 0;

    /// <summary>Contact <paramref name="index"/>, counted from 0; the zero vector without a record or past the last contact.</summary>
    public Vector3 Collision_GetContactPoint(KorvaneObject owner, int index) =>
        Recorded(owner) is { } collision && index >= 0 && index < collision.contactCount ? collision.GetContact(index).point : Vector3.zero;

    /// <summary>This handle when a contact with <paramref name="owner"/> is recorded, else nil.</summary>
    public KorvaneObject? Collision_GetCollidedObject(KorvaneObject owner) => Recorded(owner) is not null ? this : null;

    Collision? Recorded(KorvaneObject? owner) =>
        owner is not null && collisionPairs is not null && collisionPairs.TryGetValue(owner, out var collision) ? collision : null;
}

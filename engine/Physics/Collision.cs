namespace Engine.Physics;

/// <summary>One point where two colliders touch, seen from <see cref="thisCollider"/>: the normal points away from the other collider.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider);

/// <summary>
/// What a collision callback receives: the other side's collider and body, how fast the other side
/// moved relative to this one going into the step, and the touching points (none on exit).
/// </summary>
public sealed class Collision
{
    readonly ContactPoint[] points;

    internal Collision(Collider collider, Vector3 relativeVelocity, Vector3 impulse, ContactPoint[] points)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
        this.points = points;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The other collider's rigid body; none for a static collider.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The object of the other side's body, or of its collider when it has no body.</summary>
    public SceneObject gameObject => (rigidbody as Component ?? collider).gameObject;

    public Transform transform => gameObject.transform;

    /// <summary>The other side's velocity minus this side's, as they were before the step.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>The total push the contact gave in the step, along the normals seen from this side.</summary>
    public Vector3 impulse { get; }

    public int contactCount => points.Length;

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)points.Length ? points[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"the collision has {points.Length} contacts");

    public ContactPoint[] contacts => (ContactPoint[])points.Clone();
}

/// <summary>A behaviour told about contacts of the colliders on its object (or carried by its rigid body), after each step.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>A behaviour told when trigger colliders start, keep and stop overlapping the colliders on its object (or body).</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

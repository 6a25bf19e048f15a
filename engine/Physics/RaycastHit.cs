namespace Engine.Physics;

/// <summary>Where a ray or a swept shape met a collider.</summary>
public struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    /// <summary>The world point of the contact (for a swept shape, on the collider it met).</summary>
    public Vector3 point { get; }

    /// <summary>The surface normal there, pointing back towards the query.</summary>
    public Vector3 normal { get; }

    /// <summary>How far the ray (or the swept shape's centre) travelled to get there.</summary>
    public float distance { get; }

    public Collider collider { get; }

    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The transform of the hit collider's rigid body, or of the collider when it has none.</summary>
    public Transform? transform => rigidbody?.transform ?? collider?.transform;
}

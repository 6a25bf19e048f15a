namespace Engine.UI;

/// <summary>One object under a screen point, as a raycaster found it.</summary>
public struct RaycastResult
{
    public SceneObject? gameObject;
    public BaseRaycaster? module;
    /// <summary>From the event camera to the hit; 0 for the overlay.</summary>
    public float distance;
    /// <summary>Order in which it was found.</summary>
    public int index;
    /// <summary>Drawing order within its root canvas: higher is drawn later, on top.</summary>
    public int depth;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public Vector2 screenPosition;

    public readonly bool isValid => module is not null && gameObject is { IsDestroyed: false };

    public void Clear() => this = default;

    public override readonly string ToString() => $"{gameObject?.name ?? "nothing"} (depth {depth}, distance {distance}) from {module?.name ?? "no raycaster"}";
}

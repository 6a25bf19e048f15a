using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Finds what lies under a screen point for the event system. Every enabled raycaster is asked by
/// <see cref="EventSystem.RaycastAll"/>; results from different raycasters are ordered by their
/// cameras' depth, then <see cref="sortOrderPriority"/>, then <see cref="renderOrderPriority"/>.
/// </summary>
public abstract class BaseRaycaster : Behaviour
{
    /// <summary>The enabled raycasters of the current loop.</summary>
    internal static IReadOnlyList<BaseRaycaster> All => EnabledComponents<BaseRaycaster>.Current;

    /// <summary>Appends what lies under <c>eventData.position</c>, nearest (or top-most) first.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>The camera that turns screen points into this raycaster's space; none for screen-space overlays.</summary>
    public abstract Camera? eventCamera { get; }

    /// <summary>The camera that the handlers of this raycaster's hits measure pointer positions with.</summary>
    public virtual Camera? pointerCamera => eventCamera;

    /// <summary>
    /// Where a screen position lies for the handlers of this raycaster's hits. False, and the screen position
    /// serves, unless what the raycaster hits is shown on screen as the picture of another camera.
    /// </summary>
    public virtual bool TryMapPointer(Vector2 screenPosition, out Vector2 mapped)
    {
        mapped = screenPosition;
        return false;
    }

    public virtual int sortOrderPriority => int.MinValue;

    public virtual int renderOrderPriority => int.MinValue;

    protected override void OnEnable() => EnabledComponents<BaseRaycaster>.Add(this);

    protected override void OnDisable() => EnabledComponents<BaseRaycaster>.Remove(this);
}

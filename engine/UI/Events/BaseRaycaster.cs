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

    public virtual int sortOrderPriority => int.MinValue;

    public virtual int renderOrderPriority => int.MinValue;

    protected override void OnEnable() => EnabledComponents<BaseRaycaster>.Add(this);

    protected override void OnDisable() => EnabledComponents<BaseRaycaster>.Remove(this);
}

/*
 * Exposes the engine's navigation link to scripts as paired getters and setters over Wrapped, plus
 * an explicit update call. No copy of the settings is kept, so a getter returns what the link
 * itself holds, including changes made outside this wrapper. Points, width, cost and area are
 * handed on without a check here.
 */
using Engine;
using Engine.Navigation;

namespace Korvane.API;

/// <summary>The object's off-mesh link, its points in the object's space; <see cref="KorvaneComponent.IsValid"/> adds one when asked.</summary>
public sealed class KorvaneNavMeshLink : ComponentWrapper<NavMeshLink>
{
    public KorvaneNavMeshLink(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public void SetStartPoint(Vector3 startPoint) => Wrapped.startPoint = startPoint;

    public Vector3 GetStartPoint() => Wrapped.startPoint;

    public void SetEndPoint(Vector3 endPoint) => Wrapped.endPoint = endPoint;

    public Vector3 GetEndPoint() => Wrapped.endPoint;

    public void SetWidth(float width) => Wrapped.width = width;

    public float GetWidth() => Wrapped.width;

    public void SetCostModifier(int costModifier) => Wrapped.costModifier = costModifier;

    public int GetCostModifier() => Wrapped.costModifier;

    public void SetBidirectional(bool bidirectional) => Wrapped.bidirectional = bidirectional;

    public bool IsBidirectional() => Wrapped.bidirectional;

    /// <summary>
    /// Only sets the link's own flag; no update is requested from here, which is what UpdateLink
    /// does.
    /// </summary>
    public void SetAutoUpdate(bool autoUpdate) => Wrapped.autoUpdate = autoUpdate;

    public bool IsAutoUpdate() => Wrapped.autoUpdate;

    public void SetArea(int area) => Wrapped.area = area;

    public int GetArea() => Wrapped.area;

    public void UpdateLink() => Wrapped.UpdateLink();

    /// <summary>
    /// Acts on the link component alone, so its points and other settings are not rewritten by this
    /// call.
    /// </summary>
    public void SetEnabled(bool enabled) => Wrapped.enabled = enabled;

    public bool IsEnabled() => Wrapped.enabled;
}

using Engine.Navigation;

namespace Korvane.API;

/// <summary>
/// The object's navigation surface; <see cref="KorvaneComponent.IsValid"/> adds one when asked. New data
/// shows once the surface is disabled and enabled again.
/// </summary>
public sealed class KorvaneNavMeshSurface : ComponentWrapper<NavMeshSurface>
{
    public KorvaneNavMeshSurface(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public NavMeshData? GetNavMeshData() => Wrapped.navMeshData;

    public void SetNavMeshData(NavMeshData? navMeshData) => Wrapped.navMeshData = navMeshData;

    public void SetEnabled(bool state) => Wrapped.enabled = state;

    public bool IsEnabled() => Wrapped.enabled;
}

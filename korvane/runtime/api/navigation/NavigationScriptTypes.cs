using Engine.Navigation;
using Engine.Splines;

namespace Korvane.API;

/// <summary>
/// The navigation and spline types scripts use by name: the wrappers and the engine values they hand out
/// and take. Navigation-mesh data, its placed instances and link components reach scripts as handles
/// with no members, to pass back to the wrappers and "_env".
/// </summary>
internal static class NavigationScriptTypes
{
    public static IReadOnlyList<Type> All { get; } =
    [
        typeof(KorvaneNavMeshAgent),
        typeof(KorvaneNavMeshSurface),
        typeof(KorvaneNavMeshLink),
        typeof(OffMeshLinkData),
        typeof(OffMeshLinkType),
        typeof(NavMeshPathStatus),
        typeof(KorvaneSplineContainer),
        typeof(SplineList),
        typeof(Spline),
        typeof(BezierKnot),
        typeof(SplineKind),
    ];
}

using Engine.Splines;

namespace Korvane.API;

/// <summary>The navigation and spline types scripts use by name: the wrappers and the engine values they hand out and take.</summary>
internal static class NavigationScriptTypes
{
    public static IReadOnlyList<Type> All { get; } =
    [
        typeof(KorvaneSplineContainer),
        typeof(SplineList),
        typeof(Spline),
        typeof(BezierKnot),
        typeof(SplineKind),
    ];
}

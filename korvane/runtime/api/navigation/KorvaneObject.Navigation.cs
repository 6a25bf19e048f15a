namespace Korvane.API;

// The navigation and spline wrappers of an object.
public sealed partial class KorvaneObject
{
    public KorvaneSplineContainer? SplineContainer => GetComponent(Component.SplineContainer, static owner => new KorvaneSplineContainer(owner));
}

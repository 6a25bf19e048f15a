/*
 * Gives an object its navigation and spline wrappers, each property handing GetComponent a
 * component kind and a factory. The static lambdas capture nothing, so the owner must arrive as
 * their argument.
 */
namespace Korvane.API;

// The navigation and spline wrappers of an object.
public sealed partial class KorvaneObject
{
    public KorvaneNavMeshAgent? NavMeshAgent => GetComponent(Component.NavMeshAgent, static owner => new KorvaneNavMeshAgent(owner));

    public KorvaneNavMeshSurface? NavMeshSurface => GetComponent(Component.NavMeshSurface, static owner => new KorvaneNavMeshSurface(owner));

    public KorvaneNavMeshLink? NavMeshLink => GetComponent(Component.NavMeshLink, static owner => new KorvaneNavMeshLink(owner));

    /// <summary>
    /// Unlike the three wrappers above, this one is built with addsMissing false.
    /// </summary>
    public KorvaneSplineContainer? SplineContainer => GetComponent(Component.SplineContainer, static owner => new KorvaneSplineContainer(owner));
}

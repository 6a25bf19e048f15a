/*
 * Passes script calls straight through to the engine's navigation agent, each method reading or
 * writing one member of Wrapped. The class holds no fields, so a getter reports what the agent
 * holds at the moment of the call and a setter acts on it at once. Arguments go through without a
 * range check here, and values come back unconverted except the path status, which is cast to a
 * number.
 */
using Engine;
using Engine.Navigation;

namespace Korvane.API;

/// <summary>The object's navigation agent; <see cref="KorvaneComponent.IsValid"/> adds one when asked.</summary>
public sealed class KorvaneNavMeshAgent : ComponentWrapper<NavMeshAgent>
{
    /// <summary>
    /// With addsMissing true an object lacking an agent can be given one; KorvaneSplineContainer
    /// passes false instead.
    /// </summary>
    public KorvaneNavMeshAgent(KorvaneObject pObj) : base(pObj, addsMissing: true) { }

    public void SetSpeed(float speed) => Wrapped.speed = speed;

    public float GetSpeed() => Wrapped.speed;

    public void SetDestination(Vector3 destination) => Wrapped.SetDestination(destination);

    public Vector3 GetDestination() => Wrapped.destination;

    public float GetRemainingDistance() => Wrapped.remainingDistance;

    public bool IsOnNavMesh() => Wrapped.isOnNavMesh;

    public float GetStoppingDistance() => Wrapped.stoppingDistance;

    public void SetStoppingDistance(float distance) => Wrapped.stoppingDistance = distance;

    public bool IsStopped() => Wrapped.isStopped;

    /// <summary>
    /// Writes the flag that IsStopped reads, so passing false lets a stopped agent go on; the
    /// destination is not touched here.
    /// </summary>
    public void SetStop(bool state) => Wrapped.isStopped = state;

    public Vector3 GetDesiredVelocity() => Wrapped.desiredVelocity;

    public Vector3 GetVelocity() => Wrapped.velocity;

    public void SetVelocity(Vector3 velocity) => Wrapped.velocity = velocity;

    public bool HasPath() => Wrapped.hasPath;

    public void ResetPath() => Wrapped.ResetPath();

    /// <summary>0 complete, 1 partial, 2 invalid.</summary>
    public int GetPathStatus() => (int)Wrapped.pathStatus;

    public void Warp(Vector3 pos) => Wrapped.Warp(pos);

    public void SetUpdatePosition(bool state) => Wrapped.updatePosition = state;

    public bool GetUpdatePosition() => Wrapped.updatePosition;

    public void SetUpdateRotation(bool state) => Wrapped.updateRotation = state;

    public bool GetUpdateRotation() => Wrapped.updateRotation;

    public Vector3 GetNextPosition() => Wrapped.nextPosition;

    public void SetNextPosition(Vector3 pos) => Wrapped.nextPosition = pos;

    /// <summary>
    /// Switches the agent component itself, a different property from the one SetStop writes.
    /// </summary>
    public void SetEnabled(bool state) => Wrapped.enabled = state;

    public bool IsEnabled() => Wrapped.enabled;

    public void SetAutoTraverseOffMeshLink(bool state) => Wrapped.autoTraverseOffMeshLink = state;

    public bool IsAutoTraverseOffMeshLink() => Wrapped.autoTraverseOffMeshLink;

    public bool IsOnOffMeshLink() => Wrapped.isOnOffMeshLink;

    public void CompleteOffMeshLink() => Wrapped.CompleteOffMeshLink();

    public OffMeshLinkData GetCurrentOffMeshLinkData() => Wrapped.currentOffMeshLinkData;

    /// <summary>
    /// Scripts can only read this value here, as the wrapper has no setter for it.
    /// </summary>
    public float GetBaseOffset() => Wrapped.baseOffset;
}

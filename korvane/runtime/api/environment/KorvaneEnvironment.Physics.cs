/*
 * Runs scripts' ray, box and sphere casts and overlap tests on the engine's static Physics class.
 * Each query starts in QueryScope, which ties a scope to the interactable and turns the script's
 * layer number and trigger flag into engine arguments; the engine then searches, and the scope
 * turns the raw hits into what scripts receive. Single casts also hand the scope an all-hits form
 * of the same query, while the All casts run that form directly through Find. Queries throw once
 * CleanUp has dropped the interactable, but the gravity and simulation members touch only static
 * engine state and still work then.
 */
using Engine;
using Engine.Physics;

namespace Korvane.API;

// Scripts' physics queries, confined to their interactable's layers and tree, and the app-wide simulation switches.
public sealed partial class KorvaneEnvironment
{
    public KorvaneHitResult Physics_Raycast(Vector3 position, Vector3 direction, float maxDistance, int decimalLayerIndex, bool includeTriggers)
    {
        var scope = QueryScope(decimalLayerIndex, includeTriggers, out int mask, out var triggers);
        bool found = Physics.Raycast(position, direction, out var hit, maxDistance, mask, triggers);
        // The engine's cast yields one hit, so the scope also gets the same search as a RayAll.
        // Both must carry identical origin, direction, distance, mask and trigger choice, or the
        // two would describe different searches.
        return scope.First(found, hit, new RayAll(position, direction, maxDistance, mask, triggers));
    }

    public KorvaneHitInfo[] Physics_RaycastAll(Vector3 position, Vector3 direction, float maxDistance, int decimalLayerIndex, bool includeTriggers)
    {
        var scope = QueryScope(decimalLayerIndex, includeTriggers, out int mask, out var triggers);
        return scope.Owned(new RayAll(position, direction, maxDistance, mask, triggers).Find());
    }

    /// <summary>Sweeps an unturned box of half extents <paramref name="size"/> along <paramref name="direction"/>.</summary>
    public KorvaneHitResult Physics_Boxcast(Vector3 position, Vector3 size, Vector3 direction, float maxDistance, int decimalLayerIndex, bool includeTriggers)
    {
        var scope = QueryScope(decimalLayerIndex, includeTriggers, out int mask, out var triggers);
        // BoxAll takes no rotation, so turning the box here alone would make the single cast sweep
        // a different volume from its all-hits form.
        bool found = Physics.BoxCast(position, size, direction, out var hit, Quaternion.identity, maxDistance, mask, triggers);
        return scope.First(found, hit, new BoxAll(position, size, direction, maxDistance, mask, triggers));
    }

    /// <summary>
    /// As in the single cast, size holds half extents: a box 2 units wide on each axis is passed as
    /// (1, 1, 1).
    /// </summary>
    public KorvaneHitInfo[] Physics_BoxcastAll(Vector3 position, Vector3 size, Vector3 direction, float maxDistance, int decimalLayerIndex, bool includeTriggers)
    {
        var scope = QueryScope(decimalLayerIndex, includeTriggers, out int mask, out var triggers);
        return scope.Owned(new BoxAll(position, size, direction, maxDistance, mask, triggers).Find());
    }

    public KorvaneHitResult Physics_Spherecast(Vector3 position, float radius, Vector3 direction, float maxDistance, int decimalLayerIndex, bool includeTriggers)
    {
        var scope = QueryScope(decimalLayerIndex, includeTriggers, out int mask, out var triggers);
        bool found = Physics.SphereCast(position, radius, direction, out var hit, maxDistance, mask, triggers);
        return scope.First(found, hit, new SphereAll(position, radius, direction, maxDistance, mask, triggers));
    }

    public KorvaneHitInfo[] Physics_SpherecastAll(Vector3 position, float radius, Vector3 direction, float maxDistance, int decimalLayerIndex, bool includeTriggers)
    {
        var scope = QueryScope(decimalLayerIndex, includeTriggers, out int mask, out var triggers);
        return scope.Owned(new SphereAll(position, radius, direction, maxDistance, mask, triggers).Find());
    }

    /// <summary>The objects of the colliders inside the box of half extents <paramref name="size"/>, turned by <paramref name="rotation"/>.</summary>
    public KorvaneObject[] Physics_OverlapBox(Vector3 position, Vector3 size, Quaternion rotation, int decimalLayerIndex, bool includeTriggers)
    {
        var scope = QueryScope(decimalLayerIndex, includeTriggers, out int mask, out var triggers);
        // An overlap gives colliders rather than hits, so the scope returns bare objects, with no
        // point, normal or distance.
        return scope.Objects(Physics.OverlapBox(position, size, rotation, mask, triggers));
    }

    public KorvaneObject[] Physics_OverlapSphere(Vector3 position, float radius, int decimalLayerIndex, bool includeTriggers)
    {
        var scope = QueryScope(decimalLayerIndex, includeTriggers, out int mask, out var triggers);
        return scope.Objects(Physics.OverlapSphere(position, radius, mask, triggers));
    }

    public Vector3 Physics_GetGravity() => Physics.gravity;

    /// <summary>0 stepped with the fixed step, 1 every frame, 2 only by <see cref="Physics_Simulate"/>. The physics of every interactable.</summary>
    public SimulationMode Physics_GetSimulationMode() => Physics.simulationMode;

    /// <summary>
    /// Called without an argument this selects Script, which halts automatic stepping for every
    /// interactable until Physics_Simulate is called.
    /// </summary>
    public void Physics_SetSimulationMode(SimulationMode simulationMode = SimulationMode.Script) => Physics.simulationMode = simulationMode;

    /// <summary>Steps the physics of every interactable by <paramref name="step"/> seconds now.</summary>
    public void Physics_Simulate(float step) => Physics.Simulate(step);

    PhysicsScope QueryScope(int decimalLayerIndex, bool includeTriggers, out int mask, out QueryTriggerInteraction triggers)
    {
        // Reading Interactable throws after clean-up, so a late query stops here, before the
        // engine is asked anything.
        var scope = new PhysicsScope(Interactable);
        // The mask comes from the scope instance, so the scope must be built first; the trigger
        // choice depends on the flag alone.
        mask = scope.Mask(decimalLayerIndex);
        triggers = PhysicsScope.Triggers(includeTriggers);
        return scope;
    }
}

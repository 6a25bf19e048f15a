using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class Rigidbody
{
    // The transform's pose as last written or read by the world; anything else means a script moved it.
    Vector3 lastPivot;
    Quaternion lastTurn = Quaternion.identity;

    Vector3 movePivot;
    Quaternion moveTurn = Quaternion.identity;
    bool movePivotPending, moveTurnPending;

    // A kinematic move runs on velocity for one step; the velocity a script set is put back afterwards.
    bool kinematicMoveRunning;
    JVector heldVelocity, heldAngularVelocity;

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next step: a kinematic body travels
    /// there and pushes what is in the way; a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        JitterMath.CheckFinite(position, nameof(position));
        movePivot = position;
        movePivotPending = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next step, as <see cref="MovePosition"/> moves it.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        moveTurn = rotation.normalized;
        moveTurnPending = true;
    }

    /// <summary>Before a world step of <paramref name="dt"/>: takes script moves, pending moves, drag and forces.</summary>
    internal void BeforeStep(float dt, Vector3 gravity)
    {
        var pivot = transform.position;
        var turn = transform.rotation;
        if (!pivot.Equals(lastPivot) || !turn.Equals(lastTurn)) TeleportToTransform();
        if (movePivotPending || moveTurnPending) StartMove(dt);
        if (appliedDampingStep != dt) ApplyDamping(dt);
        ApplyPendingForces(dt, gravity);
        VelocityBeforeStep = body!.Velocity.ToEngine();
    }

    /// <summary>The velocity going into the step just run, for the collision records of that step.</summary>
    internal Vector3 VelocityBeforeStep { get; private set; }

    void StartMove(float dt)
    {
        var targetTurn = moveTurnPending ? moveTurn : body!.Orientation.ToEngine();
        var targetPivot = movePivotPending ? movePivot : position;
        movePivotPending = moveTurnPending = false;
        if (!isKinematicField)
        {
            Place(targetPivot, targetTurn);
            TeleportToTransform();
            return;
        }
        var targetCentre = targetPivot + targetTurn * comOffset;
        (targetTurn * Quaternion.Inverse(body!.Orientation.ToEngine())).ToAngleAxis(out float angle, out var axis);
        if (angle > 180f) angle -= 360f;
        if (!kinematicMoveRunning)
        {
            heldVelocity = body.Velocity;
            heldAngularVelocity = body.AngularVelocity;
            kinematicMoveRunning = true;
        }
        body.Velocity = ((targetCentre - body.Position.ToEngine()) / dt).ToJitter();
        body.AngularVelocity = (axis * (angle * Mathf.Deg2Rad / dt)).ToJitter();
    }

    void ApplyDamping(float dt)
    {
        body!.Damping = (StepLoss(dragField, dt), StepLoss(angularDragField, dt));
        appliedDampingStep = dt;
    }

    /// <summary>The share of velocity a step loses, so that v becomes v / (1 + drag·dt).</summary>
    static float StepLoss(float dragPerSecond, float dt) => dragPerSecond * dt / (1f + dragPerSecond * dt);

    /// <summary>After a world step: ends a kinematic move, caps the spin and writes the pose to the transform.</summary>
    internal void AfterStep()
    {
        var physicsBody = body!;
        if (kinematicMoveRunning)
        {
            physicsBody.Velocity = heldVelocity;
            physicsBody.AngularVelocity = heldAngularVelocity;
            kinematicMoveRunning = false;
        }
        else if (!physicsBody.IsActive)
        {
            // Gravity added before the step may be left on a body the world put to sleep at the step's start.
            if (!isKinematicField) physicsBody.Data.Velocity = JVector.Zero;
            return;
        }
        var spin = physicsBody.AngularVelocity;
        float speed = spin.Length();
        if (!isKinematicField && speed > maxAngularVelocityField) physicsBody.AngularVelocity = spin * (maxAngularVelocityField / speed);
        var turn = physicsBody.Orientation.ToEngine();
        Place(physicsBody.Position.ToEngine() - turn * comOffset, turn);
        lastPivot = transform.position;
        lastTurn = transform.rotation;
    }

    void Place(Vector3 pivot, Quaternion turn)
    {
        var own = transform;
        own.rotation = turn;
        own.position = pivot;
    }
}

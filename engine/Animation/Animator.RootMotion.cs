/*
 * Works out how far the clips moved the root in the last step and moves the object by it. Advance
 * steps the layers, refills moveHandlers and writes the pose before RootMotionPass runs, and the
 * IK pass follows with the object already in its new place. PlayRootDelta measures one state,
 * LayerRootDelta blends the two states of a cross-fade, and RootMotionPass turns the result into
 * the delta and root fields. Only the first layer contributes.
 */
namespace Engine.Animation;

public sealed partial class Animator
{
    Vector3 rootPositionField, deltaPositionField;
    Quaternion rootRotationField = Quaternion.identity, deltaRotationField = Quaternion.identity;

    /// <summary>
    /// Whether the clips' movement of the root moves the object (by the rotation it faces) instead of being
    /// written as the root's own pose.
    /// </summary>
    public bool applyRootMotion;

    /// <summary>The root's movement in the last evaluation, in world space.</summary>
    public Vector3 deltaPosition => deltaPositionField;

    /// <summary>
    /// Unlike deltaPosition this is relative to the object's own facing: it is multiplied on the
    /// right of the current rotation.
    /// </summary>
    public Quaternion deltaRotation => deltaRotationField;

    /// <summary>Where this evaluation's root motion puts the object; a move handler may change it before applying.</summary>
    public Vector3 rootPosition
    {
        get => rootPositionField;
        set => rootPositionField = value;
    }

    public Quaternion rootRotation
    {
        get => rootRotationField;
        set => rootRotationField = value.normalized;
    }

    /// <summary>Moves the object to <see cref="rootPosition"/> and <see cref="rootRotation"/>.</summary>
    public void ApplyBuiltinRootMotion()
    {
        if (!HasObject) return;
        transform.position = rootPositionField;
        transform.rotation = rootRotationField;
    }

    /// <summary>
    /// WritePose passes this to the pose channels, so moveHandlers must be refilled before the pose
    /// is written.
    /// </summary>
    bool TakesRootMotion => applyRootMotion || moveHandlers.Count > 0;

    readonly List<IAnimatorMoveHandler> moveHandlers = [];

    void RootMotionPass()
    {
        var (local, turn) = layers.Count > 0 ? LayerRootDelta(layers[0]) : (Vector3.zero, Quaternion.identity);
        // The clip's movement is in the object's frame, so a step forward follows the way the
        // object faces before this turn is added.
        deltaPositionField = transform.rotation * local;
        deltaRotationField = turn;
        rootPositionField = transform.position + deltaPositionField;
        rootRotationField = (transform.rotation * turn).normalized;
        if (layers.Count > 0 && layers[0].Current is { } current) Notify(current, layers[0], StateCallback.Move);
        // Any move handler replaces the automatic move, even with applyRootMotion set; the object
        // then moves only if a handler does it, for instance through ApplyBuiltinRootMotion.
        if (moveHandlers.Count > 0)
        {
            foreach (var handler in moveHandlers)
            {
                try { handler.OnAnimatorMove(); }
                catch (Exception error) { Log.Error($"OnAnimatorMove failed: {error.Message}", this); }
            }
        }
        else if (applyRootMotion) ApplyBuiltinRootMotion();
    }

    (Vector3 position, Quaternion rotation) LayerRootDelta(LayerRun run)
    {
        float fade = run.Next is null ? 0f : GetTransitionProgress(layers.IndexOf(run));
        var (p0, r0) = PlayRootDelta(run.Current);
        if (run.Next is null) return (p0, r0);
        var (p1, r1) = PlayRootDelta(run.Next);
        return (Vector3.Lerp(p0, p1, fade), Quaternion.Slerp(r0, r1, fade));
    }

    /// <summary>The root's change between the play's previous and current time, counting every loop passed on the way.</summary>
    static (Vector3 position, Quaternion rotation) PlayRootDelta(StatePlay? play)
    {
        if (play?.Bound is not { DrivesRoot: true } bound) return (Vector3.zero, Quaternion.identity);
        var clip = bound.Clip;
        float from = play.PreviousTime, to = play.Time, length = clip.length;
        // Within one cycle, or for a clip that does not loop, the change is simply end minus
        // start.
        if (clip.wrapMode != WrapMode.Loop || length <= 0f || MathF.Floor(from / length) == MathF.Floor(to / length))
            return Between(bound.RootAt(clip.WrapTime(from)), bound.RootAt(clip.WrapTime(to)));
        bool forward = to > from;
        var start = bound.RootAt(0f);
        var end = bound.RootAt(length);
        var (cycleMove, cycleTurn) = Between(start, end);
        // Cycles passed completely, without the partial ones at either end. With length 1, going
        // from 0.8 to 3.1 gives 3 - 0 - 1 = 2: a head of 0.2, two whole cycles and a tail of 0.1
        // make 2.3.
        int whole = (int)Math.Abs(MathF.Floor(to / length) - MathF.Floor(from / length)) - 1;
        // Playing backwards, the head runs down to the clip's start and the tail comes in from its
        // end.
        var (headMove, headTurn) = forward ? Between(bound.RootAt(clip.WrapTime(from)), end) : Between(bound.RootAt(clip.WrapTime(from)), start);
        var (tailMove, tailTurn) = forward ? Between(start, bound.RootAt(clip.WrapTime(to))) : Between(end, bound.RootAt(clip.WrapTime(to)));
        var move = headMove + tailMove + (forward ? cycleMove : -cycleMove) * whole;
        var turn = headTurn;
        // Rotations do not commute, so the turns are multiplied in the order played: head, whole
        // cycles, tail.
        for (int i = 0; i < whole; i++) turn *= forward ? cycleTurn : Quaternion.Inverse(cycleTurn);
        return (move, turn * tailTurn);
    }

    /// <summary>
    /// The rotation is the one that, multiplied on the right of a's, gives b's.
    /// </summary>
    static (Vector3, Quaternion) Between((Vector3 position, Quaternion rotation) a, (Vector3 position, Quaternion rotation) b) =>
        (b.position - a.position, Quaternion.Inverse(a.rotation) * b.rotation);
}

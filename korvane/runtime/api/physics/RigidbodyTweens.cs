using Engine;
using Engine.Physics;
using Engine.Tweening;

namespace Korvane.API;

/// <summary>
/// Tweens that drive a rigid body by physics moves on each fixed step, so a kinematic body pushes what
/// it meets on the way instead of jumping through it. The body is each tween's target: the tween ends
/// with the body's object.
/// </summary>
internal static class RigidbodyTweens
{
    /// <summary>To <paramref name="target"/> (an offset from the start with <paramref name="isRelative"/>) over <paramref name="seconds"/>.</summary>
    public static Tweener<Vector3> Move(Rigidbody body, Vector3 target, float seconds, bool isRelative) =>
        Physical(Tweens.To(() => body.position, body.MovePosition, target, seconds), body).SetRelative(isRelative);

    /// <summary>To the Euler angles <paramref name="target"/> (degrees) over <paramref name="seconds"/>, the way <paramref name="mode"/> says.</summary>
    public static Tweener<Vector3> Rotate(Rigidbody body, Vector3 target, float seconds, bool isRelative, RotateMode mode)
    {
        void Turn(Vector3 angles) => body.MoveRotation(Quaternion.Euler(angles));
        switch (mode)
        {
            case RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd:
                // The tweened value is the turn made so far, from zero; a relative target is the same turn.
                var added = new AddedTurn(body, ownAxes: mode == RotateMode.LocalAxisAdd);
                return Physical(Tweens.To(added.Read, added.Write, target, seconds), body);
            case RotateMode.Fast when !isRelative:
                // The start read as the angles nearest the target on each axis, so no axis turns more than half a turn.
                return Physical(Tweens.To(() => NearestTo(target, body.rotation.eulerAngles), Turn, target, seconds), body);
            default:
                return Physical(Tweens.To(() => body.rotation.eulerAngles, Turn, target, seconds), body).SetRelative(isRelative);
        }
    }

    static Tweener<Vector3> Physical(Tweener<Vector3> tween, Rigidbody body) => tween.SetTarget(body).SetUpdate(UpdateType.Fixed);

    static Vector3 NearestTo(Vector3 target, Vector3 angles) => new(
        target.x - Mathf.DeltaAngle(angles.x, target.x),
        target.y - Mathf.DeltaAngle(angles.y, target.y),
        target.z - Mathf.DeltaAngle(angles.z, target.z));

    /// <summary>Euler angles turned on top of the body's rotation at the tween's start, about the world axes or the body's own.</summary>
    sealed class AddedTurn(Rigidbody body, bool ownAxes)
    {
        Quaternion start;
        bool started;

        public Vector3 Read()
        {
            if (!started)
            {
                start = body.rotation;
                started = true;
            }
            return Vector3.zero;
        }

        public void Write(Vector3 angles)
        {
            Read();
            var turn = Quaternion.Euler(angles);
            body.MoveRotation(ownAxes ? start * turn : turn * start);
        }
    }
}

/*
 * Builds and starts the tweens that move, turn or scale a transform. The public extension methods
 * turn their call into a world/local flag, and for one axis an index, and pass these to Move,
 * MoveAxis or Rotate; quaternion and scale tweens go straight to Make. Each route pairs a getter
 * with a setter and picks a track, then Make sets the target and starts the tween. The getter
 * supplies the start value on the tween's first step, after any delay, so a delayed tween sets out
 * from wherever the transform is by then.
 */
namespace Engine.Tweening;

/// <summary>
/// Tween shortcuts on transforms: moves, rotations and scales. Each tween's target is the transform, so
/// <c>Tweens.Kill(transform)</c> finds it and it ends when the transform's object is destroyed.
/// Effects (jump, punch, shake) and paths are in the other parts of this class.
/// </summary>
public static partial class TransformTweens
{
    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false) =>
        Move(transform, local: false, endValue, duration, snapping);

    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false) =>
        Move(transform, local: true, endValue, duration, snapping);

    /// <summary>
    /// The third argument is the Vector3 index of the axis: 0 is x, 1 is y and 2 is z.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform transform, float endValue, float duration, bool snapping = false) =>
        MoveAxis(transform, local: false, 0, endValue, duration, snapping);

    public static Tweener<float> DOMoveY(this Transform transform, float endValue, float duration, bool snapping = false) =>
        MoveAxis(transform, local: false, 1, endValue, duration, snapping);

    public static Tweener<float> DOMoveZ(this Transform transform, float endValue, float duration, bool snapping = false) =>
        MoveAxis(transform, local: false, 2, endValue, duration, snapping);

    public static Tweener<float> DOLocalMoveX(this Transform transform, float endValue, float duration, bool snapping = false) =>
        MoveAxis(transform, local: true, 0, endValue, duration, snapping);

    public static Tweener<float> DOLocalMoveY(this Transform transform, float endValue, float duration, bool snapping = false) =>
        MoveAxis(transform, local: true, 1, endValue, duration, snapping);

    public static Tweener<float> DOLocalMoveZ(this Transform transform, float endValue, float duration, bool snapping = false) =>
        MoveAxis(transform, local: true, 2, endValue, duration, snapping);

    /// <summary>A tween of the world rotation to the Euler angles <paramref name="endValue"/>, the way <paramref name="mode"/> says.</summary>
    public static Tweener<Vector3> DORotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, local: false, endValue, duration, mode);

    /// <summary>A tween of the local rotation to the Euler angles <paramref name="endValue"/>; the "world" axes of
    /// <see cref="RotateMode.WorldAxisAdd"/> are then the parent's.</summary>
    public static Tweener<Vector3> DOLocalRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(transform, local: true, endValue, duration, mode);

    /// <summary>
    /// Works on the quaternion itself, so there is no RotateMode to choose and no whole extra turns
    /// to ask for, unlike DORotate.
    /// </summary>
    public static Tweener<Quaternion> DORotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        Make(transform, () => transform.rotation, value => transform.rotation = value, endValue, duration, QuaternionTrack.Instance);

    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        Make(transform, () => transform.localRotation, value => transform.localRotation = value, endValue, duration, QuaternionTrack.Instance);

    /// <summary>A tween of the local scale.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 endValue, float duration) =>
        Make(transform, () => transform.localScale, value => transform.localScale = value, endValue, duration, Vector3Track.Instance);

    /// <summary>A tween of the local scale to <paramref name="endValue"/> on every axis.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, float endValue, float duration) =>
        DOScale(transform, Vector3.one * endValue, duration);

    /// <summary>A transform tween made and started; the transform is its target.</summary>
    static TTween Make<TTween>(Transform transform, TTween tween) where TTween : Tween
    {
        // Set before the start because every step checks the target first and kills the tween once
        // that object is destroyed.
        tween.Target = transform;
        return Tweens.Start(tween);
    }

    /// <summary>
    /// The generic track ties getter, setter and end value to one value type, so a single helper
    /// serves floats, vectors and quaternions.
    /// </summary>
    static Tweener<T> Make<T>(Transform transform, Func<T> getter, Action<T> setter, T endValue, float duration, ValueTrack<T> track)
        where T : struct
    {
        // The lambdas only capture the transform, so without this check a null would surface on
        // the first step, where the exception is logged and the tween killed, far from the faulty
        // call.
        ArgumentNullException.ThrowIfNull(transform);
        return Make(transform, new Tweener<T>(getter, setter, endValue, duration, track));
    }

    static Tweener<Vector3> Move(Transform transform, bool local, Vector3 endValue, float duration, bool snapping) =>
        Make(transform, () => Position(transform, local), value => SetPosition(transform, local, value), endValue, duration, Vector3Track.Instance)
            .SetSnapping(snapping);

    static Tweener<float> MoveAxis(Transform transform, bool local, int axis, float endValue, float duration, bool snapping) =>
        Make(transform, () => Position(transform, local)[axis], value =>
        {
            // Read afresh on every write, so the other two axes keep what other code or a tween on
            // another axis gave them. With the position at (1, 5, 2), axis 0 and value 3, this
            // writes (3, 5, 2).
            Vector3 position = Position(transform, local);
            position[axis] = value;
            // Vector3 is a struct, so the line above changed only a local copy; the transform
            // moves here.
            SetPosition(transform, local, position);
        }, endValue, duration, FloatTrack.Instance).SetSnapping(snapping);

    static Tweener<Vector3> Rotate(Transform transform, bool local, Vector3 endValue, float duration, RotateMode mode)
    {
        // An undefined mode, such as a number cast to the enum, is logged and replaced instead of
        // throwing.
        if (!Enum.IsDefined(mode))
        {
            Log.Warning($"{mode} is not a rotate mode; the tween takes the fast way", transform);
            mode = RotateMode.Fast;
        }
        if (mode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd)
        {
            // In the add modes endValue is an amount to turn by, not a destination, so the tween
            // runs on this helper's Read and Write instead of the transform's own angles.
            var added = new AddedRotation(transform, local, ownAxes: mode == RotateMode.LocalAxisAdd);
            return Make(transform, added.Read, added.Write, endValue, duration, Vector3Track.Instance);
        }
        // Both remaining modes share getter and setter; only the track differs. From 350 to 10
        // degrees, Fast turns 20 forwards through 360, while FastBeyond360 goes 340 back.
        ValueTrack<Vector3> track = mode == RotateMode.Fast ? ShortestEulerTrack.Instance : Vector3Track.Instance;
        return Make(transform, () => Angles(transform, local), value => SetAngles(transform, local, value), endValue, duration, track);
    }

    /// <summary>
    /// Evaluated at each call, so a parent that moves during the tween is taken into account.
    /// </summary>
    static Vector3 Position(Transform transform, bool local) => local ? transform.localPosition : transform.position;

    static void SetPosition(Transform transform, bool local, Vector3 value)
    {
        if (local)
            transform.localPosition = value;
        else
            transform.position = value;
    }

    static Vector3 Angles(Transform transform, bool local) => local ? transform.localEulerAngles : transform.eulerAngles;

    static void SetAngles(Transform transform, bool local, Vector3 value)
    {
        if (local)
            transform.localEulerAngles = value;
        else
            transform.eulerAngles = value;
    }
}

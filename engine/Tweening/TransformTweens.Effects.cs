namespace Engine.Tweening;

public static partial class TransformTweens
{
    /// <summary>
    /// Moves the world position to <paramref name="endValue"/> in <paramref name="numJumps"/> arcs of height
    /// <paramref name="jumpPower"/>, at an even pace; a sequence (with the transform as its target) holding one tween.
    /// </summary>
    public static Sequence DOJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Jump(transform, local: false, endValue, jumpPower, numJumps, duration, snapping);

    /// <summary>The jump of <see cref="DOJump"/> on the local position.</summary>
    public static Sequence DOLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Jump(transform, local: true, endValue, jumpPower, numJumps, duration, snapping);

    /// <summary>
    /// Punches the local position by <paramref name="punch"/> and swings back to the start
    /// <paramref name="vibrato"/> times, each time past it by <paramref name="elasticity"/> (0..1) of the swing.
    /// </summary>
    public static Tweener<Vector3> DOPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Make(transform, () => transform.localPosition, value => transform.localPosition = value, Vector3.zero, duration, Punch(punch, vibrato, elasticity))
            .SetEase(Ease.Linear).SetSnapping(snapping);

    /// <summary>The punch of <see cref="DOPunchPosition"/> on the local scale.</summary>
    public static Tweener<Vector3> DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Make(transform, () => transform.localScale, value => transform.localScale = value, Vector3.zero, duration, Punch(punch, vibrato, elasticity))
            .SetEase(Ease.Linear);

    /// <summary>The punch of <see cref="DOPunchPosition"/> on the local rotation, <paramref name="punch"/> in Euler angles about the object's own axes.</summary>
    public static Tweener<Vector3> DOPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var added = new AddedRotation(transform, local: true, ownAxes: true);
        return Make(transform, added.Read, added.Write, Vector3.zero, duration, Punch(punch, vibrato, elasticity)).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Shakes the local position <paramref name="vibrato"/> times by up to <paramref name="strength"/>, to alternate
    /// sides, each direction spread from the last line by up to <paramref name="randomness"/> degrees (0..180),
    /// fading out unless told not to, and ends where it began.
    /// </summary>
    public static Tweener<Vector3> DOShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        DOShakePosition(transform, duration, Vector3.one * strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>The shake of <see cref="DOShakePosition(Transform, float, float, int, float, bool, bool)"/> with a strength per axis (0 keeps an axis still).</summary>
    public static Tweener<Vector3> DOShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Make(transform, () => transform.localPosition, value => transform.localPosition = value, Vector3.zero, duration, Shake(strength, vibrato, randomness, fadeOut))
            .SetEase(Ease.Linear).SetSnapping(snapping);

    /// <summary>The shake on the local scale.</summary>
    public static Tweener<Vector3> DOShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        DOShakeScale(transform, duration, Vector3.one * strength, vibrato, randomness, fadeOut);

    public static Tweener<Vector3> DOShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Make(transform, () => transform.localScale, value => transform.localScale = value, Vector3.zero, duration, Shake(strength, vibrato, randomness, fadeOut))
            .SetEase(Ease.Linear);

    /// <summary>The shake on the local rotation, <paramref name="strength"/> in degrees about the object's own axes.</summary>
    public static Tweener<Vector3> DOShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        DOShakeRotation(transform, duration, Vector3.one * strength, vibrato, randomness, fadeOut);

    public static Tweener<Vector3> DOShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var added = new AddedRotation(transform, local: true, ownAxes: true);
        return Make(transform, added.Read, added.Write, Vector3.zero, duration, Shake(strength, vibrato, randomness, fadeOut)).SetEase(Ease.Linear);
    }

    static Sequence Jump(Transform transform, bool local, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (numJumps < 1) throw new ArgumentOutOfRangeException(nameof(numJumps), numJumps, "a jump tween makes at least one jump");
        RequireFinite(jumpPower, nameof(jumpPower));
        var hops = Make(transform, () => Position(transform, local), value => SetPosition(transform, local, value), endValue, duration,
            new JumpTrack(jumpPower, numJumps)).SetEase(Ease.Linear).SetSnapping(snapping);
        return Make(transform, new Sequence()).Append(hops);
    }

    // Counts below 1 still swing once; the elasticity and randomness are fractions and angles held to their ranges.
    static PunchTrack Punch(Vector3 punch, int vibrato, float elasticity)
    {
        RequireFinite(punch, nameof(punch));
        RequireFinite(elasticity, nameof(elasticity));
        return new PunchTrack(punch, Math.Max(vibrato, 1), Math.Clamp(elasticity, 0f, 1f));
    }

    static ShakeTrack Shake(Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        RequireFinite(strength, nameof(strength));
        RequireFinite(randomness, nameof(randomness));
        return new ShakeTrack(strength, Math.Max(vibrato, 1), Math.Clamp(randomness, 0f, 180f), fadeOut, (uint)Random.Shared.Next());
    }

    static void RequireFinite(float value, string name)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, "a finite number");
    }

    static void RequireFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.x) || !float.IsFinite(value.y) || !float.IsFinite(value.z))
            throw new ArgumentOutOfRangeException(name, value, "a vector of finite numbers");
    }
}

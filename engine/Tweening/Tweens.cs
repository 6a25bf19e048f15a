namespace Engine.Tweening;

/// <summary>
/// Makes tweens and controls them by target or id. Tweens belong to the current <see cref="FrameLoop"/>
/// and play in its phases (see <see cref="UpdateType"/>). A tween starts playing by itself; the time of the
/// frame in which it was made does not count for it (it is made after that time passed).
/// <para>Other areas add shortcuts for their own components on top of <c>To</c>: a getter, a setter, the
/// end value, the duration, and <c>SetTarget(component)</c> so the tween ends with the component.</para>
/// </summary>
public static class Tweens
{
    static Ease defaultEase = Ease.OutQuad;

    static Tweens() => ProcessState.Register(typeof(Tweens), () => defaultEase = Ease.OutQuad);

    /// <summary>The ease of every tweener not given one (and of <see cref="Ease.Unset"/>); OutQuad unless set. Process-wide.</summary>
    public static Ease DefaultEase
    {
        get => defaultEase;
        set => defaultEase = value != Ease.Unset && EaseCurves.IsDefined(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "the default ease must be a curve");
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Start(new Tweener<float>(getter, setter, endValue, duration, FloatTrack.Instance));

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Start(new Tweener<int>(getter, setter, endValue, duration, IntTrack.Instance));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Start(new Tweener<Vector2>(getter, setter, endValue, duration, Vector2Track.Instance));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Start(new Tweener<Vector3>(getter, setter, endValue, duration, Vector3Track.Instance));

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Start(new Tweener<Vector4>(getter, setter, endValue, duration, Vector4Track.Instance));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Start(new Tweener<Color>(getter, setter, endValue, duration, ColorTrack.Instance));

    /// <summary>A rotation tween, along the shorter arc.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Start(new Tweener<Quaternion>(getter, setter, endValue, duration, QuaternionTrack.Instance));

    public static Tweener<Rect> To(Func<Rect> getter, Action<Rect> setter, Rect endValue, float duration) =>
        Start(new Tweener<Rect>(getter, setter, endValue, duration, RectTrack.Instance));

    /// <summary>A new, empty sequence; fill it before it starts (on the next tween step).</summary>
    public static Sequence Sequence() => Start(new Sequence());

    /// <summary>
    /// Kills the tweens whose target is <paramref name="targetOrId"/> or whose id equals it, completing them
    /// first when <paramref name="complete"/>; the number of tweens killed. A tween inside a sequence goes
    /// only with its sequence.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return CurrentManager()?.Kill(targetOrId, complete) ?? 0;
    }

    /// <summary>Completes the tweens whose target is <paramref name="targetOrId"/> or whose id equals it; the number completed.</summary>
    public static int Complete(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return CurrentManager()?.Complete(targetOrId) ?? 0;
    }

    /// <summary>Advances the tweens set to <see cref="UpdateType.Manual"/> by the given seconds (real seconds for independent ones).</summary>
    public static void ManualUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "a finite number of seconds, 0 or more");
        if (!float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime < 0f)
            throw new ArgumentOutOfRangeException(nameof(unscaledDeltaTime), unscaledDeltaTime, "a finite number of seconds, 0 or more");
        CurrentManager()?.PlayManual(deltaTime, unscaledDeltaTime);
    }

    internal static TTween Start<TTween>(TTween tween) where TTween : Tween
    {
        var loop = FrameLoop.Current ?? throw FrameLoop.NoLoop();
        TweenManager.For(loop).Add(tween);
        return tween;
    }

    static TweenManager? CurrentManager() => FrameLoop.Current is { } loop ? TweenManager.Existing(loop) : null;
}

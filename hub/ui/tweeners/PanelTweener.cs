using Engine;
using Engine.Tweening;

namespace KorvaneHub.UI;

/// <summary>
/// Shows and hides the element it sits on and tells its owner when a transition has ended: at the
/// end of the tween, or at once for an instant one. <see cref="IsHidden"/> switches when a transition
/// starts, so an owner reading it mid-transition sees the target state. Starting a transition kills
/// the one that runs; disabling the component completes its tweens.
/// </summary>
public abstract class PanelTweener : Behaviour
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, UpToDown = 2, DownToUp = 3 }

    bool isHidden = true;
    bool initialized;

    /// <summary>The arguments of the latest opening; null when none were given.</summary>
    protected TweenerArgs? args;

    public event Action? OnAppeared;
    public event Action? OnDisappeared;

    public bool IsHidden => isHidden;

    /// <summary>Stores the opening's arguments; a tweener that was never initialised snaps to its state at its first frame.</summary>
    public virtual void Initialize(TweenerArgs? args)
    {
        this.args = args;
        initialized = true;
    }

    public virtual void Appear(bool instant)
    {
        isHidden = false;
        KillTweens(false);
    }

    public virtual void Disappear(bool instant)
    {
        isHidden = true;
        KillTweens(false);
    }

    /// <summary>Takes over another tweener's direction, mirrored when <paramref name="reverse"/>; only pages do.</summary>
    public virtual void Replicate(PanelTweener sourceTweener, bool reverse) { }

    public virtual void RevertReplicate() { }

    /// <summary>
    /// Places the element between hidden (0) and shown (1), following a finger. Only the kinds that pages
    /// carry can: swipeable pages carry a page or card tweener.
    /// </summary>
    public virtual void Lerp(float normalizedValue) =>
        throw new NotSupportedException($"{GetType().Name} cannot follow a drag; swipeable pages carry a page or card tweener");

    public virtual void OnDrag(Vector2 pointerPos, bool isBgStationary) { }

    /// <summary>Kills every tween on the objects this tweener animates, completing them when the component is being disabled.</summary>
    public abstract void KillTweens(bool isDisabling);

    protected override void Start()
    {
        if (initialized) return;
        if (isHidden)
            Disappear(true);
        else
            Appear(true);
    }

    protected override void OnDisable() => KillTweens(true);

    protected void OnAppear() => OnAppeared?.Invoke();

    protected void OnDisappear() => OnDisappeared?.Invoke();

    /// <summary>Kills the tweens of each target that is set, in order.</summary>
    protected static void KillTweensOf(bool isDisabling, params object?[] targets)
    {
        foreach (var target in targets)
            if (target is not null) Tweens.Kill(target, isDisabling);
    }

    /// <summary>A template field that every transition needs.</summary>
    protected T Required<T>(T? field, string fieldName) where T : class =>
        field ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' has no {fieldName}");
}

using Engine.Tweening;

namespace KorvaneHub.UI;

/// <summary>
/// The course every transition of the panel tweeners takes: prepare, then either snap to the end state
/// or play tweens whose last one ends the transition, and tell the owner. The kinds differ only in
/// what they prepare, snap, play and finish.
/// </summary>
public abstract class TransitionTweener : PanelTweener
{
    public float appearTime = 0.3f;
    public Ease appearEase = Ease.OutBack;
    public Ease disappearEase = Ease.OutBack;

    /// <summary>False for the kinds that play their transition even when asked for an instant one.</summary>
    protected virtual bool Snaps => true;

    public sealed override void Appear(bool instant)
    {
        base.Appear(instant);
        PrepareAppear();
        if (instant && Snaps)
        {
            ShowNow();
            OnAppear();
            return;
        }
        PlayAppear().OnComplete(() =>
        {
            FinishAppear();
            OnAppear();
        });
    }

    public sealed override void Disappear(bool instant)
    {
        base.Disappear(instant);
        PrepareDisappear();
        if (instant && Snaps)
        {
            HideNow();
            OnDisappear();
            return;
        }
        PlayDisappear().OnComplete(() =>
        {
            FinishDisappear();
            OnDisappear();
        });
    }

    protected virtual void PrepareAppear() { }

    /// <summary>The shown state at once.</summary>
    protected virtual void ShowNow() { }

    /// <summary>Starts the appearing tweens and answers the one whose end ends the transition.</summary>
    protected abstract Tween PlayAppear();

    protected virtual void FinishAppear() { }

    protected virtual void PrepareDisappear() { }

    /// <summary>The hidden state at once.</summary>
    protected virtual void HideNow() { }

    /// <summary>Starts the disappearing tweens and answers the one whose end ends the transition.</summary>
    protected abstract Tween PlayDisappear();

    protected virtual void FinishDisappear() { }
}

using Engine;
using Engine.Tweening;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The top bar gives way to a notification bar: it fades out while one is shown and back when it goes.
/// The fader enabled last marks where notification bars appear.
/// </summary>
public sealed class NotificationFader : ScriptBase
{
    const float FadeSeconds = 0.3f;

    static Transform? _CurrentBarTransform;

    static NotificationFader() => ProcessState.Register(typeof(NotificationFader), () => _CurrentBarTransform = null);

    public CanvasGroup? canvasGroup;

    /// <summary>Where the current top bar is, in world space; the origin when there is none.</summary>
    public static Vector3 CurrentTopBarPosition => _CurrentBarTransform is { IsDestroyed: false } bar ? bar.position : Vector3.zero;

    protected override void HandleEnable()
    {
        base.HandleEnable();
        // Kept while hidden too, so a bar shown meanwhile is already given way to when the top bar returns.
        AddEvent(PlatformEvents.OnNotificationShow, OnNotificationShow, autoRemove: false);
        AddEvent(PlatformEvents.OnNotificationHide, OnNotificationHide, autoRemove: false);
        _CurrentBarTransform = transform;
    }

    void OnNotificationShow(object? _) => FadeTo(0f);

    void OnNotificationHide(object? _) => FadeTo(1f);

    void FadeTo(float alpha)
    {
        if (canvasGroup is not { } group) return;
        group.interactable = alpha > 0f;
        Tweens.Kill(group);
        if (gameObject.activeInHierarchy)
            Tweens.To(() => group.alpha, value => group.alpha = value, alpha, FadeSeconds).SetTarget(group);
        else
            group.alpha = alpha;
    }
}

/*
 * Runs the overlay's transitions through the tweener that Awake looks up, so Show and Hide throw
 * when the object has none. Show shrinks the icon to nothing, and the end of the appear transition
 * starts its bounce and endless shake. The shake is killed once the disappear transition ends or
 * the panel is disabled.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The full-screen loading overlay: up from the first frame, then it follows the hub's show and hide
/// loading-screen events. While shown its icon bounces in and then keeps shaking.
/// </summary>
public sealed class LoadingPanel : ScriptBase
{
    public const float BounceSeconds = 0.2f;
    /// <summary>
    /// Counted from the same moment as the bounce: 0.21 s against 0.2 s, so the shake begins just
    /// after the icon reaches full size.
    /// </summary>
    public const float ShakeDelay = 0.21f;

    public Image? jumpingIcon;

    readonly List<Tween> tweens = [];
    readonly TweenerLink link;

    public LoadingPanel() => link = new TweenerLink(this, "loading panel", OnShown, OnHidden);

    public PanelTweener? PanelTweener => link.Tweener;

    protected override void Awake() => link.Attach();

    protected override void HandleEnable()
    {
        base.HandleEnable();
        AddEvent(PlatformEvents.ShowLoadingScreen, ShowLoadingScreen);
        AddEvent(PlatformEvents.HideLoadingScreen, HideLoadingScreen);
    }

    protected override void Start() => Show();

    protected override void HandleDisable()
    {
        base.HandleDisable();
        KillTweens();
    }

    protected override void HandleDestroy()
    {
        base.HandleDestroy();
        link.Detach();
    }

    void ShowLoadingScreen(object? _) => Show();

    void HideLoadingScreen(object? _) => Hide();

    void Show()
    {
        link.Required.Appear(false);
        // OnShown scales up from zero, so the icon stays unseen until the overlay has appeared.
        if (jumpingIcon is not null) jumpingIcon.transform.localScale = Vector3.zero;
    }

    void Hide() => link.Required.Disappear(false);

    void OnShown()
    {
        if (jumpingIcon is null) return;
        var icon = jumpingIcon.transform;
        icon.DOScale(Vector3.one, BounceSeconds).SetEase(Ease.OutBounce);
        // With -1 loops the shake never ends by itself, so it is kept for KillTweens.
        tweens.Add(icon.DOShakeScale(0.4f, 0.5f, 10, 90f, fadeOut: true).SetDelay(ShakeDelay).SetLoops(-1, LoopType.Incremental));
    }

    void OnHidden() => KillTweens();

    void KillTweens()
    {
        foreach (var tween in tweens) tween.Kill();
        tweens.Clear();
    }
}

using Engine;

namespace KorvaneHub.UI;

/// <summary>
/// What an opening tells its tweener; every field is optional. The card tweener reads the disappear
/// position and scale, the notification-bar tweener the appear position; the others are carried along.
/// </summary>
public class TweenerArgs
{
    public Vector3? appearPos;
    public Vector3? disappearPos;
    public Vector2? appearAnchoredPos;
    public Vector2? disappearAnchoredPos;
    public Vector3? appearScale;
    public Vector3? disappearScale;
    public float? appearAlpha;
    public float? disappearAlpha;
}

/// <summary>The arguments of a page tweener: the direction this opening slides in from.</summary>
public sealed class PageTweenerArgs : TweenerArgs
{
    public PanelTweener.Direction direction;

    public PageTweenerArgs(PanelTweener.Direction direction) => this.direction = direction;
}

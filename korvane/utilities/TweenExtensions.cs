using Engine;
using Engine.Tweening;

namespace Korvane.Utilities;

/// <summary>Tweens the tweening library does not offer by itself.</summary>
public static partial class TweenExtensions
{
    /// <summary>
    /// A punch of the scale that never lets the size drift: every running tween of the transform ends,
    /// the scale goes back to <paramref name="originalScale"/> (the first tenth), grows to
    /// <paramref name="targetScale"/> (the next 45 %, then <paramref name="onGrowthComplete"/>) and shrinks to
    /// <paramref name="originalScale"/> again (the last 45 %, then <paramref name="onComplete"/>).
    /// </summary>
    public static void SafePunchScale(this Transform transform, Vector3 targetScale, Vector3 originalScale, float duration = 0.15f,
        Action? onComplete = null, Action? onGrowthComplete = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Tweens.Kill(transform);
        transform.DOScale(originalScale, 0.1f * duration);
        transform.DOScale(targetScale, 0.45f * duration).SetDelay(0.1f * duration).OnComplete(onGrowthComplete);
        transform.DOScale(originalScale, 0.45f * duration).SetDelay(0.55f * duration).OnComplete(onComplete);
    }

    /// <summary>
    /// While the path tween runs, turns <paramref name="targetCharacter"/> about the vertical to face the next
    /// point of <paramref name="path"/> each time a waypoint is reached, over <paramref name="rotateDuration"/> seconds.
    /// </summary>
    public static PathTween RotateAlongRoad(this PathTween tween, Vector3[] path, Transform targetCharacter, float rotateDuration = 0.2f)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(targetCharacter);
        if (!tween.IsActive) return tween;
        return tween.OnWaypointChange(index =>
        {
            if (index + 1 < path.Length) targetCharacter.DOLookAt(path[index + 1], rotateDuration, AxisConstraint.Y);
        });
    }

    /// <summary>While the path tween runs, calls <paramref name="onReachedIndex"/> when it reaches waypoint <paramref name="targetIndex"/>.</summary>
    public static PathTween Trigger(this PathTween tween, int targetIndex, Action? onReachedIndex)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!tween.IsActive) return tween;
        return tween.OnWaypointChange(index =>
        {
            if (index == targetIndex) onReachedIndex?.Invoke();
        });
    }
}

/*
 * Reads and writes a rect transform's anchored layout, and places, reads or tweens it by screen
 * point. Writes by screen point go through ScreenToAnchored, which finds the point in the parent's
 * rectangle with the help of the canvas found at construction; GetScreenPosition goes the other
 * way through the interactable's camera. The animated moves end in AnimatedAnchoredMove or its 3D
 * twin, which return the tween without registering it.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Korvane.API;

/// <summary>
/// The object's rect transform. Screen positions scripts give and get are hub-screen pixels: the
/// interactable's canvases draw into its render texture, so they pass the card's conversion on the way.
/// </summary>
public sealed class KorvaneRectTransform : ComponentWrapper<RectTransform>
{
    /// <summary>
    /// Looked up once, at construction, and cleared by Dispose. It can be destroyed in between, so
    /// ScreenToAnchored checks it before each conversion.
    /// </summary>
    Canvas? canvas;

    public KorvaneRectTransform(KorvaneObject pObj) : base(pObj, addsMissing: false) =>
        canvas = pObj.GameObject?.GetComponentInParent<Canvas>(includeInactive: true);

    public Rect GetRect() => Wrapped.rect;

    public Vector2 GetAnchoredPosition() => Wrapped.anchoredPosition;

    public void SetAnchoredPosition(Vector2 position) => Wrapped.anchoredPosition = position;

    public Vector3 GetAnchoredPosition3D() => Wrapped.anchoredPosition3D;

    public void SetAnchoredPosition3D(Vector3 position) => Wrapped.anchoredPosition3D = position;

    public void SetOffsetMin(Vector2 offsetMin) => Wrapped.offsetMin = offsetMin;

    public void SetOffsetMax(Vector2 offsetMax) => Wrapped.offsetMax = offsetMax;

    public Vector2 GetOffsetMin() => Wrapped.offsetMin;

    public Vector2 GetOffsetMax() => Wrapped.offsetMax;

    public void SetAnchorMax(Vector2 anchorMax) => Wrapped.anchorMax = anchorMax;

    public void SetAnchorMin(Vector2 anchorMin) => Wrapped.anchorMin = anchorMin;

    public Vector2 GetAnchorMax() => Wrapped.anchorMax;

    /// <summary>Scripts read the lower-left anchor under this name; there is no getter named with Get.</summary>
    public Vector2 SetAnchorMin() => Wrapped.anchorMin;

    /// <summary>
    /// When the conversion fails the position stays as it was; when it succeeds the anchored z
    /// becomes 0, whatever it was before.
    /// </summary>
    public void SetScreenPosition(Vector2 screenPos)
    {
        if (ScreenToAnchored(screenPos, out var local)) Wrapped.anchoredPosition3D = new Vector3(local.x, local.y, 0f);
    }

    /// <summary>
    /// Only x and y are screen pixels. z skips the conversion and becomes the anchored depth, so a
    /// point with z 5 ends at anchored z 5.
    /// </summary>
    public void SetScreenPosition3D(Vector3 screenPos)
    {
        if (ScreenToAnchored(new Vector2(screenPos.x, screenPos.y), out var local)) Wrapped.anchoredPosition3D = new Vector3(local.x, local.y, screenPos.z);
    }

    public Vector2 GetScreenPosition()
    {
        // Goes from world position to render-texture point through the interactable's camera, then
        // to the hub screen.
        var camera = interactable?.InteractableCamera;
        var onTexture = RectTransformUtility.WorldToScreenPoint(camera, Wrapped.position);
        return InteractableRaycaster.RenderTextureToScreenPos(onTexture);
    }

    public Vector3 GetScreenPosition3D()
    {
        var onScreen = GetScreenPosition();
        return new Vector3(onScreen.x, onScreen.y, Wrapped.anchoredPosition3D.z);
    }

    public Vector2 GetSizeDelta() => Wrapped.sizeDelta;

    public void SetSizeDelta(Vector2 position) => Wrapped.sizeDelta = position;

    public Tween AnimatedScreenMove(Vector2 screenPos, float duration, bool isRelative)
    {
        // A relative move takes screenPos as an offset in anchored units and skips the conversion:
        // (50, 0) is passed on as (50, 0).
        var target = screenPos;
        if (!isRelative && ScreenToAnchored(screenPos, out var local)) target = local;
        return AnimatedAnchoredMove(target, duration, isRelative);
    }

    public Tween AnimatedScreenMove3D(Vector3 screenPos, float duration, bool isRelative)
    {
        var target = screenPos;
        if (!isRelative && ScreenToAnchored(new Vector2(screenPos.x, screenPos.y), out var local)) target = new Vector3(local.x, local.y, screenPos.z);
        return AnimatedAnchoredMove3D(target, duration, isRelative);
    }

    public Tween AnimatedAnchoredMove(Vector2 position, float duration, bool isRelative)
    {
        // The closures capture this rect, so the running tween does not go through Wrapped again.
        var rect = Wrapped;
        return Tweens.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, position, duration).SetRelative(isRelative).SetTarget(rect);
    }

    public Tween AnimatedAnchoredMove3D(Vector3 position, float duration, bool isRelative)
    {
        var rect = Wrapped;
        return Tweens.To(() => rect.anchoredPosition3D, p => rect.anchoredPosition3D = p, position, duration).SetRelative(isRelative).SetTarget(rect);
    }

    /// <summary>The point of the parent's rectangle under a hub-screen point, in the parent's space; false (logged) when there is none.</summary>
    bool ScreenToAnchored(Vector2 screenPos, out Vector2 local)
    {
        local = Vector2.zero;
        // This test comes before Wrapped is touched, so once Dispose has cleared the canvas a
        // conversion ends here with a logged error.
        if (canvas is not { IsDestroyed: false } own)
        {
            Log.Error("Can not set position of a rectTransform that is not under a valid canvas");
            return false;
        }
        if (Wrapped.parent is not RectTransform parent)
        {
            Log.Error("Parent is not RectTransform.");
            return false;
        }
        Engine.Rendering.Camera? camera = null;
        // An overlay canvas takes hub pixels directly, with a null camera. In the other modes the
        // point must first become a render-texture point, and the camera is the canvas's own or,
        // when that is null, the interactable's.
        if (own.renderMode != RenderMode.ScreenSpaceOverlay)
        {
            screenPos = InteractableRaycaster.ScreenToRenderTexturePos(screenPos);
            camera = own.worldCamera ?? interactable?.InteractableCamera;
        }
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screenPos, camera, out local)) return true;
        Log.Warning("ScreenToAnchoredPosition failed.");
        return false;
    }

    internal override void Dispose()
    {
        base.Dispose();
        canvas = null;
    }
}

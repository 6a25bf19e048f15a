using Engine;
using Engine.Rendering;

namespace Korvane;

/// <summary>
/// Maps a touch on the card's raw image into the focused interactable's camera and hands it to the
/// interactable's own UI raycasters, so its UI reacts as if touched directly. The targets are shared
/// by every instance; the focused interactable and the hub set them.
/// </summary>
/// <remarks>
/// A touch outside the image reaches nothing: clamping it to the image's edge would let hub touches
/// beside the card press the interactable's edge buttons.
/// </remarks>
public sealed class InteractableRaycaster : ICardUiRaycaster
{
    static readonly Vector3[] corners = new Vector3[4];

    public InteractableRaycaster(ICardCanvas canvas) => _Canvas = canvas;

    public static ISet<ICardUiRaycaster>? _TargetGraphicRaycasters { get; set; }
    public static ICardImage? _TargetRawImage { get; private set; }
    public static Camera? _TargetCamera { get; set; }
    /// <summary>The canvas of the raycaster made last.</summary>
    public static ICardCanvas? _Canvas { get; private set; }

    static InteractableRaycaster() => ProcessState.Register(typeof(InteractableRaycaster), Reset);

    public static void SetRawImage(ICardImage rawImage)
    {
        _TargetRawImage = rawImage;
        rawImage.raycastTarget = false;
    }

    public static void SetGraphicRaycaster(ISet<ICardUiRaycaster> graphicRaycasters) => _TargetGraphicRaycasters = graphicRaycasters;

    public static void SetTargetCamera(Camera camera) => _TargetCamera = camera;

    public void Raycast(ICardPointerEvent eventData, List<object> resultAppendList)
    {
        if (_TargetGraphicRaycasters is not { } raycasters || _TargetRawImage is null || _TargetCamera is null) return;
        if (!TryImageUv(eventData.position, out var uv) || uv.x is < 0f or > 1f || uv.y is < 0f or > 1f) return;
        var saved = eventData.position;
        var mapped = SimulatePosToRawImage(saved, false);
        eventData.position = new Vector2(mapped.x, mapped.y);
        try
        {
            foreach (var raycaster in raycasters)
                if (!ReferenceEquals(raycaster, this)) raycaster.Raycast(eventData, resultAppendList);
        }
        finally
        {
            eventData.position = saved;
        }
    }

    /// <summary>The touch (hub screen pixels) in the target camera's screen pixels; zero when a target is missing.</summary>
    public static Vector3 SimulatePosToRawImage(Vector2 touchPos, bool effectedByResolution)
    {
        if (!TryImageUv(touchPos, out var uv) || _TargetCamera is not { } camera) return Vector3.zero;
        float e = effectedByResolution ? K() : 1f;
        return camera.ViewportToScreenPoint(new Vector3(Mathf.Clamp01(uv.x), Mathf.Clamp01(uv.y), 0f)) * e;
    }

    public static Vector2 RenderTextureToScreenPos(Vector2 renderTexturePos) => HasTargets() ? renderTexturePos * K() : renderTexturePos;

    public static Vector2 ScreenToRenderTexturePos(Vector2 inputPos) => HasTargets() ? inputPos / K() : inputPos;

    static bool HasTargets() => _Canvas is not null && _TargetRawImage?.texture is { width: > 0 } && _TargetCamera is not null;

    // The image's width on screen per pixel of its texture.
    static float K() => _TargetRawImage!.rectSize.x / _TargetRawImage.texture!.width * _Canvas!.scaleFactor;

    /// <summary>The touch's position on the image (0..1 inside it, unclamped); false when a target is missing.</summary>
    static bool TryImageUv(Vector2 touch, out Vector2 uv)
    {
        uv = Vector2.zero;
        if (!HasTargets()) return false;
        var image = _TargetRawImage!;
        uv = _Canvas!.isWorldSpace ? WorldUv(_Canvas, image, touch) : ScreenUv(_Canvas, image, touch);
        return true;
    }

    static Vector2 ScreenUv(ICardCanvas canvas, ICardImage image, Vector2 touch)
    {
        var p = image.transform.position;
        var size = image.rectSize;
        var scale = canvas.transform.localScale;
        var pivot = image.pivot;
        float left = p.x - size.x * scale.x * pivot.x, right = p.x + size.x * scale.x * (1f - pivot.x);
        float bottom = p.y - size.y * scale.y * pivot.y, top = p.y + size.y * scale.y * (1f - pivot.y);
        return new Vector2(right == left ? 0f : (touch.x - left) / (right - left), top == bottom ? 0f : (touch.y - bottom) / (top - bottom));
    }

    static Vector2 WorldUv(ICardCanvas canvas, ICardImage image, Vector2 touch)
    {
        if (canvas.worldCamera is not { } eye) return new Vector2(-1f, -1f);
        var normal = canvas.transform.forward;
        normal = normal.magnitude > 1e-5f ? normal.normalized : Vector3.zero;
        var plane = new Plane(normal, -Vector3.Dot(normal, canvas.transform.position));
        image.GetWorldCorners(corners);
        var ray = eye.ScreenPointToRay(new Vector3(touch.x, touch.y, 0f));
        float facing = Vector3.Dot(ray.direction, plane.normal);
        float distance = MathF.Abs(facing) < MathF.Max(1e-6f * MathF.Abs(facing), float.Epsilon * 8f) ? 0f
            : (-Vector3.Dot(ray.origin, plane.normal) - plane.distance) / facing;
        var d = ray.GetPoint(distance) - corners[0];
        var span = corners[2] - corners[0];
        float a1 = Vector3.SignedAngle(canvas.transform.right, d, canvas.transform.forward) * Mathf.Deg2Rad;
        float a2 = Vector3.SignedAngle(canvas.transform.right, span, canvas.transform.forward) * Mathf.Deg2Rad;
        float uDen = span.magnitude * MathF.Cos(a2), vDen = span.magnitude * MathF.Sin(a2);
        return new Vector2(uDen == 0f ? 0f : d.magnitude * MathF.Cos(a1) / uDen, vDen == 0f ? 0f : d.magnitude * MathF.Sin(a1) / vDen);
    }

    static void Reset()
    {
        _TargetGraphicRaycasters = null;
        _TargetRawImage = null;
        _TargetCamera = null;
        _Canvas = null;
    }
}

using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Korvane.API;

// Positions between the hub's screen, the interactable's render texture, its camera and its canvases.
// The hub-screen conversions only scale by the card's ratio; they add no offset for where the card sits.
public sealed partial class KorvaneEnvironment
{
    public const string NoRectTransformMessage = " does not have a RectTransform component!";

    /// <summary>The camera's screen point scaled to the hub's screen; z is 0.</summary>
    public Vector3 Canvas_WorldToScreen(Vector3 pos)
    {
        var onTexture = InteractableCameraOrThrow.WorldToScreenPoint(pos);
        var onScreen = InteractableRaycaster.RenderTextureToScreenPos(new Vector2(onTexture.x, onTexture.y));
        return new Vector3(onScreen.x, onScreen.y, 0f);
    }

    public Vector3 Canvas_WorldToViewport(Vector3 pos) => InteractableCameraOrThrow.WorldToViewportPoint(pos);

    /// <summary><paramref name="pos"/> is in the camera's own pixels, not the hub's screen.</summary>
    public Vector3 Canvas_ScreenToViewport(Vector3 pos) => InteractableCameraOrThrow.ScreenToViewportPoint(pos);

    /// <summary>The point <paramref name="distance"/> along the camera ray through a hub-screen point.</summary>
    public Vector3 Canvas_ScreenToWorld(Vector3 screenPos, float distance) => RayThroughHubPoint(screenPos).GetPoint(distance);

    /// <summary>
    /// Where the camera ray through a hub-screen point meets <paramref name="plane"/>: also behind the camera,
    /// and the ray's origin when the ray runs parallel to the plane.
    /// </summary>
    public Vector3 Canvas_ScreenToWorld(Vector3 screenPos, Plane plane)
    {
        var ray = RayThroughHubPoint(screenPos);
        float facing = Vector3.Dot(ray.direction, plane.normal);
        float t = MathF.Abs(facing) < float.Epsilon * 8f ? 0f : (-Vector3.Dot(ray.origin, plane.normal) - plane.distance) / facing;
        return ray.origin + ray.direction * t;
    }

    /// <summary>
    /// On a hub card, a hub-screen position on the card's image as the camera's pixels times the card's
    /// ratio (zero when the hub has no card image set); elsewhere the position unchanged.
    /// </summary>
    public Vector3 ScreenPositionToRenderTexturePosition(Vector2 input) =>
        Interactable.Mode == InteractableMode.Platform
            ? InteractableRaycaster.SimulatePosToRawImage(input, effectedByResolution: true)
            : new Vector3(input.x, input.y, 0f);

    /// <summary>{ success, local point } for a point of the canvas's own screen (no card conversion); false when the object has no rectangle.</summary>
    public object RectTransformUtility_ScreenPointToLocalPointInRectangle(KorvaneObject canvasObj, Vector2 screenPoint, KorvaneObject cameraObj)
    {
        if (CanvasTargets.RectOf(canvasObj) is not { } rect) return false;
        bool found = RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, CanvasTargets.CameraOf(cameraObj), out var local);
        return CanvasTargets.Answer(found, local);
    }

    /// <summary>{ success, world point }, as the local form.</summary>
    public object RectTransformUtility_ScreenPointToWorldPointInRectangle(KorvaneObject canvasObj, Vector2 screenPoint, KorvaneObject cameraObj)
    {
        if (CanvasTargets.RectOf(canvasObj) is not { } rect) return false;
        bool found = RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, screenPoint, CanvasTargets.CameraOf(cameraObj), out var world);
        return CanvasTargets.Answer(found, world);
    }

    Camera InteractableCameraOrThrow =>
        Interactable.InteractableCamera ?? throw new InvalidOperationException(Interactable.InteractableNameWithID + " has no camera to convert positions with");

    Ray RayThroughHubPoint(Vector3 screenPos)
    {
        var pixel = InteractableRaycaster.ScreenToRenderTexturePos(new Vector2(screenPos.x, screenPos.y));
        return InteractableCameraOrThrow.ScreenPointToRay(new Vector3(pixel.x, pixel.y, 0f));
    }
}

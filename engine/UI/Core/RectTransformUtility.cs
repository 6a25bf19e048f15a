using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Conversions between screen pixels (from the bottom-left) and rectangles. With no camera the
/// screen is the world's XY plane in pixels (the overlay canvases); with one, the point is cast as
/// a ray from that camera onto the rectangle's plane.
/// </summary>
public static class RectTransformUtility
{
    // An overlay ray starts this far in front of the rectangle's plane, so rectangles tilted in
    // depth are still met from the viewer's side.
    const float OverlayRayDepth = 10000f;

    /// <summary>
    /// The point of the rectangle's plane under <paramref name="screenPoint"/>, in world space; false
    /// when the ray runs parallel to the plane or meets it behind the camera.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.ForceUpdateRectTransforms();
        var ray = ScreenPointToRay(cam, screenPoint, rect.position.z);
        var plane = new Plane(rect.rotation * Vector3.back, rect.position);
        if (plane.Raycast(ray, out float distance))
        {
            worldPoint = ray.GetPoint(distance);
            return true;
        }
        worldPoint = Vector3.zero;
        return false;
    }

    /// <summary>The point under <paramref name="screenPoint"/> in the rectangle's local space (the pivot is the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        if (ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world))
        {
            localPoint = rect.InverseTransformPoint(world);
            return true;
        }
        localPoint = Vector2.zero;
        return false;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    /// <summary>The screen pixel of a world point: its XY for no camera, else the camera's projection.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint) =>
        cam is null ? new Vector2(worldPoint.x, worldPoint.y) : (Vector2)cam.WorldToScreenPoint(worldPoint);

    internal static Ray ScreenPointToRay(Camera? cam, Vector2 screenPoint, float overlayPlaneZ) =>
        cam is null
            ? new Ray(new Vector3(screenPoint.x, screenPoint.y, overlayPlaneZ - OverlayRayDepth), Vector3.forward)
            : cam.ScreenPointToRay(new Vector3(screenPoint.x, screenPoint.y, 0f));
}

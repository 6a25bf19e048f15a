using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Engine.Tweening;

namespace Korvane.API;

/// <summary>
/// A camera of the interactable: its lens, conversions between the hub screen, the camera's pixels,
/// the viewport and the world, a field-of-view tween and a screenshot. Screen positions scripts give
/// and get are hub-screen pixels; the card's ratio turns them into the camera's own pixels. Making the
/// wrapper gives its object a camera brain, so virtual cameras can drive it.
/// </summary>
public sealed partial class KorvaneCamera : ComponentWrapper<Camera>
{
    CameraBrain? brain;

    public KorvaneCamera(KorvaneObject pObj) : base(pObj, addsMissing: false)
    {
        if (pObj.GameObject is { } obj) brain = obj.GetComponent<CameraBrain>() ?? obj.AddComponent<CameraBrain>();
    }

    public void SetFieldOfView(float fieldOfView) => Wrapped.fieldOfView = fieldOfView;

    public float GetFieldOfView() => Wrapped.fieldOfView;

    public float GetFarClipPlane() => Wrapped.farClipPlane;

    public void SetFarClipPlane(float value) => Wrapped.farClipPlane = value;

    public float GetNearClipPlane() => Wrapped.nearClipPlane;

    public void SetNearClipPlane(float value) => Wrapped.nearClipPlane = value;

    /// <summary>Scripts set the size under this name too.</summary>
    public void GetOrthographicSize(float size) => SetOrthographicSize(size);

    public float GetOrthographicSize() => Wrapped.orthographicSize;

    public void SetOrthographicSize(float value) => Wrapped.orthographicSize = value;

    public Vector3 ScreenToWorldPoint(Vector2 screenPos, float distance)
    {
        var ray = ViewRay(screenPos);
        return ray.origin + ray.direction * distance;
    }

    /// <summary>Where the view ray meets the plane, also behind the camera; a ray along the plane gives its origin.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPos, Plane plane)
    {
        var ray = ViewRay(screenPos);
        float facing = Vector3.Dot(ray.direction, plane.normal);
        float distance = MathF.Abs(facing) < MathF.Max(1e-6f * MathF.Abs(facing), float.Epsilon * 8f) ? 0f
            : (-Vector3.Dot(plane.normal, ray.origin) - plane.distance) / facing;
        return ray.origin + ray.direction * distance;
    }

    public Vector2 WorldToScreenPoint(Vector3 worldPos)
    {
        var pixel = Wrapped.WorldToScreenPoint(worldPos);
        return InteractableRaycaster.RenderTextureToScreenPos(new Vector2(pixel.x, pixel.y));
    }

    public Vector3 WorldToViewportPoint(Vector3 pos) => Wrapped.WorldToViewportPoint(pos);

    /// <summary>From the camera's own pixels: no hub-screen conversion.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 pos) => Wrapped.ScreenToViewportPoint(pos);

    public Tween AnimatedFOV(float target, float duration)
    {
        var camera = Wrapped;
        return Tweens.To(() => camera.fieldOfView, v => camera.fieldOfView = v, target, duration).SetTarget(camera);
    }

    /// <summary>
    /// Renders the camera once and answers the picture as a new sprite of the screen's size, pivot at its
    /// centre. A camera without a target draws into a texture of its own for this capture and is left without one.
    /// </summary>
    public Sprite CaptureScreenShot()
    {
        var camera = Wrapped;
        int width = Screen.width, height = Screen.height;
        var target = camera.targetTexture;
        var borrowed = target is null ? new RenderTexture(width, height, 24) : null;
        var previousRead = RenderTexture.active;
        try
        {
            if (borrowed is not null) camera.targetTexture = borrowed;
            camera.Render();
            var picture = new Texture2D(width, height, TextureFormat.RGB24, mipChain: false);
            RenderTexture.active = camera.targetTexture;
            picture.ReadPixels(new Rect(0f, 0f, width, height), 0, 0);
            picture.Apply();
            return Sprite.Create(picture, new Rect(0f, 0f, width, height), new Vector2(0.5f, 0.5f));
        }
        finally
        {
            RenderTexture.active = previousRead;
            if (borrowed is not null)
            {
                camera.targetTexture = null;
                borrowed.Release();
            }
        }
    }

    Ray ViewRay(Vector2 screenPos)
    {
        var pixel = InteractableRaycaster.ScreenToRenderTexturePos(screenPos);
        return Wrapped.ScreenPointToRay(new Vector3(pixel.x, pixel.y, 0f));
    }

    internal override void Dispose()
    {
        base.Dispose();
        ForgetVirtualCameras();
    }
}
